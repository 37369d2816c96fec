using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Scrolls the texture of every object of its hierarchy named <see cref="nameToFind"/>, so water
/// flows. The offset is worked out from the time since the game started each frame (never summed
/// up), so it does not drift. The objects are collected once at the start.
/// </summary>
public sealed class WaterGroup : Component
{
    public float waveSpeed;
    public Vector2 waveDirection;
    public string? nameToFind;
    public List<GameObject> waterWavePlains = new();

    MeshRenderer?[] _renderers = [];

    protected override void Start()
    {
        if (string.IsNullOrEmpty(nameToFind)) Log.Error(Name + " | nameToFind is null.");
        waterWavePlains.Clear();
        Collect(GameObject);
        if (waterWavePlains.Count == 0)
            Log.Error($"{Name} | contains no object named '{nameToFind}' in its hierarchy; nothing scrolls.");
        _renderers = new MeshRenderer?[waterWavePlains.Count];
        for (int i = 0; i < _renderers.Length; i++) _renderers[i] = waterWavePlains[i].GetComponent<MeshRenderer>();
    }

    void Collect(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        if (!string.IsNullOrEmpty(nameToFind) && go.Name == nameToFind) waterWavePlains.Add(go);
        foreach (var child in go.Transform.Children) Collect(child.GameObject);
    }

    protected override void LateUpdate()
    {
        float t = (float)Runtime.Time.TimeSinceStart;
        var offset = new Vector2(t * waveSpeed * waveDirection.X, t * waveSpeed * waveDirection.Y);
        for (int i = 0; i < _renderers.Length; i++)
        {
            if (waterWavePlains[i].IsDestroyed || _renderers[i] is not { } r || r.IsDestroyed) continue;
            r.Material?.SetTextureOffset("_MainTex", offset);
        }
    }
}
