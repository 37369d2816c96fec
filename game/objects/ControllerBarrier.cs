using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// An obstacle with a material and two lists of ball materials: those it kills (read by the ball's
/// contacts) and those that smash it. A smashed barrier goes with a burst and a crack and now and
/// then drops a star.
/// </summary>
public sealed class ControllerBarrier : Component, ISceneDataCheck
{
    public TypeMaterials _TypeMaterial = TypeMaterials.Indestructible;
    /// <summary>Ball materials this barrier kills.</summary>
    public List<TypeMaterials> _DestroyTypeMaterial = new();
    /// <summary>Ball materials that smash this barrier.</summary>
    public List<TypeMaterials> _DeathTypeMaterials = new();

    /// <summary>Chances in 100 that a smashed barrier drops a star.</summary>
    public const int StarDropChances = 5;

    /// <summary>The chances the smash rolls against: always <see cref="StarDropChances"/> in play; tests set 0 or 100.</summary>
    internal static int DropChances = StarDropChances;

    public string? CheckSceneData()
    {
        if (GameObject.GetComponent<Collider>() is null) return "a barrier needs a collider on its object (solid, or a trigger for tornadoes and webs)";
        foreach (var m in _DestroyTypeMaterial)
            if (!Enum.IsDefined(m)) return $"_DestroyTypeMaterial holds {(int)m}, which is no material";
        foreach (var m in _DeathTypeMaterials)
            if (!Enum.IsDefined(m)) return $"_DeathTypeMaterials holds {(int)m}, which is no material";
        return null;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Ball") return;
        Log.Info($"Barrier '{Name}' hit by {collision.GameObject.Name}");
        if (ControllerBall._ControllerBall is not { } ball) return;
        var m = ball._TypeMaterial;
        for (int i = 0; i < _DeathTypeMaterials.Count; i++)
        {
            if (_DeathTypeMaterials[i] != m) continue;
            Log.Info($"Destroy. _TypeMaterialsCollision={m} _DeathTypeMaterials={_DeathTypeMaterials[i]}");
            DestroyBarrier();
            var fx = ControllerFX._ControllerFX!;
            if (_TypeMaterial == TypeMaterials.Stone) fx.Set_CFX2_RockHit(Transform.Position);
            else fx.Set_CFX4_Drill_Air_Hit(Transform.Position);
            CheckDropBonusFromDestroyBarrier();
        }
    }

    void DestroyBarrier()
    {
        GameObject.Destroy();
        AudioManager._AudioManager?.onPlaySoundTerrainHit();
    }

    void CheckDropBonusFromDestroyBarrier()
    {
        if (Runtime.Random.Range(0, 100) < DropChances) ControllerGame._ControllerGame?.CreateBonus(Transform.Position);
    }
}
