using System.Diagnostics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// The ball's looks are painted on demand: a level paints, at its load and on workers, those it can
/// give the ball (its start, rubber for immortality, each gate's), so none is painted in play.
/// </summary>
public sealed class BallLookPaintTests : IDisposable
{
    readonly ContentLevel level = new();

    [Theory]
    [InlineData("GreenRoad1")]
    [InlineData("Lava6")]
    public void A_level_paints_ahead_the_looks_its_start_and_gates_can_give_the_ball(string scene)
    {
        classProcedures.SaveSafeLife(3);
        level.Runtime.LoadSceneNow(scene);
        level.Runtime.Tick(1f / 60f);
        var ball = level.Ball!;
        var gates = new List<TypeMaterials>();
        foreach (var go in level.Runtime.Objects) Collect(go, gates);
        Assert.NotEmpty(gates);

        var given = gates.Append(ball._TypeMaterial).Append(TypeMaterials.Indestructible).Distinct().ToList();
        foreach (var material in given)
        {
            var texture = BallMaterials.Of(material)?.Surface(ball)?.MainTexture;
            Assert.NotNull(texture);
            var clock = Stopwatch.StartNew();
            while (!texture!.IsPainted && clock.Elapsed < TimeSpan.FromSeconds(30)) Thread.Sleep(5);
            Assert.True(texture.IsPainted, $"{scene}: the {material} look was not painted ahead");
        }
    }

    static void Collect(GameObject go, List<TypeMaterials> gates)
    {
        if (go.GetComponent<ControllerChangeBallMaterial>() is { } gate) gates.Add(gate._changeTypeMaterial);
        foreach (var child in go.Transform.Children) Collect(child.GameObject, gates);
    }

    public void Dispose() => level.Dispose();
}
