using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A level object the pilot knows of, with its footprint on the ground plane (x and z ranges) in
/// world units and its rules: the ball materials it kills and those that smash it (none for an
/// obstacle without rules, which simply blocks). A surface is something the ball rolls on (water,
/// lava, quicksand, a bridge that drops heavy balls: its top no higher than the road); it only
/// matters when it kills.
/// </summary>
public sealed record PilotObstacle(string Name, float MinX, float MaxX, float MinZ, float MaxZ,
    IReadOnlyList<TypeMaterials> KillsList, IReadOnlyList<TypeMaterials> SmashedBy, bool IsTrigger, bool IsSurface, bool IsWeb)
{
    /// <summary>Whether a ball of <paramref name="m"/> must keep out of it: it kills that material, or it is solid and not smashed by it.</summary>
    public bool Blocks(TypeMaterials m)
    {
        if (Kills(m)) return true;
        if (IsSurface) return false;
        if (IsTrigger) return IsWeb;
        return !SmashedBy.Contains(BallRule(m));
    }

    /// <summary>Whether it kills a ball of <paramref name="m"/>.</summary>
    public bool Kills(TypeMaterials m) => KillsList.Contains(BallRule(m));

    /// <summary>A tumbleweed ball counts as paper in every rule.</summary>
    public static TypeMaterials BallRule(TypeMaterials m) => m == TypeMaterials.Tumbleweed ? TypeMaterials.Paper : m;
}

/// <summary>A blade swung by a state machine, crossing the road at <paramref name="Z"/>.</summary>
public sealed record PilotSwing(Animator Animator, GameObject Blade, float Z);

/// <summary>A material gate the pilot may roll through.</summary>
public sealed record PilotGate(ControllerChangeBallMaterial Gate, float X, float Z, float HalfWidth)
{
    public TypeMaterials Material => Gate._changeTypeMaterial;
}

/// <summary>What the pilot reads from the level once it is built: its road, gates, obstacles and jump pads.</summary>
public sealed class PilotLevel
{
    public RoadCentreLine? Line { get; private init; }
    /// <summary>Width the ball may use at a z: the road and its verge.</summary>
    public float RoadWidth { get; private init; } = 6.4f;
    public float EndZ { get; private init; } = float.PositiveInfinity;
    public IReadOnlyList<Vector2> Gaps { get; private init; } = [];
    public List<PilotGate> Gates { get; } = new();
    public List<PilotObstacle> Obstacles { get; } = new();
    public List<Vector2> JumpPads { get; } = new();
    /// <summary>Swinging blades: a state machine whose object carries a part tagged "Exterminator" (the pendulum axe).</summary>
    public List<PilotSwing> Swings { get; } = new();

    public float MiddleAt(float z, float fallback) => Line?.AtZ(z).X ?? fallback;

    public static PilotLevel Read(Runtime runtime)
    {
        var road = runtime.FindComponent<LevelRoad>();
        var level = new PilotLevel
        {
            Line = road?.Line,
            RoadWidth = road is null ? 6.4f : road._width + 2 * road._vergeWidth,
            EndZ = road?._points is { Length: > 0 } p ? p[^1].Z : float.PositiveInfinity,
            Gaps = road?._gaps ?? [],
        };
        var gates = new List<ControllerChangeBallMaterial>();
        runtime.FindAllComponents(gates);
        foreach (var g in gates)
        {
            var b = Footprint(g.GameObject);
            level.Gates.Add(new PilotGate(g, b.Center.X, b.Center.Z, b.Extents.X));
        }
        var barriers = new List<ControllerBarrier>();
        runtime.FindAllComponents(barriers);
        var seen = new HashSet<GameObject>();
        foreach (var b in barriers)
        {
            seen.Add(b.GameObject);
            level.Obstacles.Add(level.Obstacle(b.GameObject, b._DestroyTypeMaterial, b._DeathTypeMaterials, b._TypeMaterial == TypeMaterials.spiderweb));
        }
        // Obstacles without material rules: whatever is tagged "Barrier" with a solid collider.
        foreach (var go in runtime.FindAllWithTag("Barrier"))
        {
            if (seen.Contains(go) || go.GetComponent<Collider>() is not { IsTrigger: false }) continue;
            level.Obstacles.Add(level.Obstacle(go, [], [], false));
        }
        // The whale rises under the ball on its water and swallows the materials it lists.
        var whales = new List<ControllerMobyDick>();
        runtime.FindAllComponents(whales);
        foreach (var w in whales)
        {
            var at = w.Transform.Position;
            // What it swallows: its own list, else its barrier's (the whale template keeps the list there).
            IReadOnlyList<TypeMaterials> swallows = w._DestroyTypeMaterial.Length > 0 ? w._DestroyTypeMaterial : w.GetComponent<ControllerBarrier>()?._DestroyTypeMaterial ?? [];
            level.Obstacles.Add(new PilotObstacle(w.Name, at.X - 4f, at.X + 4f, at.Z - 26f, at.Z + 4f, swallows, [], false, true, false));
        }
        // A bridge that drops heavy balls is a surface that kills them.
        var bridges = new List<ControllerBridge>();
        runtime.FindAllComponents(bridges);
        foreach (var b in bridges)
        {
            var f = Footprint(b.GameObject);
            level.Obstacles.Add(new PilotObstacle(b.Name, f.Min.X, f.Max.X, f.Min.Z, f.Max.Z, b._DeathTypeMaterials, [], false, true, false));
        }
        var animators = new List<Animator>();
        runtime.FindAllComponents(animators);
        foreach (var a in animators)
            if (Blade(a.GameObject) is { } blade) level.Swings.Add(new PilotSwing(a, blade, blade.Transform.Position.Z));
        var pads = new List<ControllerBarrierJump>();
        runtime.FindAllComponents(pads);
        foreach (var pad in pads) level.JumpPads.Add(new Vector2(pad.Transform.Position.X, pad.Transform.Position.Z));
        return level;
    }

    /// <summary>The first part below <paramref name="go"/> tagged "Exterminator" with a collider, if any.</summary>
    static GameObject? Blade(GameObject go)
    {
        foreach (var child in go.Transform.Children)
        {
            if (child.GameObject.Tag == "Exterminator" && child.GameObject.GetComponent<Collider>() is not null) return child.GameObject;
            if (Blade(child.GameObject) is { } found) return found;
        }
        return null;
    }

    PilotObstacle Obstacle(GameObject go, IReadOnlyList<TypeMaterials> kills, IReadOnlyList<TypeMaterials> smashedBy, bool web)
    {
        var b = Footprint(go);
        float road = Line?.AtZ(b.Center.Z).Y ?? 0f;
        bool trigger = go.GetComponent<Collider>()?.IsTrigger ?? false;
        return new PilotObstacle(go.Name, b.Min.X, b.Max.X, b.Min.Z, b.Max.Z, kills, smashedBy, trigger, !trigger && b.Max.Y <= road + 0.15f, web);
    }

    /// <summary>The box the object's collider fills in the world (else its renderer's), for footprints.</summary>
    public static Bounds Footprint(GameObject go)
    {
        var m = go.Transform.LocalToWorld;
        Vector3 centre = Vector3.Zero, half = new(0.5f);
        switch (go.GetComponent<Collider>())
        {
            case BoxCollider box: centre = box.Center; half = box.Size * 0.5f; break;
            case CylinderCollider c: centre = c.Center; half = new Vector3(c.Radius, c.Height * 0.5f, c.Radius); break;
            case SphereCollider s: centre = s.Center; half = new Vector3(s.Radius); break;
            default:
                if (go.GetComponent<MeshRenderer>() is { Mesh: not null } r)
                {
                    return r.WorldBounds;
                }
                break;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = centre + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return new Bounds(min, max);
    }
}
