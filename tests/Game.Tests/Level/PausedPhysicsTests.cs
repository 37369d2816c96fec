using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// A pause holds the level's physics: the rolling ball and a crate falling beside the road stand
/// still with their velocities kept, and after resuming the run goes on exactly as one that was
/// never paused.
/// </summary>
public sealed class PausedPhysicsTests
{
    readonly record struct BodyState(Vector3 Position, Vector3 Velocity, Vector3 Spin);

    static BodyState StateOf(RigidBody body) => new(body.Transform.Position, body.Velocity, body.AngularVelocity);

    static void AddFallingCrate(Scene s)
    {
        var crate = s.CreateObject("FallingCrate");
        crate.Transform.Position = new Vector3(12, 25, 5);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        crate.AddComponent<RigidBody>().Mass = 2f;
    }

    /// <summary>Rolls the ball for a second with a drag held, optionally pauses for a while, then rolls on.</summary>
    static (BodyState Ball, BodyState Crate, BodyState AtPause, BodyState HeldBall, BodyState HeldCrate, BodyState CrateAtPause) Run(int pausedFrames)
    {
        using var level = new LevelFixture(AddFallingCrate);
        classProcedures.SaveSafeLife(3);
        level.Load();
        var rt = level.Runtime;
        rt.RunFrames(30);
        var ball = level.Ball!;
        var crate = rt.Find("FallingCrate")!.GetComponent<RigidBody>()!;
        level.Pointer.Press(640, 360);
        rt.Tick(1f / 60f);
        level.Pointer.MoveTo(700, 420);   // up and to the right: the ball rolls and spins
        rt.RunFrames(60);

        var atPause = StateOf(ball.Body!);
        var crateAtPause = StateOf(crate);
        var held = atPause;
        var heldCrate = crateAtPause;
        if (pausedFrames > 0)
        {
            level.Game.SetPause(true);
            rt.RunFrames(pausedFrames);
            held = StateOf(ball.Body!);
            heldCrate = StateOf(crate);
            level.Game.SetPause(false);
        }
        rt.RunFrames(45);
        return (StateOf(ball.Body!), StateOf(crate), atPause, held, heldCrate, crateAtPause);
    }

    [Fact]
    public void A_paused_level_holds_every_body_and_resumes_as_if_it_had_never_stopped()
    {
        var straight = Run(pausedFrames: 0);
        var paused = Run(pausedFrames: 90);

        // Held: the rolling ball and the falling crate keep pose, velocity and spin through the pause.
        Assert.True(paused.AtPause.Velocity.Length() > 1f, $"the ball rolls before the pause: {paused.AtPause}");
        Assert.True(paused.CrateAtPause.Velocity.Y < -1f, $"the crate falls before the pause: {paused.CrateAtPause}");
        Assert.Equal(paused.AtPause, paused.HeldBall);
        Assert.Equal(paused.CrateAtPause, paused.HeldCrate);

        // Resumed: the same state as the run that never paused.
        AssertClose(straight.Ball, paused.Ball);
        AssertClose(straight.Crate, paused.Crate);
    }

    static void AssertClose(BodyState expected, BodyState actual)
    {
        const float tolerance = 1e-4f;
        Assert.True(Vector3.Distance(expected.Position, actual.Position) < tolerance, $"position {actual.Position}, expected {expected.Position}");
        Assert.True(Vector3.Distance(expected.Velocity, actual.Velocity) < tolerance, $"velocity {actual.Velocity}, expected {expected.Velocity}");
        Assert.True(Vector3.Distance(expected.Spin, actual.Spin) < tolerance, $"spin {actual.Spin}, expected {expected.Spin}");
    }
}
