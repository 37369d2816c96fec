using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A level's road from one centre line, with all its layers: the grass verge the ball rolls on, the
/// earth banks under it, the asphalt and its edge lines, wooden bridges with rails and piers where
/// the road crosses <see cref="_bridges"/>, nothing at <see cref="_gaps"/> (for placed bridges and
/// jumps), the ground below with rivers across it, the start line and the walls that fail a ball
/// that falls off. It builds these as its children when the level file loads, so a level file
/// gives only the line and what differs; the materials default to the meadow look.
/// </summary>
public sealed class LevelRoad : Component, ISceneFileBuilt
{
    /// <summary>The centre line, in this object's space; z must rise from each point to the next.</summary>
    public Vector3[] _points = [];
    /// <summary>Width of the asphalt; the verge adds <see cref="_vergeWidth"/> on each side.</summary>
    public float _width = 4.4f;
    public float _vergeWidth = 1f;
    /// <summary>Depth of the banks under the verge's edges (0: none), and their outward run per unit of depth.</summary>
    public float _bankDepth = 9f;
    public float _bankSpread = 0.55f;
    /// <summary>White edge lines on the asphalt.</summary>
    public bool _lines = true;
    /// <summary>[from z, to z] of each wooden bridge deck.</summary>
    public Vector2[] _bridges = [];
    /// <summary>[from z, to z] with no road at all: the place of a bridge or a jump placed as an object.</summary>
    public Vector2[] _gaps = [];
    /// <summary>[from z, to z] of each river across the ground under the road.</summary>
    public Vector2[] _rivers = [];
    /// <summary>Height of the ground below the road; null: no ground.</summary>
    public float? _ground = -6f;
    /// <summary>z of the chequered start line; null: none.</summary>
    public float? _startLine = 2f;
    /// <summary>Trigger walls under and beside the road that fail a falling ball.</summary>
    public bool _failWalls = true;

    public Material? _matAsphalt, _matVerge, _matBank, _matLine, _matDeck, _matPier, _matGround, _matRiver, _matRiverBed, _matStartLine;

    /// <summary>The centre line as built (null until the level file has loaded).</summary>
    public RoadCentreLine? Line { get; private set; }

    const float LineWidth = 0.14f, LineInset = 0.25f;
    const float DeckInset = 0.1f, DeckDepth = 0.4f, PostSpacing = 3.6f, PierSpacing = 7f;
    const float GroundBehind = 64f, GroundAhead = 120f, GroundWidth = 360f;
    const float FailFloorDepth = 4.2f, FailSideDistance = 7f;

    void ISceneFileBuilt.OnSceneFileLoad(SceneFileBuild build)
    {
        if (!Check(build)) return;
        var line = Line!;
        float startZ = _points[0].Z, endZ = _points[^1].Z;
        var m = new Materials(build, this);
        if (build.HasErrors) return;

        int k = 1;
        foreach (var stretch in LevelRoadLayout.RoadStretches(startZ, endZ, _bridges, _gaps)) AddStretch(build, m, stretch, k++);
        k = 1;
        foreach (var bridge in _bridges.OrderBy(b => b.X)) AddBridge(build, m, line, bridge, k++);
        if (_ground is float ground) AddGround(build, m, ground, startZ - GroundBehind, endZ + GroundAhead);
        if (_startLine is float z) AddMarking(build, "StartLine", m.StartLine, line.AtZ(z));
        if (_failWalls) AddFailWalls(build, line, startZ, endZ);
    }

    bool Check(SceneFileBuild build)
    {
        if (_points.Length < 2) { build.Error("_points", $"a road needs at least 2 points; it has {_points.Length}"); return false; }
        if (RoadCentreLine.FirstPointNotAhead(_points) is int i)
        {
            build.Error("_points", $"point {i} {Show(_points[i])} is not ahead of point {i - 1} {Show(_points[i - 1])}: the road must run forward, along +z");
            return false;
        }
        bool ok = true;
        void Need(bool condition, string field, string message) { if (!condition) { build.Error(field, message); ok = false; } }
        Need(_width > 0, "_width", $"must be above 0, got {_width}");
        Need(_vergeWidth >= 0, "_vergeWidth", $"must be 0 or more, got {_vergeWidth}");
        Need(_bankDepth >= 0, "_bankDepth", $"must be 0 or more, got {_bankDepth}");
        Need(_bankSpread >= 0, "_bankSpread", $"must be 0 or more, got {_bankSpread}");
        float startZ = _points[0].Z, endZ = _points[^1].Z;
        foreach (var (field, ranges) in new[] { ("_bridges", _bridges), ("_gaps", _gaps) })
            if (LevelRoadLayout.CheckRanges(ranges, startZ, endZ) is { } problem) Need(false, field, problem);
        if (ok && LevelRoadLayout.CheckRanges([.. _bridges, .. _gaps], startZ, endZ) is { } clash) Need(false, "_gaps", $"a gap and a bridge overlap: {clash}");
        if (LevelRoadLayout.CheckRanges(_rivers, float.NegativeInfinity, float.PositiveInfinity) is { } river) Need(false, "_rivers", river);
        if (_startLine is float s && (s < startZ || s > endZ)) Need(false, "_startLine", $"z {s} is not on the road, which runs from z {startZ} to {endZ}");
        if (!ok) return false;
        Line = new RoadCentreLine(_points);
        return true;
    }

    void AddStretch(SceneFileBuild build, Materials m, Vector2 z, int k)
    {
        float full = _width + 2 * _vergeWidth;
        var verge = Strip(build, $"Verge{k}", z, 0f, m.Verge, collide: true, s => { s._width = full; s._textureLength = 5; s._textureWidth = 5; });
        verge.Tag = "Road";
        if (_bankDepth > 0)
            Strip(build, $"Banks{k}", z, -0.01f, m.Bank, collide: true, s =>
            {
                s._width = full; s._top = false; s._bankDepth = _bankDepth; s._bankSpread = _bankSpread; s._textureLength = 5;
            }, castShadows: true);
        Strip(build, $"Asphalt{k}", z, 0.02f, m.Asphalt, collide: false, s => { s._width = _width; s._textureLength = _width; });
        if (!_lines) return;
        float offset = _width * 0.5f - LineInset;
        Strip(build, $"LineLeft{k}", z, 0.04f, m.Line, collide: false, s => { s._width = LineWidth; s._offset = -offset; s._textureLength = 10; });
        Strip(build, $"LineRight{k}", z, 0.04f, m.Line, collide: false, s => { s._width = LineWidth; s._offset = offset; s._textureLength = 10; });
    }

    GameObject Strip(SceneFileBuild build, string name, Vector2 z, float lift, Material material, bool collide, Action<RoadStrip> set, bool castShadows = false)
    {
        var go = build.AddChild(name);
        go.Transform.LocalPosition = new Vector3(0, lift, 0);
        if (collide) go.AddComponent<MeshCollider>();
        var strip = go.AddComponent<RoadStrip>();
        strip._points = _points;
        strip._fromZ = z.X;
        strip._toZ = z.Y;
        set(strip);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.CastShadows = castShadows;
        return go;
    }

    /// <summary>A straight wooden deck from the line's point at the bridge's start to that at its end, rails on both sides, stone piers below.</summary>
    void AddBridge(SceneFileBuild build, Materials m, RoadCentreLine line, Vector2 range, int k)
    {
        var a = line.AtZ(range.X);
        var b = line.AtZ(range.Y);
        var along = b - a;
        float flat = new Vector2(along.X, along.Z).Length();
        float length = along.Length();
        var bridge = build.AddChild($"Bridge{k}");
        bridge.Transform.LocalPosition = a;
        bridge.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(along.X, along.Z), -MathF.Atan2(along.Y, flat), 0);

        float deckWidth = _width - 2 * DeckInset;
        var deck = build.AddChild("Deck", bridge);
        deck.Tag = "Road";
        deck.AddComponent<MeshCollider>();
        var strip = deck.AddComponent<RoadStrip>();
        strip._points = [Vector3.Zero, new Vector3(0, 0, length)];
        strip._width = deckWidth;
        strip._bankDepth = DeckDepth;
        strip._bankSpread = 0;
        strip._textureLength = 2.2f;
        strip._step = 2;
        deck.AddComponent<MeshRenderer>().SharedMaterial = m.Deck;

        float railX = _width * 0.5f;
        int posts = Math.Max(2, (int)MathF.Round((length - 2f) / PostSpacing) + 1);
        float railLength = length - 2f;
        foreach (var (side, x) in new[] { ("RailLeft", -railX), ("RailRight", railX) })
        {
            var rail = build.AddChild(side, bridge);
            for (int i = 0; i < posts; i++)
                Solid(build, rail, $"Post{i}", new Vector3(x, 0.6f, 1f + railLength * i / (posts - 1)), new Vector3(0.26f, 1.2f, 0.26f), m.Deck, worldUv: false);
            var railMaterial = m.Deck;
            Solid(build, rail, "Rail0", new Vector3(x, 1.05f, length * 0.5f), new Vector3(0.14f, 0.14f, railLength), railMaterial, worldUv: true);
            Solid(build, rail, "Rail1", new Vector3(x, 0.55f, length * 0.5f), new Vector3(0.14f, 0.14f, railLength), railMaterial, worldUv: true);
        }

        float groundY = (_ground ?? -6f) - a.Y;
        float pierTop = -DeckDepth, pierBottom = groundY - 0.8f;
        if (pierTop - pierBottom < 0.5f) return;
        int piers = Math.Max(1, (int)MathF.Round(length / PierSpacing) - 1);
        for (int i = 0; i < piers; i++)
        {
            float z = length * 0.5f + (i - (piers - 1) * 0.5f) * PierSpacing;
            var pier = build.AddChild($"Pier{i}", bridge);
            pier.Transform.LocalPosition = new Vector3(0, (pierTop + pierBottom) * 0.5f, z);
            var r = pier.AddComponent<MeshRenderer>();
            r.Mesh = SharedMeshes.Box(new Vector3(deckWidth - 0.6f, pierTop - pierBottom, 1.2f), worldUv: true);
            r.SharedMaterial = m.Pier;
        }
    }

    static void Solid(SceneFileBuild build, GameObject parent, string name, Vector3 at, Vector3 size, Material material, bool worldUv)
    {
        var go = build.AddChild(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = SharedMeshes.Box(size, worldUv);
        r.SharedMaterial = material;
        go.AddComponent<BoxCollider>().Size = size;
    }

    void AddGround(SceneFileBuild build, Materials m, float ground, float from, float to)
    {
        var holder = build.AddChild("Ground");
        int k = 1;
        // Where the ground is itself the water (the stone bridges' sea), a river under a gap is that
        // same water: cut out and laid a step lower, its banks showed as dark lines across the sea.
        if (m.River.Name == m.Ground.Name && m.RiverBed.Name == m.Ground.Name)
        {
            Flat(build, holder, "Fields1", new Vector3(0, ground - 0.5f, (from + to) * 0.5f), SharedMeshes.Box(new Vector3(GroundWidth, 1, to - from), worldUv: true), m.Ground).GroundCover = true;
            return;
        }
        foreach (var piece in LevelRoadLayout.Outside(from, to, _rivers))
            Flat(build, holder, $"Fields{k++}", new Vector3(0, ground - 0.5f, (piece.X + piece.Y) * 0.5f), SharedMeshes.Box(new Vector3(GroundWidth, 1, piece.Y - piece.X), worldUv: true), m.Ground).GroundCover = true;
        k = 1;
        foreach (var river in _rivers)
        {
            float mid = (river.X + river.Y) * 0.5f, width = river.Y - river.X;
            Flat(build, holder, $"RiverBed{k}", new Vector3(0, ground - 1.3f, mid), SharedMeshes.Box(new Vector3(GroundWidth, 1, width), worldUv: true), m.RiverBed).GroundCover = true;
            Flat(build, holder, $"River{k++}", new Vector3(0, ground - 0.35f, mid), SharedMeshes.Plane(GroundWidth, width), m.River);
        }
    }

    static MeshRenderer Flat(SceneFileBuild build, GameObject parent, string name, Vector3 at, Mesh mesh, Material material)
    {
        var go = build.AddChild(name, parent);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
        // Everything else stands on the ground or over the water: drawn last, their hidden pixels cost nothing.
        r.Backdrop = true;
        return r;
    }

    void AddMarking(SceneFileBuild build, string name, Material material, Vector3 at)
    {
        var go = build.AddChild(name);
        go.Transform.LocalPosition = at + new Vector3(0, 0.04f, 0);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = SharedMeshes.Box(new Vector3(_width - 0.1f, 0.02f, 0.7f));
        r.SharedMaterial = material;
        r.CastShadows = false;
    }

    void AddFailWalls(SceneFileBuild build, RoadCentreLine line, float startZ, float endZ)
    {
        float minX = line.Samples.Min(p => p.X), maxX = line.Samples.Max(p => p.X), lowest = line.Samples.Min(p => p.Y);
        float from = startZ - 24f, to = endZ + 40f, length = to - from, mid = (from + to) * 0.5f;
        var walls = build.AddChild("FailWalls");
        Trigger(build, walls, "FailFloor", new Vector3((minX + maxX) * 0.5f, lowest - FailFloorDepth, mid), new Vector3(maxX - minX + 140f, 1f, length));
        Trigger(build, walls, "FailSideLeft", new Vector3(minX - FailSideDistance, lowest - 2.2f, mid), new Vector3(1f, 3.4f, length));
        Trigger(build, walls, "FailSideRight", new Vector3(maxX + FailSideDistance, lowest - 2.2f, mid), new Vector3(1f, 3.4f, length));
    }

    static void Trigger(SceneFileBuild build, GameObject parent, string name, Vector3 at, Vector3 size)
    {
        var go = build.AddChild(name, parent);
        go.Transform.LocalPosition = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        go.AddComponent<ControllerWallGameOver>()._thisWallGameOver = true;
    }

    static string Show(Vector3 p) => $"[{p.X}, {p.Y}, {p.Z}]";

    /// <summary>The road's materials: those the level gives, else the meadow look's.</summary>
    sealed class Materials
    {
        public Materials(SceneFileBuild build, LevelRoad road)
        {
            Material Get(Material? given, string field, string fallback)
            {
                if (given is not null) return given;
                try { return MaterialLibrary.For(build.Content).Get(fallback); }
                catch (FormatException ex) { build.Error(field, ex.Message); return new Material(fallback); }
            }
            Asphalt = Get(road._matAsphalt, "_matAsphalt", "RoadAsphalt");
            Verge = Get(road._matVerge, "_matVerge", "VergeGrass");
            Bank = Get(road._matBank, "_matBank", "EarthBank");
            Line = Get(road._matLine, "_matLine", "RoadLine");
            Deck = Get(road._matDeck, "_matDeck", "BridgeWood");
            Pier = Get(road._matPier, "_matPier", "PierStone");
            Ground = Get(road._matGround, "_matGround", "MeadowGround");
            River = Get(road._matRiver, "_matRiver", "RiverWater");
            RiverBed = Get(road._matRiverBed, "_matRiverBed", "RiverBed");
            StartLine = Get(road._matStartLine, "_matStartLine", "StartLine");
        }

        public Material Asphalt { get; }
        public Material Verge { get; }
        public Material Bank { get; }
        public Material Line { get; }
        public Material Deck { get; }
        public Material Pier { get; }
        public Material Ground { get; }
        public Material River { get; }
        public Material RiverBed { get; }
        public Material StartLine { get; }
    }
}
