using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>Steering faults found by playing: held presses across a restart, window resizes, quick taps and an early pause.</summary>
public sealed class SteeringMendTests : IDisposable
{
    readonly List<Action<Scene>> builders = new();
    readonly LevelFixture level;

    public SteeringMendTests() => level = new LevelFixture(s => { foreach (var b in builders) b(s); });

    /// <summary>Pauses the level in its first frame, as a training panel does, after the controller started.</summary>
    sealed class PauseAtStart : Component
    {
        protected override void Start() => ControllerGame._ControllerGame!.SetPause(true);
    }

    ControllerBall Start()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Runtime.RunFrames(20);
        return level.Ball!;
    }

    [Fact]
    public void A_press_held_through_a_restart_steers_the_new_ball_from_where_it_first_sees_the_pointer()
    {
        Start();
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        level.Pointer.MoveTo(760, 360);
        level.Runtime.RunFrames(5);
        level.Game.RestartLevel();
        level.Runtime.RunFrames(2);
        var fresh = level.Ball!;
        fresh._bUseTorque = false;
        level.Runtime.RunSeconds(1f);
        Assert.True(fresh.IsRolling);
        Assert.InRange(fresh.Body!.Velocity.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Resizing_the_window_while_held_does_not_read_as_a_drag()
    {
        var ball = Start();
        ball._bUseTorque = false;
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        ball.Body!.Velocity = Vector3.Zero;
        // The window grows by 100 pixels: the resting pointer is now 100 higher above the bottom edge.
        level.Runtime.Ui.ScreenSize = new Vector2(1280, 820);
        level.Pointer.MoveTo(640, 460);
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(2f / 60f, ball.Body.Velocity.Z, 4);
        // A real drag after the resize still steers.
        level.Pointer.MoveTo(640, 560);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(0.42f + 4f / 60f, ball.Body.Velocity.Z, 3);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_starts_the_ball()
    {
        var ball = Start();
        level.Pointer.Press(640, 360);
        level.Pointer.Release();
        level.Runtime.Tick(1f / 60f);
        Assert.True(ball.IsRolling);
    }

    [Fact]
    public void A_pause_before_the_balls_first_frame_keeps_it_at_its_start()
    {
        level.StartPosition = new Vector3(2, 0.5f, 6);
        builders.Add(s => s.CreateObject("Training").AddComponent<PauseAtStart>());
        classProcedures.SaveSafeLife(3);
        level.Load();
        Assert.True(level.Game.GetPause());
        level.Runtime.RunFrames(10);
        var p = level.Ball!.Transform.Position;
        Assert.Equal(2f, p.X, 2);
        Assert.Equal(6f, p.Z, 2);
    }

    public void Dispose() => level.Dispose();
}
