using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A material gate: rolling through it gives the ball the gate's material (or, while the ball is
/// immortal, the material it takes when immortality ends), once. Before the ball arrives the gate
/// shows what it gives: a sample ball in the gate wears that material's surface and look, taken from
/// the ball template itself, and the sign on its crossbar the material's mark.
/// </summary>
public sealed class ControllerChangeBallMaterial : Component
{
    public TypeMaterials _changeTypeMaterial = TypeMaterials.Rubber;
    /// <summary>The ball whose surfaces and looks the sample wears.</summary>
    public Template? _templateBall;
    /// <summary>The sample ball in the gate (a sphere renderer) and the object its look goes on.</summary>
    public MeshRenderer? _sample;
    public MeshRenderer? _sampleLook;
    /// <summary>The sign on the crossbar: it shows the cell of the material marks' sheet that is this gate's material.</summary>
    public MeshRenderer? _sign;
    /// <summary>
    /// The other half of a pair of gates across a wide road: the ball takes one, and both go. Gates
    /// side by side (a choice) are twinned in a ring, each naming the next: the ball takes one, and all go.
    /// </summary>
    public ControllerChangeBallMaterial? _twin;

    bool _used;

    protected override void Start() => DressSample();

    void DressSample()
    {
        ShowSign();
        if (_sample is null || _templateBall?.Root.GetComponent<ControllerBall>() is not { } ball) return;
        if (BallMaterials.Of(_changeTypeMaterial) is not { } row) return;
        // The ball's surface of this material, painted now, long before the ball can reach the gate.
        if (row.Surface(ball) is { } surface)
        {
            surface.MainTexture?.PaintAhead();
            _sample.Material = surface;
        }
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

    void ShowSign()
    {
        if (_sign is null) return;
        if (MaterialIcons.SignCell(_changeTypeMaterial) is not { } cell)
        {
            _sign.GameObject.SetActive(false);
            return;
        }
        var surface = _sign.Material;
        if (surface is null) return;
        surface.MainTextureScale = cell.Scale;
        surface.MainTextureOffset = cell.Offset;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball" || _used) return;
        _used = true;
        for (var twin = _twin.Alive(); twin is not null && !twin._used; twin = twin._twin.Alive())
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
