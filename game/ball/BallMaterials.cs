using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// One material the ball can be made of: the value the ball then holds (what the level's rules see),
/// its physics, whether the fire shield aura goes on, and which of the ball's designer fields give
/// its surface (<c>_mat…</c>) and its look (<c>_go…</c>, a child object switched on while the ball is
/// made of it). A row without a look keeps whatever look is on. <c>Roll</c> is the loop the ball is
/// heard rolling with (<see cref="BallRollSound"/>). <c>SpeedBurst</c> and <c>JumpPower</c>
/// multiply the steering force in the speed and jump perks: heavy balls get much more, so that they
/// move at all, and paper a third.
/// </summary>
public sealed record BallMaterialRow(
    TypeMaterials Material,
    TypeMaterials CountsAs,
    float Mass,
    float Drag,
    float AngularDrag,
    float MaxAngularSpeed,
    bool FireShield,
    Func<ControllerBall, Material?> Surface,
    Func<ControllerBall, GameObject?>? Look,
    RollFamily Roll,
    float SpeedBurst = 1f,
    float JumpPower = 1f);

/// <summary>
/// The ball's material table: everything that differs between the materials the ball can take.
/// The ball, the help pages and the level objects read it; a new ball material is one row here,
/// its two designer fields on <see cref="ControllerBall"/> and its surface and look in the Ball template.
/// </summary>
public static class BallMaterials
{
    /// <summary>The steering force the ball has whatever it is made of (the starting 30 lasts until the first change).</summary>
    public const float SteeringForce = 0.6f;

    public static IReadOnlyList<BallMaterialRow> Rows { get; } =
    [
        // Indestructible keeps the look it has and wears the rubber surface.
        new(TypeMaterials.Indestructible, TypeMaterials.Indestructible, 0.5f, 0.05f, 0.01f, 12, false, b => b._matRubber, null, RollFamily.Soft, JumpPower: 2),
        new(TypeMaterials.Rubber, TypeMaterials.Rubber, 0.5f, 0.05f, 0.01f, 12, false, b => b._matRubber, b => b._goRubber, RollFamily.Soft, JumpPower: 2),
        new(TypeMaterials.Paper, TypeMaterials.Paper, 0.1f, 0.5f, 0.1f, 10, false, b => b._matPaper, b => b._goPaper, RollFamily.Dry, SpeedBurst: 1f / 3, JumpPower: 1f / 3),
        new(TypeMaterials.Wood, TypeMaterials.Wood, 5f, 0.5f, 0.3f, 12, false, b => b._matWood, b => b._goWood, RollFamily.Woody, JumpPower: 15),
        new(TypeMaterials.Stone, TypeMaterials.Stone, 50f, 1f, 1f, 8, false, b => b._matStone, b => b._goStone, RollFamily.Heavy, SpeedBurst: 60, JumpPower: 100),
        new(TypeMaterials.Iron, TypeMaterials.Iron, 50f, 1f, 1f, 8, false, b => b._matIron, b => b._goIron, RollFamily.Heavy, SpeedBurst: 100, JumpPower: 100),
        new(TypeMaterials.Fire, TypeMaterials.Fire, 0.1f, 0.1f, 0.1f, 8, true, b => b._matFire, b => b._goFire, RollFamily.Fiery),
        new(TypeMaterials.Water, TypeMaterials.Water, 10f, 0.1f, 0.1f, 7, false, b => b._matWater, b => b._goWater, RollFamily.Watery),
        new(TypeMaterials.Ice, TypeMaterials.Ice, 10f, 0.1f, 0.1f, 10, false, b => b._matIce, b => b._goIce, RollFamily.Icy),
        new(TypeMaterials.Lava, TypeMaterials.Lava, 50f, 1f, 1f, 8, true, b => b._matLava, b => b._goLava, RollFamily.Fiery, SpeedBurst: 60, JumpPower: 100),
        new(TypeMaterials.Soap, TypeMaterials.Soap, 0.01f, 0.01f, 0.1f, 8, false, b => b._matSoap, b => b._goSoap, RollFamily.Soft),
        // A tumbleweed ball looks like tumbleweed but counts as paper in every rule.
        new(TypeMaterials.Tumbleweed, TypeMaterials.Paper, 0.1f, 0.5f, 0.1f, 9, false, b => b._matTumbleweed, b => b._goTumbleweed, RollFamily.Dry, SpeedBurst: 1f / 3, JumpPower: 1f / 3),
    ];

    /// <summary>The row of a material; null for one the ball cannot take (sharp, quicksand, tornado, spider web).</summary>
    public static BallMaterialRow? Of(TypeMaterials material)
    {
        // By index: an interface's enumerator would be a new object at every gate.
        var rows = Rows;
        for (int i = 0; i < rows.Count; i++)
            if (rows[i].Material == material) return rows[i];
        return null;
    }
}
