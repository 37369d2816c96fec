using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class ControllerBall
{
    // The ball's surface per material.
    public Material? _matRubber, _matPaper, _matWood, _matStone, _matIron, _matFire, _matWater, _matIce, _matLava, _matSoap, _matTumbleweed;

    // The extra look switched on per material (child objects of the ball).
    public GameObject? _goRubber, _goPaper, _goWood, _goStone, _goIron, _goFire, _goWater, _goIce, _goLava, _goSoap, _goTumbleweed;

    /// <summary>One row of the material table: the look, the value the ball holds and its physics.</summary>
    readonly record struct MaterialRow(TypeMaterials Value, float Mass, float Drag, float AngularDrag, float MaxAngularSpeed, bool FireShield);

    const float MaterialForce = 0.6f;

    static MaterialRow? RowOf(TypeMaterials m) => m switch
    {
        TypeMaterials.Indestructible => new(TypeMaterials.Indestructible, 0.5f, 0.05f, 0.01f, 12, false),
        TypeMaterials.Rubber => new(TypeMaterials.Rubber, 0.5f, 0.05f, 0.01f, 12, false),
        TypeMaterials.Paper => new(TypeMaterials.Paper, 0.1f, 0.5f, 0.1f, 10, false),
        TypeMaterials.Wood => new(TypeMaterials.Wood, 5f, 0.5f, 0.3f, 12, false),
        TypeMaterials.Stone => new(TypeMaterials.Stone, 50f, 1f, 1f, 8, false),
        TypeMaterials.Iron => new(TypeMaterials.Iron, 50f, 1f, 1f, 8, false),
        TypeMaterials.Fire => new(TypeMaterials.Fire, 0.1f, 0.1f, 0.1f, 8, true),
        TypeMaterials.Water => new(TypeMaterials.Water, 10f, 0.1f, 0.1f, 7, false),
        TypeMaterials.Ice => new(TypeMaterials.Ice, 10f, 0.1f, 0.1f, 10, false),
        TypeMaterials.Lava => new(TypeMaterials.Lava, 50f, 1f, 1f, 8, true),
        TypeMaterials.Soap => new(TypeMaterials.Soap, 0.01f, 0.01f, 0.1f, 8, false),
        // A tumbleweed ball looks like tumbleweed but counts as paper in every rule.
        TypeMaterials.Tumbleweed => new(TypeMaterials.Paper, 0.1f, 0.5f, 0.1f, 9, false),
        _ => null,
    };

    (Material? Surface, GameObject? Look) LookOf(TypeMaterials m) => m switch
    {
        TypeMaterials.Indestructible => (_matRubber, null),
        TypeMaterials.Rubber => (_matRubber, _goRubber),
        TypeMaterials.Paper => (_matPaper, _goPaper),
        TypeMaterials.Wood => (_matWood, _goWood),
        TypeMaterials.Stone => (_matStone, _goStone),
        TypeMaterials.Iron => (_matIron, _goIron),
        TypeMaterials.Fire => (_matFire, _goFire),
        TypeMaterials.Water => (_matWater, _goWater),
        TypeMaterials.Ice => (_matIce, _goIce),
        TypeMaterials.Lava => (_matLava, _goLava),
        TypeMaterials.Soap => (_matSoap, _goSoap),
        TypeMaterials.Tumbleweed => (_matTumbleweed, _goTumbleweed),
        _ => (null, null),
    };

    /// <summary>Gives the ball the physics and the look of a material, with the change aura and burst.</summary>
    public void ChangeBallMaterial(TypeMaterials _changeTypeMaterial)
    {
        var fx = ControllerFX._ControllerFX!;
        var aura = fx._MagicAuraChangeMaterial!;
        aura.SetActive(false);
        aura.SetActive(true);
        fx.Set_CFX3_Fire_Shield(false);
        fx.Set_CFX2_WWExplosion_C(Transform.Position);

        // Heard for every material, also one without a row (which changes nothing); nothing below makes a sound.
        AudioManager._AudioManager?.onPlaySoundChangeBall();
        if (RowOf(_changeTypeMaterial) is not { } row) return;
        var (surface, look) = LookOf(_changeTypeMaterial);
        if (_changeTypeMaterial != TypeMaterials.Indestructible)
        {
            DisableGoBall();
            look?.SetActive(true);
        }
        _TypeMaterial = row.Value;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer is not null && surface is not null) renderer.Material = surface;
        var body = _Rigidbody ?? GameObject.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.Mass = row.Mass;
            body.Drag = row.Drag;
            body.AngularDrag = row.AngularDrag;
        }
        _force = MaterialForce;
        if (row.FireShield) fx.Set_CFX3_Fire_Shield(true);
        if (body is not null) body.MaxAngularVelocity = row.MaxAngularSpeed;
    }

    /// <summary>Switches off all eleven material looks.</summary>
    public void DisableGoBall()
    {
        _goRubber?.SetActive(false);
        _goPaper?.SetActive(false);
        _goWood?.SetActive(false);
        _goStone?.SetActive(false);
        _goIron?.SetActive(false);
        _goFire?.SetActive(false);
        _goWater?.SetActive(false);
        _goIce?.SetActive(false);
        _goLava?.SetActive(false);
        _goSoap?.SetActive(false);
        _goTumbleweed?.SetActive(false);
    }

    public void SetDelayMaterial(TypeMaterials _typeMaterial) => _TypeMaterialDelay = _typeMaterial;

    /// <summary>A routine (not started) that ends immortality after <paramref name="_timer"/> seconds.</summary>
    public IEnumerator<Wait> DelayChangeMaterial(float _timer)
    {
        yield return Wait.Seconds(_timer);
        ControllerFX._ControllerFX!.Set_CFX4_Disruptive_Force(false);
        ChangeBallMaterial(_TypeMaterialDelay);
    }
}
