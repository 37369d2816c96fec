using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class ControllerBall
{
    // The table's inputs (see BallMaterials): the ball's surface per material, set in the Ball template.
    public Material? _matRubber, _matPaper, _matWood, _matStone, _matIron, _matFire, _matWater, _matIce, _matLava, _matSoap, _matTumbleweed;

    // The extra look switched on per material (child objects of the ball).
    public GameObject? _goRubber, _goPaper, _goWood, _goStone, _goIron, _goFire, _goWater, _goIce, _goLava, _goSoap, _goTumbleweed;

    /// <summary>Gives the ball the physics and the look of a material, with the change aura and burst.</summary>
    public void ChangeBallMaterial(TypeMaterials _changeTypeMaterial)
    {
        var fx = ControllerFX._ControllerFX!;
        var aura = fx._MagicAuraChangeMaterial!;
        aura.SetActive(false);
        aura.SetActive(true);
        fx.Set_CFX3_Fire_Shield(false);
        fx.Set_CFX2_WWExplosion_C(Transform.Position);

        if (BallMaterials.Of(_changeTypeMaterial) is { } row) TakeRow(row, fx);
        // Heard last, for every material, also one without a row (which changes nothing else).
        AudioManager._AudioManager?.onPlaySoundChangeBall();
    }

    void TakeRow(BallMaterialRow row, ControllerFX fx)
    {
        if (row.Look is not null)
        {
            DisableGoBall();
            row.Look(this)?.SetActive(true);
        }
        _TypeMaterial = row.CountsAs;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (renderer is not null && row.Surface(this) is { } surface) renderer.Material = surface;
        var body = _Rigidbody ?? GameObject.GetComponent<RigidBody>();
        if (body is not null)
        {
            body.Mass = row.Mass;
            body.Drag = row.Drag;
            body.AngularDrag = row.AngularDrag;
        }
        _force = BallMaterials.SteeringForce;
        if (row.FireShield) fx.Set_CFX3_Fire_Shield(true);
        if (body is not null) body.MaxAngularVelocity = row.MaxAngularSpeed;
    }

    /// <summary>
    /// Starts painting the surfaces the ball can wear whatever its level holds: the one it starts
    /// with and rubber (what immortality wears). Each gate paints its own material's ahead.
    /// </summary>
    void PaintLooksAhead()
    {
        BallMaterials.Of(_TypeMaterial)?.Surface(this)?.MainTexture?.PaintAhead();
        BallMaterials.Of(TypeMaterials.Indestructible)?.Surface(this)?.MainTexture?.PaintAhead();
    }

    /// <summary>Switches off every material look of the table.</summary>
    public void DisableGoBall()
    {
        var rows = BallMaterials.Rows;
        for (int i = 0; i < rows.Count; i++) rows[i].Look?.Invoke(this)?.SetActive(false);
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
