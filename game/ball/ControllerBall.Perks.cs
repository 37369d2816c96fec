using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The three perks' effect on the ball: a push forward, a jump (also the jump pad's throw) and ten
/// seconds of immortality. Pushes are impulses scaled by the material's row, so heavy balls move too.
/// </summary>
public sealed partial class ControllerBall
{
    /// <summary>Impulse per unit of scaled force: forward for the speed burst, up for the jump.</summary>
    const float SpeedImpulseScale = 10f, JumpImpulseScale = 4f;

    /// <summary>The row that the ball's current material value reads in the perks (tumbleweed holds paper).</summary>
    BallMaterialRow? PerkRow => BallMaterials.Of(_TypeMaterial);

    public void ClickSpeedBall()
    {
        if (_dead || _Rigidbody is null) return;
        float f = _force * (PerkRow?.SpeedBurst ?? 1f);
        _Rigidbody.AddForce(new Vector3(0, 0, f * SpeedImpulseScale), ForceMode.Impulse);
        ControllerFX._ControllerFX!.Set_CFX4_Magic_Hit(Transform.Position);
        AudioManager._AudioManager?.onPlaySoundSpeed();
    }

    public void ClickJumpBall()
    {
        if (_dead || _Rigidbody is null) return;
        float f = _force * (PerkRow?.JumpPower ?? 1f);
        _Rigidbody.AddForce(new Vector3(0, f * JumpImpulseScale, 0), ForceMode.Impulse);
        ControllerFX._ControllerFX!.Set_CFX4_Magic_Hit(Transform.Position);
        AudioManager._AudioManager?.onPlaySoundJump();
    }

    public void ClickImmortalBall()
    {
        if (_dead) return;
        _TypeMaterialDelay = _TypeMaterial;
        _TypeMaterial = TypeMaterials.Indestructible;
        ControllerFX._ControllerFX!.Set_CFX4_Disruptive_Force(true);
        ChangeBallMaterial(TypeMaterials.Indestructible);
        StartRoutine(DelayChangeMaterial(_TimeImmortal));
        AudioManager._AudioManager?.onPlaySoundImmortal();
    }

    /// <summary>The material to take when immortality ends.</summary>
    public TypeMaterials MaterialAfterImmortality => _TypeMaterialDelay;
}
