using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// The events of a run allocate nothing once the level has loaded and the ball has rolled a little:
/// on the first level, through a material gate (stone), into the crate wall behind it (the stone ball
/// smashes a crate, with its burst and its crack, and now and then a star it drops, which the ball rolls
/// through) and through the gate back to rubber, frame by frame through the real frame loop, over road
/// the ball touches for the first time; the roll cross-fades to the stone loop and back. Counted on this thread.
/// </summary>
public sealed class EventAllocationTests : IDisposable
{
    readonly ContentLevel level = new();

    [Theory]
    // The first gate, crate and gate of the run, and the same three again near the end; each with and without a star dropped.
    [InlineData(0.45f, 50f, 72f, false)]
    [InlineData(2.2f, 293f, 315f, false)]
    [InlineData(0.45f, 50f, 72f, true)]
    [InlineData(2.2f, 293f, 315f, true)]
    public void A_gate_a_smash_and_a_gate_back_allocate_nothing(float x, float fromZ, float toZ, bool starDropped)
    {
        var rt = level.Runtime;
        foreach (var f in Enum.GetValues<RollFamily>()) GameSounds.RollLoop(f);
        classProcedures.SaveSafeLife(3);
        classProcedures.SaveSafeStar(2);   // a profile holds stars from its first start
        classProcedures.SetViewTrainingButtons(1);
        rt.LoadSceneNow("GreenRoad1");
        // The countdown, then a few seconds of rolling on the first stretch: every path of steady play has run.
        Assert.True(rt.RunUntil(() => !rt.Time.PhysicsPaused && level.Ball?.Body is not null, 10f));
        rt.RunSeconds(5f);
        var body = level.Ball!.Body!;
        body.Position = new Vector3(x, 0.5f, fromZ);
        body.AngularVelocity = Vector3.Zero;
        int crates = Crates(rt);
        ControllerBarrier.DropChances = starDropped ? 100 : 0;
        int stars = classProcedures.GetSafeStar();

        var roll = level.Ball.GetComponent<BallRollSound>()!;
        Assert.Same(GameSounds.RollLoop(RollFamily.Soft), roll.Loop);
        bool heardStone = false;
        var frames = new List<string>();
        for (int i = 0; i < 600 && body.Position.Z < toZ && level.Ball is not null; i++)
        {
            heardStone |= ReferenceEquals(roll.Loop, GameSounds.RollLoop(RollFamily.Heavy));
            // Held at a player's pace on the straight (the stone ball is heavy and slow to push).
            body.Velocity = new Vector3(0, body.Velocity.Y, MathF.Max(body.Velocity.Z, 6f));
            long bytes = ThreadAllocations.During(() => rt.Tick(1f / 60f));
            if (bytes > 0) frames.Add($"frame {i} at z = {body.Position.Z:F1}: {bytes} B");
        }
        Assert.True(body.Position.Z >= toZ, $"the ball should roll on to z = {toZ}; it stopped at {body.Position.Z:F1}");
        Assert.Equal(TypeMaterials.Rubber, level.Ball!._TypeMaterial);
        Assert.True(heardStone, "the stone ball is heard rolling as stone");
        Assert.Equal(crates - 1, Crates(rt));
        // The ball rolls on through the crate's place, so it picks up the star it dropped.
        Assert.Equal(stars + (starDropped ? 1 : 0), classProcedures.GetSafeStar());
        Assert.True(frames.Count == 0, string.Join("\n", frames));
    }

    static int Crates(Runtime rt) => rt.Objects.Count(o => !o.IsDestroyed && o.GetComponent<ControllerBarrier>() is not null);

    public void Dispose()
    {
        ControllerBarrier.DropChances = ControllerBarrier.StarDropChances;
        level.Dispose();
    }
}
