/*
 * Checks how the ball starts, steers, dies, pauses and ignores presses on widgets, on a small
 * fixture level. StartBall saves the lives, loads the level and lets the ball settle; a test then
 * sets the pointer or calls the ball directly, advances the runtime by hand and reads the ball,
 * the camera or the game's screen. The pointer is read as the runtime ticks, so a press needs a
 * tick before its effect shows. The exact steering tests keep physics out of the measured frame,
 * so only that frame's own velocity changes remain.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

public sealed class BallTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so a changed FixedDeltaTime or pointer stays
    /// within its own fixture.
    /// </summary>
    readonly LevelFixture level = new();

    ControllerBall StartBall(int lives = 3)
    {
        // Saved before the load, so that the level starts with this count.
        classProcedures.SaveSafeLife(lives);
        level.Load();
        // Let the ball settle on the floor.
        level.Runtime.RunFrames(30);
        return level.Ball!;
    }

    [Fact]
    public void The_starting_material_sets_rubber_physics_and_the_steering_force()
    {
        var ball = StartBall();
        Assert.Equal(TypeMaterials.Rubber, ball._TypeMaterial);
        Assert.Equal(0.6f, ball.GetForce(), 4);
        Assert.Equal(0.5f, ball.Body!.Mass, 4);
        Assert.Equal(12f, ball.Body.MaxAngularVelocity, 4);
        Assert.True(ball._goRubber!.ActiveSelf);
    }

    [Fact]
    public void Before_the_first_press_the_ball_does_not_roll_forward()
    {
        var ball = StartBall();
        float z = ball.Transform.Position.Z;
        // A pushed ball would gain about 4 u/s in this time, so an unwanted push would show in Z
        // even at two decimals.
        level.Runtime.RunSeconds(2f);
        Assert.False(ball.IsRolling);
        Assert.Equal(z, ball.Transform.Position.Z, 2);
    }

    [Fact]
    public void A_press_starts_the_forward_push_and_the_camera()
    {
        var ball = StartBall();
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        Assert.True(ball.IsRolling);
        Assert.True(level.Camera.CameraMove);
        level.Pointer.Release();
        // The finger is up by now, so the speed shows that the push outlasts the press. At 2 u/s
        // gained per second it could reach 4; the bound of 2 leaves room for what rolling takes.
        level.Runtime.RunSeconds(2f);
        Assert.True(ball.Body!.Velocity.Z > 2f, $"forward speed {ball.Body.Velocity.Z}");
    }

    [Fact]
    public void A_hundred_pixel_drag_up_in_force_mode_adds_0_42_forward_in_that_frame()
    {
        var ball = StartBall();
        ball._bUseTorque = false;
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        // The press frame has already pushed the ball, so that speed is cleared before the
        // measured frame.
        ball.Body!.Velocity = Vector3.Zero;
        level.Pointer.MoveTo(640, 460);
        // One frame without a physics step isolates this frame's own changes: the drag and the push.
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        float push = 2f / 60f;
        // The drag's 0.42 and the push's 2/60, about 0.033, make about 0.453.
        Assert.Equal(0.42f + push, ball.Body.Velocity.Z, 3);
        Assert.Equal(0f, ball.Body.Velocity.X, 4);
    }

    [Fact]
    public void A_press_without_movement_steers_with_no_force()
    {
        var ball = StartBall();
        ball._bUseTorque = false;
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        ball.Body!.Velocity = Vector3.Zero;
        level.Runtime.Time.FixedDeltaTime = 1f;
        // The pointer is still where it was pressed, so the drag is zero and the push alone is
        // left.
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(2f / 60f, ball.Body.Velocity.Z, 4);
    }

    [Fact]
    public void Two_fingers_steer_nothing()
    {
        var ball = StartBall();
        ball._bUseTorque = false;
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        ball.Body!.Velocity = Vector3.Zero;
        level.Pointer.TouchCount = 2;
        level.Pointer.MoveTo(740, 460);
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(0f, ball.Body.Velocity.X, 4);
        Assert.Equal(2f / 60f, ball.Body.Velocity.Z, 4);
    }

    [Fact]
    public void Torque_mode_drag_right_rolls_the_ball_to_the_right()
    {
        var ball = StartBall();
        level.Pointer.Press(640, 360);
        level.Runtime.Tick(1f / 60f);
        level.Pointer.MoveTo(740, 360);
        // Torque only spins the ball and the floor's grip turns spin into travel, so real physics
        // steps run here and the place reached is checked, not one frame's velocity.
        level.Runtime.RunSeconds(1f);
        Assert.True(ball.Transform.Position.X > 0.3f, $"x = {ball.Transform.Position.X}");
    }

    /// <summary>
    /// The rows sit on both sides of the limits: in Level, -5 and 20 still live while -5.05 and
    /// 20.05 die. Eldorado9 has a higher ceiling, somewhere from 30 up to below 40.5.
    /// </summary>
    [Theory]
    [InlineData("Level", -5f, true)]
    [InlineData("Level", -5.05f, false)]
    [InlineData("Level", 20f, true)]
    [InlineData("Level", 20.05f, false)]
    [InlineData("Eldorado9", 30f, true)]
    [InlineData("Eldorado9", 40.5f, false)]
    public void The_ball_dies_outside_the_height_limits(string scene, float height, bool lives)
    {
        classProcedures.SaveSafeLife(3);
        level.Load(scene);
        var ball = level.Ball!;
        ball.Body!.UseGravity = false;
        ball.Body.Position = new Vector3(0, height, 0);
        ball.Body.Velocity = Vector3.Zero;
        // Two ticks last 1/30 s against a step of 1 s, and gravity is off, so the ball is judged
        // at the height given.
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(lives, level.Ball is not null);
        Assert.Equal(lives ? 3 : 2, classProcedures.GetSafeLife());
    }

    [Fact]
    public void A_death_with_lives_left_spends_one_shows_the_restart_button_and_the_fail_text()
    {
        var ball = StartBall(lives: 2);
        ball.DestroyBall(true);
        level.Runtime.Tick(1f / 60f);
        Assert.Null(level.Ball);
        Assert.Equal(1, classProcedures.GetSafeLife());
        Assert.Equal("1", level.Game._textCountLife!.Text);
        Assert.True(level.Game._buttonRestartGame!.GameObject.ActiveSelf);
        Assert.Equal("Failed!", level.Game._textDelayStartGame!.Text);
        Assert.True(level.Game._textDelayStartGame.GameObject.ActiveSelf);
        Assert.True(level.Fx._CFX2_BrokenHeart is GameObject { ActiveSelf: true });
        // The delayed restart belongs to the ball and ends with it: the level waits for the button.
        level.Runtime.RunSeconds(2f);
        Assert.Equal("Level", level.Runtime.ActiveScene.Name);
        Assert.Null(level.Ball);
    }

    [Fact]
    public void Losing_the_last_life_hides_the_restart_button_and_pauses_the_level()
    {
        var ball = StartBall(lives: 1);
        ball.DestroyBall(true);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(0, classProcedures.GetSafeLife());
        Assert.False(level.Game._buttonRestartGame!.GameObject.ActiveSelf);
        Assert.True(level.Game.GetPause());
        Assert.True(level.Game.DelayStartGameRunning);
    }

    [Fact]
    public void While_paused_the_ball_stays_put_keeps_its_velocity_and_gets_no_push()
    {
        var ball = StartBall();
        level.Pointer.Press(640, 360);
        level.Runtime.RunSeconds(1f);
        level.Pointer.Release();
        level.Runtime.Tick(1f / 60f);
        level.Game.SetPause(true);
        // One paused tick passes before the place is noted, so movement from the last running
        // frame is not counted.
        level.Runtime.Tick(1f / 60f);
        var held = ball.Transform.Position;
        level.Runtime.RunSeconds(1f);
        Assert.Equal(held.Z, ball.Transform.Position.Z, 3);
        Assert.True(ball.Body!.Velocity.Z > 0.5f, "velocity is kept while pinned");
        level.Game.SetPause(false);
        level.Runtime.RunSeconds(0.5f);
        // The kept speed, above 0.5 u/s, covers 0.25 in half a second by itself, enough for the
        // 0.2 asked.
        Assert.True(ball.Transform.Position.Z > held.Z + 0.2f);
    }

    [Fact]
    public void A_press_that_starts_on_a_widget_neither_starts_the_ball_nor_moves_the_press_point()
    {
        var ball = StartBall();
        level.Runtime.Pointer.WidgetHitTest = new AlwaysOverWidget();
        level.Pointer.Press(100, 100);
        // Three frames cover the held press as well as its first frame.
        level.Runtime.RunFrames(3);
        Assert.False(ball.IsRolling);
        Assert.Equal(Vector3.Zero, ball.PressStart);
    }

    sealed class AlwaysOverWidget : IWidgetHitTest
    {
        public bool IsOverWidget(Vector2 position) => true;
    }

    public void Dispose() => level.Dispose();
}
