using System.Numerics;

namespace Rollmorph.Engine.Tests.Scenes;

public enum ProbeMaterial { Rubber, Paper, Wood, Stone, Iron }

/// <summary>A component with one designer field of every kind the scene loader reads.</summary>
public sealed class SceneProbe : Component
{
    public float _speed;
    public int _count;
    public bool _flag;
    public string _label = "";
    public ProbeMaterial _material = ProbeMaterial.Rubber;
    public List<ProbeMaterial> _materials = new();
    public int[] _numbers = [];
    public Vector3 _offset;
    public Quaternion _turn = Quaternion.Identity;
    public Color _tint;
    public Color _shade;
    public float? _maybe = 3f;
    public GameObject? _goTarget;
    public Transform? _target;
    public SceneProbe? _partner;
    public List<GameObject> _goList = new();
    public Template? _spawn;
    public readonly int _fixedValue = 1;
    public System.Text.StringBuilder? _unsupported;
    public ProbeAsset? _asset;
    bool _bHidden = false; // set by scene files only
    public bool Hidden => _bHidden;
    public float Radius { get; set; }

    // Wake-up order goes to the log; the partner is bound before anything wakes, even when it comes later in the file.
    protected internal override void Awake() => Runtime.Log.Info($"Awake {Name}" + (_partner is null ? "" : $" partner={_partner.Name}"));
    protected internal override void OnEnable() => Runtime.Log.Info($"OnEnable {Name}");
}

/// <summary>A component with no designer fields.</summary>
public sealed class SceneMarker : Component { }

/// <summary>A stand-in for an asset kind another part of the game reads through a registered converter.</summary>
public sealed class ProbeAsset(string name, GameObject? owner)
{
    public string Name { get; } = name;
    public GameObject? Owner { get; } = owner;

    /// <summary>Reads {"asset": "name", "owner": {"ref": ...}}; the name "missing" is reported as not found.</summary>
    public static object? Read(System.Text.Json.JsonElement v, SceneValueContext ctx)
    {
        var name = v.GetProperty("asset").GetString()!;
        if (name == "missing") { ctx.Error($"no asset '{name}'"); return null; }
        var owner = v.TryGetProperty("owner", out var o) ? ctx.Read<GameObject>(o) : null;
        return new ProbeAsset(name, owner);
    }
}

/// <summary>Builds <see cref="_count"/> children named Built0.. when its scene file loads; a negative count is reported at the field.</summary>
public sealed class SceneBuilderProbe : Component, ISceneFileBuilt
{
    public int _count;
    public string _copyOf = "";

    void ISceneFileBuilt.OnSceneFileLoad(SceneFileBuild build)
    {
        if (_count < 0) { build.Error("_count", $"must be 0 or more, got {_count}"); return; }
        for (int i = 0; i < _count; i++) build.AddChild($"Built{i}").AddComponent<SceneMarker>();
        if (_copyOf.Length > 0 && build.LoadTemplate(_copyOf, "_copyOf") is { } t) build.AddCopy(t, name: "Copy");
    }
}
