using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Level objects made in code for the small test levels: barriers, gates, pickups and pads.</summary>
public static class LevelObjects
{
    public static ControllerBarrier Barrier(Scene s, string name, TypeMaterials material, Vector3 position,
        TypeMaterials[]? kills = null, TypeMaterials[]? smashedBy = null, bool trigger = false, Vector3? size = null)
    {
        var go = s.CreateObject(name);
        go.Tag = "Barrier";
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size ?? new Vector3(6, 1, 0.6f);
        box.IsTrigger = trigger;
        var b = go.AddComponent<ControllerBarrier>();
        b._TypeMaterial = material;
        b._DestroyTypeMaterial = [.. kills ?? []];
        b._DeathTypeMaterials = [.. smashedBy ?? []];
        return b;
    }

    public static ControllerChangeBallMaterial Gate(Scene s, string name, TypeMaterials material, Vector3 position)
    {
        var go = s.CreateObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(6, 3, 0.4f);
        box.IsTrigger = true;
        var gate = go.AddComponent<ControllerChangeBallMaterial>();
        gate._changeTypeMaterial = material;
        return gate;
    }

    public static Template StarTemplate()
    {
        var t = new Template("BonusStar");
        var box = t.Root.AddComponent<SphereCollider>();
        box.Radius = 0.5f;
        box.IsTrigger = true;
        t.Root.AddComponent<ControllerAddBonus>()._TypeBonus = TypeBonus.Star;
        return t;
    }

    /// <summary>Whether the effects spawner's effect of this name (a leading underscore is allowed) is showing.</summary>
    public static bool Showing(ControllerFX fx, string effect) => fx.Pool(effect.TrimStart('_')).Any(g => g.ActiveSelf);

    /// <summary>Switches every effect off again, so a test sees only what follows.</summary>
    public static void HideEffects(ControllerFX fx)
    {
        foreach (var name in fx.Names)
            foreach (var g in fx.Pool(name)) g.SetActive(false);
    }
}
