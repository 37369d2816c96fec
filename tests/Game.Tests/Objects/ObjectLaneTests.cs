using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;
using Xunit.Abstractions;
using static Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>
/// Runs through the level-object lanes of the real proving ground with the real content and physics,
/// rolling straight with a held press from just before each lane's gates.
/// </summary>
public sealed class ObjectLaneTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentLevel level = new();
    const float Left = -2.5f, Right = 2.5f;

    public void Dispose() => level.Dispose();

    /// <summary>
    /// Rolls from 3 units before the lane's gate <paramref name="gate"/> until <paramref name="past"/>
    /// beyond the scene object <paramref name="until"/> or dead; true when the ball got through. The
    /// lanes are found by their objects' places, so the proving ground can be laid out anew.
    /// </summary>
    bool Run(float x, string gate, string until, float past, out HashSet<TypeMaterials> seen)
    {
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        rt.LoadSceneNow("TestScene");
        rt.RunFrames(5);
        float from = Z(gate) - 3, to = Z(until) + past;
        var ball = level.Ball!;
        ball.Body!.Position = new Vector3(x, 0.55f, from);
        ball.Body.Velocity = new Vector3(0, 0, 4);
        level.Pointer.Press(640, 360);
        var materials = new HashSet<TypeMaterials>();
        rt.RunUntil(() =>
        {
            if (level.Ball is not { } b) return true;
            materials.Add(b._TypeMaterial);
            return b.Transform.Position.Z > to;
        }, 30f);
        seen = materials;
        var lines = rt.Log.Lines;
        int death = -1;
        for (int i = 0; i < lines.Count; i++) if (lines[i].Contains("DestroyBall")) { death = i; break; }
        if (death >= 0) foreach (var l in lines.Skip(Math.Max(0, death - 8)).Take(9)) output.WriteLine("  " + l);
        level.Pointer.Release();
        output.WriteLine($"from {from} at x {x}: {(level.Ball is null ? "died" : $"through at {level.Ball.Transform.Position}")}, materials {string.Join(", ", seen)}");
        return level.Ball is not null;
    }

    float Z(string name) => (level.Runtime.Find(name) ?? throw new InvalidOperationException($"TestScene has no '{name}'")).Transform.Position.Z;

    [Fact]
    public void An_ice_ball_kills_the_whale_that_rams_it_and_a_wooden_one_is_swallowed()
    {
        // The ramming whale may throw the ice ball off the water; either way the whale is gone.
        Run(Left, "GateWhaleL", "GateLavaShellsL", -1, out var seen);
        Assert.Contains(Ice, seen);
        Assert.Null(level.Runtime.FindComponent<ControllerMobyDick>());

        Assert.False(Run(Right, "GateWhaleR", "GateLavaShellsR", -1, out seen), "the whale should swallow the wooden ball");
        Assert.Contains(Wood, seen);
        Assert.Equal(2, classProcedures.GetSafeLife());
        Assert.NotNull(level.Runtime.FindComponent<ControllerMobyDick>());
    }

    [Fact]
    public void A_fire_ball_rolls_through_the_lava_vents_while_they_throw_shells()
    {
        Assert.True(Run(Left, "GateLavaShellsL", "GateSkullsL", -2, out var seen));
        Assert.Contains(Fire, seen);
        var shells = level.Runtime.FindComponent<ControllerLavaShoting>()!._shellsLava;
        Assert.Contains(shells, s => s.Transform.Position.Y > -19f);   // shells were thrown at it (they wait under the road)
    }

    [Fact]
    public void The_boulder_rolls_into_the_right_half_an_iron_ball_smashes_it_and_the_raft_fills_the_gap()
    {
        Assert.True(Run(Left, "GateMoversL", "Raft", 14, out _), "a rubber ball should pass the boulder on the left and cross the raft");
        var boulder = level.Runtime.FindComponent<RollingLook>()!.Transform.Parent!;
        Assert.InRange(boulder.Position.X, 0.5f, 3f);         // it came to rest on the right half
        var raft = level.Runtime.Find("Raft")!.Transform.Children.First(c => c.GameObject.Name == "Raft");
        Assert.InRange(raft.Position.X, -0.6f, 0.6f);          // it slid into the gap

        Assert.True(Run(Right, "GateMoversR", "Raft", 14, out var seen), "an iron ball smashes the boulder and crosses");
        Assert.Contains(Iron, seen);
        Assert.Null(level.Runtime.FindComponent<RollingLook>());
    }
}
