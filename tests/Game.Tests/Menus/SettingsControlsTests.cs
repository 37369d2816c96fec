/*
 * Rebinds keys and pad buttons through the settings panel of a loaded level, using scripted input,
 * and checks the row labels, the store and the live bindings. A row or its pad cell is put into a
 * wait, shown as "…", and the wait ends with a binding, a refusal, a cancel or a timeout. Each
 * press needs its own frame, so that the press that starts a wait is not also taken as its answer.
 * The tests then check that input has gone back to the menu, often by closing the panel with one
 * more press. The frame-rate row is tested in the same panel.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>The settings panel's "Controls" rows and frame-rate row, in a level, driven by real key frames.</summary>
public sealed class SettingsControlsTests : IDisposable
{
    readonly GameHost game = new();
    readonly ScriptedKeyboard keys = new();
    readonly ScriptedGamepad pad = new();

    /// <summary>
    /// Both devices are replaced before any scene loads, so a test that scripts only one of them
    /// leaves the other idle.
    /// </summary>
    public SettingsControlsTests()
    {
        game.Runtime.Keyboard.Source = keys;
        game.Runtime.Gamepad.Source = pad;
    }

    Runtime Rt => game.Runtime;

    /// <summary>
    /// Stores the lives and the training switch before loading, opens the panel through the
    /// controller, and runs one frame with it open before handing it back to take input.
    /// </summary>
    Settings OpenSettings()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        Rt.LoadSceneNow("GreenRoad1");
        Rt.RunFrames(2);
        ControllerGame._ControllerGame!.OpenSettings(true);
        Rt.RunFrames(1);
        return ControllerGame._ControllerGame._PanelSettings!.GetComponent<Settings>()!;
    }

    /// <summary>
    /// Rows are found by object name, which must equal the KeyAction member's name; renaming either
    /// one breaks the lookup with a null reference.
    /// </summary>
    static Button Row(Settings s, KeyAction action) =>
        s._controlRows!.Transform.Find(action.ToString())!.GameObject.GetComponent<Button>()!;

    static string KeyShown(Settings s, KeyAction action) =>
        s._controlRows!.Transform.Find(action + "/Key")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>Enter on the focused row, in its own frame, then <paramref name="key"/> in the next.</summary>
    void Rebind(Settings s, KeyAction action, Key key)
    {
        // Enter acts on whatever has the focus, so the row is focused first. The helper does not
        // check the outcome, which lets callers also pass a key that cancels or is refused.
        Rt.Ui.SetFocus(Row(s, action));
        keys.Tap(Key.Enter);
        Rt.RunFrames(1);
        Assert.Equal("…", KeyShown(s, action));   // the Enter that pressed the row is not taken as the key
        keys.Tap(key);
        Rt.RunFrames(1);
    }

    [Theory]
    [InlineData(KeyAction.SteerLeft)]
    [InlineData(KeyAction.Pause)]
    public void The_prompt_of_a_waiting_row_stays_in_view_at_150_percent(KeyAction action)
    {
        var s = OpenSettings();
        // The scale is raised before the wait starts, so the prompt is laid out at 150 % from its
        // first frame.
        Rt.Ui.UiScale = 1.5f;
        s.WaitForPadButton(action);
        Rt.RunFrames(1);
        var message = s._textControlsMessage!;
        Assert.Equal("Press a pad button (Back or Esc cancels)", message.Text);
        // The body scrolls at 150 %; the prompt stands outside it, in the window's foot, whichever row waits.
        for (var t = message.Transform.Parent; t is not null; t = t.Parent) Assert.Null(t.GameObject.GetComponent<ScrollView>());
        var window = s.Transform.Find("Window")!.GameObject.GetComponent<UiRect>()!.Box;
        // Y is a box's lower edge and Top its upper one, so the four comparisons together mean the
        // prompt lies wholly inside the window.
        var box = message.Box;
        Assert.True(box.Y >= window.Y && box.Top <= window.Top && box.X >= window.X && box.Right <= window.Right, $"{box} outside {window}");
    }

    [Fact]
    public void A_row_takes_the_next_key_press_stores_it_and_the_ball_steers_with_it()
    {
        var s = OpenSettings();
        Assert.Equal("A", KeyShown(s, KeyAction.SteerLeft));
        Rebind(s, KeyAction.SteerLeft, Key.J);
        // The store keeps the key's name under the prefix plus the action's name, here "J" for
        // SteerLeft.
        Assert.Equal("J", Rt.Store.GetString(KeyBindings.StorePrefix + nameof(KeyAction.SteerLeft)));
        Assert.Equal("J", KeyShown(s, KeyAction.SteerLeft));
        Assert.True(s.GameObject.ActiveSelf);

        // Esc while a row waits cancels the wait only; the next Esc closes the panel.
        Rebind(s, KeyAction.SteerRight, Key.Escape);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal("D", KeyShown(s, KeyAction.SteerRight));
        // A cancelled wait must leave no entry behind, not even one that repeats the default D.
        Assert.False(Rt.Store.HasKey(KeyBindings.StorePrefix + nameof(KeyAction.SteerRight)));
        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.False(s.GameObject.ActiveSelf);

        var ball = game.Ball!;
        // Space gets its own frame before J is held. Left is negative X, and 40 frames give the
        // ball time to pass the small speed threshold.
        keys.Tap(Key.Space);
        Rt.RunFrames(1);
        keys.Hold(Key.J);
        Rt.RunFrames(40);
        Assert.True(ball.Body!.Velocity.X < -0.05f, $"J steers left: {ball.Body.Velocity}");
        Assert.Equal(KeyAction.SteerLeft, KeyBindings.BoundTo(Key.J));
        // The new key replaces the old one instead of joining it, so A no longer maps to any
        // action.
        Assert.Null(KeyBindings.BoundTo(Key.A));
    }

    [Fact]
    public void A_key_another_action_uses_is_refused_with_a_message_and_defaults_restore_every_key()
    {
        var s = OpenSettings();
        // D belongs to SteerRight by default, so the press is refused: the row goes back to A and
        // nothing is stored.
        Rebind(s, KeyAction.SteerLeft, Key.D);
        Assert.Equal("D already does Steer right.", s._textControlsMessage!.Text);
        Assert.Equal("A", KeyShown(s, KeyAction.SteerLeft));
        Assert.False(Rt.Store.HasKey(KeyBindings.StorePrefix + nameof(KeyAction.SteerLeft)));

        Rebind(s, KeyAction.PerkJump, Key.Q);
        Assert.Equal("Q", KeyShown(s, KeyAction.PerkJump));
        // Restoring removes the stored entry rather than writing the default over it, so the
        // label, the live binding and the missing key are all checked.
        s.RestoreDefaultKeys();
        Assert.Equal("1", KeyShown(s, KeyAction.PerkJump));
        Assert.Equal(Key.Digit1, KeyBindings.Of(KeyAction.PerkJump));
        Assert.False(Rt.Store.HasKey(KeyBindings.StorePrefix + nameof(KeyAction.PerkJump)));
    }

    /// <summary>
    /// The path is one level deeper than for a key, because Pad is itself the selectable cell and
    /// the label sits inside it.
    /// </summary>
    static string PadShown(Settings s, KeyAction action) =>
        s._controlRows!.Transform.Find(action + "/Pad/Button")!.GameObject.GetComponent<Label>()!.Text;

    /// <summary>A player with only a pad starts a wait with A on the focused row or cell and gets out of it with the pad.</summary>
    [Theory]
    [InlineData(false, PadButton.B)]
    [InlineData(false, PadButton.Back)]
    [InlineData(true, PadButton.Back)]
    public void The_pads_back_buttons_cancel_a_wait_and_the_next_one_closes_the_panel(bool padCell, PadButton cancel)
    {
        var s = OpenSettings();
        var row = Row(s, KeyAction.SteerRight);
        // The row's own button starts a key wait and its Pad child a pad wait. B is tried only on
        // the key wait, as the pad prompt names just Back and Esc for cancelling.
        Rt.Ui.SetFocus(padCell ? row.Transform.Find("Pad")!.GameObject.GetComponent<Selectable>()! : row);
        pad.Tap(PadButton.A);
        Rt.RunFrames(1);
        Assert.Equal("…", padCell ? PadShown(s, KeyAction.SteerRight) : KeyShown(s, KeyAction.SteerRight));

        pad.Tap(cancel);
        Rt.RunFrames(1);
        Assert.True(s.GameObject.ActiveSelf);   // the button cancelled the wait and closed nothing
        Assert.Equal("D", KeyShown(s, KeyAction.SteerRight));
        Assert.Equal("D-pad →", PadShown(s, KeyAction.SteerRight));
        Assert.Equal("", s._textControlsMessage!.Text);
        // Both captures are checked whichever wait was started; one left set would keep taking
        // input meant for the menu.
        Assert.Null(Rt.Ui.KeyCapture);
        Assert.Null(Rt.Ui.PadCapture);
        Assert.False(Rt.Store.HasKey(KeyBindings.StorePrefix + nameof(KeyAction.SteerRight)));
        Assert.False(Rt.Store.HasKey(PadBindings.StorePrefix + nameof(KeyAction.SteerRight)));

        // B closes the panel here only because no wait is left to cancel.
        pad.Tap(PadButton.B);
        Rt.RunFrames(1);
        Assert.False(s.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_a_pad_alone_a_rows_pad_cell_waits_for_a_button_and_keeps_it()
    {
        var s = OpenSettings();
        var cell = Row(s, KeyAction.PerkJump).Transform.Find("Pad")!.GameObject.GetComponent<Selectable>()!;
        // The row's key cell (every control of the panel is reached by the d-pad: MenuKeysReachTests), then right to its pad cell.
        Rt.Ui.SetFocus(Row(s, KeyAction.PerkJump));
        // Held for one frame and released in the next, so the focus makes a single move to the
        // right.
        pad.Hold(PadButton.DPadRight);
        Rt.RunFrames(1);
        pad.Release(PadButton.DPadRight);
        Rt.RunFrames(1);
        Assert.Same(cell, Rt.Ui.Focused);
        pad.Tap(PadButton.A);
        Rt.RunFrames(1);
        Assert.Equal("…", PadShown(s, KeyAction.PerkJump));
        pad.Tap(PadButton.RightBumper);
        Rt.RunFrames(1);
        Assert.Equal("RightBumper", Rt.Store.GetString(PadBindings.StorePrefix + nameof(KeyAction.PerkJump)));
        // The label need not equal the stored name (the right d-pad button shows as "D-pad →"), so
        // only the end of the prompt is checked.
        Assert.NotEqual("…", PadShown(s, KeyAction.PerkJump));
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Null(Rt.Ui.PadCapture);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_wait_nobody_answers_ends_by_itself_with_a_message(bool padCell)
    {
        var s = OpenSettings();
        if (padCell) s.WaitForPadButton(KeyAction.PerkJump);
        else s.WaitForKey(KeyAction.PerkJump);
        // Counts on 60 frames to the second: the wait is looked at 10 frames before its end, where
        // it must still be open, and after 20 more, 10 frames past it.
        Rt.RunFrames((int)(Settings.WaitSeconds * 60) - 10);
        Assert.Equal("…", padCell ? PadShown(s, KeyAction.PerkJump) : KeyShown(s, KeyAction.PerkJump));
        Rt.RunFrames(20);
        // Both cells are read whichever one waited, and both must show their defaults, 1 and X.
        Assert.Equal("1", KeyShown(s, KeyAction.PerkJump));
        Assert.Equal("X", PadShown(s, KeyAction.PerkJump));
        Assert.Equal("Nothing was pressed: the binding stays.", s._textControlsMessage!.Text);
        Assert.Null(Rt.Ui.KeyCapture);
        Assert.Null(Rt.Ui.PadCapture);

        // The keys are the menu's again: Esc closes the panel.
        keys.Tap(Key.Escape);
        Rt.RunFrames(1);
        Assert.False(s.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 30)]
    [InlineData(2, 120)]
    [InlineData(3, 0)]
    public void The_frame_rate_row_stores_its_limit_and_shows_the_stored_one(int entry, int fps)
    {
        var s = OpenSettings();
        Assert.Equal(1, s._DropdownFrameRate!.Value);   // 60 when nothing is stored
        // Raises the change handler, which stores the limit in frames per second. Entry 3 stores
        // 0, and the fallback of -1 tells that apart from a key never written.
        s._DropdownFrameRate.Value = entry;
        Assert.Equal(fps, Rt.Store.GetInt("FrameRateLimit", -1));
        s.OpenSettings(false);
        // Puts the closed panel's list back on entry 1 without raising the handler, so reopening
        // must find the entry from the stored limit: 120 leads back to entry 2.
        s._DropdownFrameRate.SetValueWithoutNotify(1);
        s.OpenSettings(true);
        Assert.Equal(entry, s._DropdownFrameRate.Value);
    }

    /// <summary>
    /// Ends the game instance after each test case, since xUnit creates a new one for the next.
    /// </summary>
    public void Dispose() => game.Dispose();
}
