using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A material gate: rolling through it gives the ball the gate's material (or, while the ball is
/// immortal, the material it takes when immortality ends), once. Before the ball arrives the gate
/// shows what it gives: a sample ball in the gate wears that material's surface and look, taken from
/// the ball template itself.
/// </summary>
public sealed class ControllerChangeBallMaterial : Component
{
    public TypeMaterials _changeTypeMaterial = TypeMaterials.Rubber;
    /// <summary>The ball whose surfaces and looks the sample wears.</summary>
    public Template? _templateBall;
    /// <summary>The sample ball in the gate (a sphere renderer) and the object its look goes on.</summary>
    public MeshRenderer? _sample;
    public MeshRenderer? _sampleLook;
    /// <summary>The other half of a pair of gates across a wide road: the ball takes one, and both go.</summary>
    public ControllerChangeBallMaterial? _twin;

    bool _used;

    protected override void Start() => DressSample();

    void DressSample()
    {
        if (_sample is null || _templateBall?.Root.GetComponent<ControllerBall>() is not { } ball) return;
        if (BallMaterials.Of(_changeTypeMaterial) is not { } row) return;
        if (row.Surface(ball) is { } surface) _sample.Material = surface;
        if (_sampleLook is null) return;
        var lookRenderer = row.Look?.Invoke(ball)?.GetComponent<MeshRenderer>();
        if (lookRenderer?.Mesh is null)
        {
            _sampleLook.GameObject.SetActive(false);
            return;
        }
        _sampleLook.Mesh = lookRenderer.Mesh;
        if (lookRenderer.SharedMaterial is { } lookSurface) _sampleLook.SharedMaterial = lookSurface;
        _sampleLook.GameObject.SetActive(true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball" || _used) return;
        _used = true;
        if (_twin.Alive() is { } twin)
        {
            twin._used = true;
            twin.GameObject.Destroy();
        }
        Log.Info($"Gate '{Name}' gives {_changeTypeMaterial} to '{other.GameObject.Name}'");
        if (other.GameObject.GetComponent<ControllerBall>() is { } ball)
        {
            if (ball._TypeMaterial != TypeMaterials.Indestructible) ball.ChangeBallMaterial(_changeTypeMaterial);
            else ball.SetDelayMaterial(_changeTypeMaterial);
        }
        GameObject.Destroy();
    }
}
