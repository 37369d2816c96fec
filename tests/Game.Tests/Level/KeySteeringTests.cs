/*
 * Checks that keys and the gamepad stick steer the ball like a pointer drag, that they respect the
 * pause, and that key bindings are stored, refused and reset correctly. The constructor plugs
 * scripted devices into the fixture's runtime, StartBall brings a level to a playing state, and
 * the tests then set keys and tick frames by hand. Expected values come either from a second run
 * driven by the mouse or from the drag formula written out in the test.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

public sealed class KeySteeringTests : IDisposable
{
    readonly LevelFixture level = new();
    readonly ScriptedKeyboard keys = new();
    readonly ScriptedGamepad pad = new();

    public KeySteeringTests()
    {
        level.Runtime.Keyboard.Source = keys;
        level.Runtime.Gamepad.Source = pad;
    }

    /// <summary>
    /// The number of lives and the 30 frames are repeated for the second fixture in the key and
    /// mouse comparison; the two starts must stay equal or the positions will differ.
    /// </summary>
    ControllerBall StartBall()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Runtime.RunFrames(30);
        return level.Ball!;
    }

    /// <summary>
    /// Reports a widget under every position, which would block a pointer press but must leave the
    /// keys working.
    /// </summary>
    sealed class AlwaysOverWidget : IWidgetHitTest
    {
        public bool IsOverWidget(Vector2 position) => true;
    }

    /// <summary>Where the ball is after a start in one frame and then a steer held for 40 frames, through the frame loop.</summary>
    (Vector3 Position, Vector3 Velocity) Run(Action start, Action steer)
    {
        // The start gets a frame of its own before the steer begins, so a press is seen at its
        // first position and the later move counts as a drag from there.
        var ball = StartBall();
        start();
        level.Runtime.Tick(1f / 60f);
        steer();
        level.Runtime.RunFrames(40);
        return (ball.Transform.Position, ball.Body!.Velocity);
    }

    /// <summary>
    /// The two numbers are the drag direction for the key, with up positive: Key.S gives (0, -1),
    /// so its mouse twin moves from y 360 to 280.
    /// </summary>
    public static TheoryData<Key, float, float> HeldKeys => new()
    {
        { Key.Right, 1, 0 }, { Key.D, 1, 0 }, { Key.A, -1, 0 }, { Key.Up, 0, 1 }, { Key.W, 0, 1 }, { Key.S, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(HeldKeys))]
    public void A_held_key_steers_in_its_frame_exactly_as_a_mouse_drag_of_80_pixels_that_way(Key key, float x, float y)
    {
        var dragged = Run(() => level.Pointer.Press(640, 360),
                          () => level.Pointer.MoveTo(640 + x * ControllerBall.KeyDragPixels, 360 + y * ControllerBall.KeyDragPixels));
        // The mouse run is closed before the keyboard run opens, so the two do not overlap on
        // static state such as classProcedures. The test class disposes this fixture again at the
        // end, so its Dispose has to accept a second call.
        level.Dispose();
        using var second = new LevelFixture();
        var keyboard = new ScriptedKeyboard();
        second.Runtime.Keyboard.Source = keyboard;
        classProcedures.SaveSafeLife(3);
        second.Load();
        second.Runtime.RunFrames(30);
        var ball = second.Ball!;
        // Space takes the part of the mouse press: it starts the roll in one frame without
        // steering, and the key is held from the next frame on, as the pointer move was.
        keyboard.Tap(Key.Space);
        second.Runtime.Tick(1f / 60f);
        keyboard.Hold(key);
        second.Runtime.RunFrames(40);

        Assert.True(Vector3.Distance(dragged.Position, ball.Transform.Position) < 1e-4f, $"{dragged.Position} vs {ball.Transform.Position}");
        Assert.True(Vector3.Distance(dragged.Velocity, ball.Body!.Velocity) < 1e-4f, $"{dragged.Velocity} vs {ball.Body.Velocity}");
        // Two balls that both stood still would match as well, so this asks for real sideways or
        // forward speed.
        Assert.True(MathF.Abs(ball.Body.Velocity.X) > 0.05f || MathF.Abs(ball.Body.Velocity.Z) > 0.5f, "the key steered");
    }

    [Fact]
    public void The_virtual_drag_of_keys_and_stick_goes_through_the_drag_formula_with_the_mouse_factor()
    {
        var ball = StartBall();
        ball._bUseTorque = false;
        keys.Hold(Key.D);
        pad.LeftStick = new Vector2(0, 0.5f);
        ball.Body!.Velocity = Vector3.Zero;
        // One frame without a physics step shows this frame's own velocity change.
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(new Vector3(80, 40, 0), ball.VirtualDrag());
        var dir = Vector3.Normalize(new Vector3(80 * 1.7f, 0, 40));
        // Traced: the key gives 80 and the half-tilted stick 40, so the scaled vector is (136, 0,
        // 40) with length about 141.8. Its direction times 0.42 is about (0.403, 0, 0.118), and
        // the forward part 2/60 lifts z to about 0.152.
        var expected = dir * 0.6f * 0.7f + new Vector3(0, 0, 2f / 60f);
        Assert.True(Vector3.Distance(expected, ball.Body.Velocity) < 1e-3f, $"{expected} vs {ball.Body.Velocity}");
        Assert.True(ball.IsRolling, "a steering key starts the roll as a press does");
    }

    [Fact]
    public void Keys_obey_the_pause_but_not_the_pointer_over_widget_gate()
    {
        var ball = StartBall();
        ball._bUseTorque = false;
        level.Runtime.Time.FixedDeltaTime = 1f;
        level.Runtime.Pointer.WidgetHitTest = new AlwaysOverWidget();
        keys.Hold(Key.Right);
        ball.Body!.Velocity = Vector3.Zero;
        level.Runtime.Tick(1f / 60f);
        // A purely sideways drag has direction (1, 0, 0), so one frame adds 0.6 * 0.7 = 0.42, just
        // above the limit.
        Assert.True(ball.Body.Velocity.X > 0.4f, $"steered over a widget: {ball.Body.Velocity}");

        level.Game.SetPause(true);
        ball.Body.Velocity = Vector3.Zero;
        level.Runtime.Tick(1f / 60f);
        // Exactly zero, so a paused frame adds neither the steering nor the small forward push of
        // a normal frame.
        Assert.Equal(Vector3.Zero, ball.Body.Velocity);
    }

    [Fact]
    public void Space_starts_rolling_without_steering()
    {
        var ball = StartBall();
        keys.Tap(Key.Space);
        level.Runtime.Tick(1f / 60f);
        Assert.True(ball.IsRolling);
        Assert.True(level.Camera.CameraMove);
    }

    [Fact]
    public void Bindings_round_trip_through_the_store_and_a_key_doing_another_action_is_refused()
    {
        StartBall();
        // TryBind returns null when the key was accepted and a message for the player when it was
        // refused; a refusal leaves the old key in place, here Digit1.
        Assert.Null(KeyBindings.TryBind(KeyAction.SteerLeft, Key.J));
        Assert.Equal("D already does SteerRight.", KeyBindings.TryBind(KeyAction.PerkJump, Key.D));
        Assert.Equal(Key.Digit1, KeyBindings.Of(KeyAction.PerkJump));
        level.Reopen();
        Assert.Equal(Key.J, KeyBindings.Of(KeyAction.SteerLeft));
        Assert.Equal("J", level.Store.GetString("KeyBinding.SteerLeft"));

        // The reset removes the stored entry as well as restoring the default, so the store holds
        // no key for an action at its default.
        KeyBindings.ResetAll();
        Assert.Equal(Key.A, KeyBindings.Of(KeyAction.SteerLeft));
        Assert.False(level.Store.HasKey("KeyBinding.SteerLeft"));
    }

    [Theory]
    [InlineData("Banana", "SteerLeft")]
    [InlineData("7", "SteerLeft")]
    [InlineData("D", "SteerLeft")]   // SteerRight keeps D: two actions on one key
    public void Broken_stored_bindings_give_the_defaults_with_one_log_line(string value, string action)
    {
        level.Store.SetString("KeyBinding." + action, value);
        // This entry is valid by itself, yet PerkJump comes back as Digit1: one broken entry makes
        // the whole set fall back, not just its own action.
        level.Store.SetString("KeyBinding.PerkJump", "Q");
        level.Reopen();
        Assert.Equal(Key.A, KeyBindings.Of(KeyAction.SteerLeft));
        Assert.Equal(Key.Digit1, KeyBindings.Of(KeyAction.PerkJump));
        Assert.Single(level.Lines, l => l.Contains("Key bindings in the store are broken"));
    }

    [Fact]
    public void The_perk_key_presses_its_button_as_a_click_would()
    {
        var ball = StartBall();
        // The button is made by the test and put in the game's field, so the click count shows
        // that the key goes through the button and its Interactable flag. Once that is false, the
        // second tap must leave the count at 1.
        var jump = level.Game._buttonJumpBall = level.Runtime.ActiveScene.CreateObject("Jump").AddComponent<Button>();
        int clicks = 0;
        jump.OnClick.Add(() => clicks++);
        keys.Tap(Key.Digit1);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(1, clicks);

        jump.Interactable = false;
        keys.Tap(Key.Digit1);
        level.Runtime.Tick(1f / 60f);
        Assert.Equal(1, clicks);
        Assert.NotNull(ball);
    }

    public void Dispose() => level.Dispose();
}
