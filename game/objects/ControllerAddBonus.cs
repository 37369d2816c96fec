using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>A pickup the ball rolls through: a star or a life, once, with a sparkle and a chime.</summary>
public sealed class ControllerAddBonus : Component
{
    public TypeBonus _TypeBonus = TypeBonus.None;

    /// <summary>
    /// Set on the stars the level makes ahead for smashed barriers to drop: picked up, such a star
    /// switches off to be dropped again instead of going.
    /// </summary>
    internal bool ReturnsToPool { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        Log.Info($"Pickup touched by {other.GameObject.Name}");
        if (other.GameObject.Tag != "Ball") return;
        var fx = ControllerFX._ControllerFX!;
        switch (_TypeBonus)
        {
            case TypeBonus.Star:
                fx.Set_CFX2_PickupStar(Transform.Position);
                classProcedures.AddStar(1);
                break;
            case TypeBonus.Life:
                fx.Set_CFX2_PickupHeart(Transform.Position);
                classProcedures.AddLife(1);
                break;
            default:
                return;
        }
        ControllerGame._ControllerGame?.RepaintPerks();
        AudioManager._AudioManager?.onPlaySoundBonus();
        if (ReturnsToPool) GameObject.SetActive(false);
        else GameObject.Destroy();
    }
}
