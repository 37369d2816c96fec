namespace Rollmorph.Game.Tests.Level;

/// <summary>Each row of the material table, on the real Ball template: its physics, its surface and its one look.</summary>
public sealed class BallMaterialTableTests : IDisposable
{
    readonly LevelFixture level = new();

    public void Dispose() => level.Dispose();

    public static TheoryData<TypeMaterials> Materials => new(BallMaterials.Rows.Select(r => r.Material));

    [Theory]
    [MemberData(nameof(Materials))]
    public void A_material_gives_its_physics_its_surface_and_only_its_look(TypeMaterials material)
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        var ball = level.Ball!;
        var row = BallMaterials.Of(material)!;
        var lookBefore = BallMaterials.Rows.Select(r => r.Look?.Invoke(ball)).FirstOrDefault(g => g is { ActiveSelf: true });
        ball.ChangeBallMaterial(material);

        Assert.Equal(row.CountsAs, ball._TypeMaterial);
        Assert.Equal(row.Mass, ball.Body!.Mass);
        Assert.Equal(row.MaxAngularSpeed, ball.Body.MaxAngularVelocity);
        var surface = row.Surface(ball);
        Assert.NotNull(surface);
        Assert.Same(surface, ball.GetComponent<Engine.MeshRenderer>()!.SharedMaterial);
        var shown = BallMaterials.Rows.Select(r => r.Look?.Invoke(ball)).Where(g => g is { ActiveSelf: true }).Distinct().ToList();
        // A row without a look keeps the one that was on.
        Assert.Equal([row.Look is null ? lookBefore : row.Look(ball)], shown);
        Assert.Equal(row.FireShield, level.Fx._CFX3_Fire_Shield!.ActiveSelf);
    }
}
