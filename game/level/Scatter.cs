using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Scenery scattered beside the level's road when the level file loads: copies of a few templates
/// (trees, bushes, flowers, rocks) placed by seed over bands from <see cref="_near"/> to
/// <see cref="_far"/> units from the road's middle, at <see cref="_density"/> things per 100 m²,
/// with the road and its rivers kept clear. Many copies of a few meshes, so the renderer draws them
/// together.
/// </summary>
public sealed class Scatter : Component, ISceneFileBuilt
{
    /// <summary>Template names of the things scattered.</summary>
    public string[] _templates = [];
    /// <summary>Relative share of each template (all equal when left empty).</summary>
    public float[] _weights = [];
    public int _seed = 1;
    /// <summary>Things per 100 m² of the bands.</summary>
    public float _density = 1f;
    /// <summary>The bands: this far from the road's middle, on these sides.</summary>
    public float _near = 12f, _far = 36f;
    public ScatterSide _side = ScatterSide.Both;
    /// <summary>The stretch of z covered; by default the road's and some way past both ends.</summary>
    public float? _from, _to;
    /// <summary>Height of the things' feet; by default the road's ground.</summary>
    public float? _height;
    /// <summary>Stand on the road's surface instead (flowers on the verge), at its height at each z.</summary>
    public bool _onRoad;
    /// <summary>Least distance between two things.</summary>
    public float _spacing = 2f;
    /// <summary>Size range [smallest, largest].</summary>
    public Vector2 _scale = new(0.85f, 1.4f);
    /// <summary>Circles [x, z, radius] kept clear (a barn, a field).</summary>
    public Vector3[] _clear = [];
    /// <summary>The road scattered along; by default the level's road (the first <see cref="LevelRoad"/> of the file).</summary>
    public LevelRoad? _road;

    const float BehindStart = 30f, PastEnd = 60f, RiverMargin = 2f;

    void ISceneFileBuilt.OnSceneFileLoad(SceneFileBuild build)
    {
        var road = _road ?? FindRoad(build.Roots);
        if (road is null) { build.Error("_road", "no LevelRoad in the level to scatter along"); return; }
        RoadCentreLine line;
        try { line = road.Line ?? new RoadCentreLine(road._points); }
        catch (ArgumentException) { return; } // the road reports its own problem
        if (_templates.Length == 0) { build.Error("_templates", "name at least one template to scatter"); return; }
        if (_weights.Length != 0 && _weights.Length != _templates.Length)
            build.Error("_weights", $"gives {_weights.Length} weights for {_templates.Length} templates");
        if (_weights.Any(w => !(w >= 0)) || (_weights.Length > 0 && !(_weights.Sum() > 0))) build.Error("_weights", "weights must be 0 or more, and not all 0");
        if (!(_density >= 0)) build.Error("_density", $"must be 0 or more, got {_density}");
        if (!(_far > _near) || _near < 0) build.Error("_far", $"the band must run from 0 or more outward: near {_near}, far {_far}");
        if (!(_spacing > 0)) build.Error("_spacing", $"must be above 0, got {_spacing}");
        if (!(_scale.Y >= _scale.X) || !(_scale.X > 0)) build.Error("_scale", $"expected [smallest, largest] above 0, got [{_scale.X}, {_scale.Y}]");
        float from = _from ?? road._points[0].Z - BehindStart, to = _to ?? road._points[^1].Z + PastEnd;
        if (!(to > from)) build.Error("_to", $"the stretch must run forward: from {from} to {to}");
        var templates = _templates.Select((name, i) => build.LoadTemplate(name, $"_templates[{i}]")).ToArray();
        if (build.HasErrors || templates.Any(t => t is null)) return;

        var layout = new ScatterLayout
        {
            RoadMiddleAt = z => line.AtZ(z).X,
            FromZ = from,
            ToZ = to,
            Near = _near,
            Far = _far,
            Side = _side,
            Density = _density,
            Spacing = _spacing,
            ScaleRange = _scale,
            Weights = _weights.Length > 0 ? _weights : _templates.Select(_ => 1f).ToArray(),
            ClearZ = road._rivers.Select(r => new Vector2(r.X - RiverMargin, r.Y + RiverMargin)).ToArray(),
            ClearCircles = _clear,
            Seed = _seed,
        };
        float ground = _height ?? road._ground ?? 0f;
        var roadPosition = road.Transform.LocalPosition;
        int index = 0;
        foreach (var item in layout.Place())
        {
            var copy = build.AddCopy(templates[item.Kind]!, name: $"{_templates[item.Kind]}{index++}");
            float y = _onRoad ? line.AtZ(item.Z).Y + roadPosition.Y : ground;
            copy.Transform.LocalPosition = new Vector3(item.X + roadPosition.X, y, item.Z + roadPosition.Z) - Transform.LocalPosition;
            copy.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, item.YawDegrees * MathF.PI / 180f) * copy.Transform.LocalRotation;
            copy.Transform.LocalScale *= item.Scale;
        }
    }

    static LevelRoad? FindRoad(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
            if (root.GetComponentInChildren<LevelRoad>(includeInactive: true) is { } road) return road;
        return null;
    }
}
