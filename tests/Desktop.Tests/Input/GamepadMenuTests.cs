using Raylib_cs;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop.Tests.Input;

/// <summary>
/// The gamepad through the desktop adapter (raw reads of a pad as raylib gives them, the dead
/// zone, the button map) into the game's menus and the settings panel's pad column, frame by frame.
/// Headless, but in the window collection: the game keeps one running engine per process.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GamepadMenuTests : IDisposable
{
    /// <summary>A pad as raylib's calls would read it.</summary>
    sealed class FakePad : IPadDevice
    {
        public readonly HashSet<GamepadButton> Down = new();
        readonly HashSet<GamepadButton> taps = new();
        public float LeftX;

        public bool Available => true;
        public bool IsDown(GamepadButton button) => Down.Contains(button);
        public bool WasPressed(GamepadButton button) => taps.Remove(button);
        public float Axis(GamepadAxis axis) => axis == GamepadAxis.LeftX ? LeftX : 0;

        /// <summary>Down and up again between two polls.</summary>
        public void Tap(GamepadButton button) => taps.Add(button);
    }

    readonly string data = Path.Combine(Path.GetTempPath(), "rollmorph-pad-" + Guid.NewGuid().ToString("N"));
    readonly Runtime runtime;
    readonly FakePad pad = new();

    public GamepadMenuTests()
    {
        runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        runtime.Gamepad.Source = new RaylibGamepad(pad);
    }

    void Frames(int n) => runtime.RunFrames(n);

    GameObject Find(string path)
    {
        var parts = path.Split('/');
        var go = runtime.Objects.First(o => o.Name == parts[0] && o.Transform.Parent is null && !o.IsDestroyed);
        foreach (var p in parts.Skip(1)) go = go.Transform.Children.Select(c => c.GameObject).First(c => c.Name == p);
        return go;
    }

    Selectable Widget(string path) => Find(path).GetComponent<Selectable>()!;

    [Fact]
    public void The_stick_and_the_d_pad_move_the_focus_and_repeat_while_held_A_chooses_and_B_goes_back()
    {
        runtime.LoadSceneNow(GameLevels.MainScene);
        Frames(3);
        var settings = Widget("MainMenu/Centre/Row/Settings");
        var help = Widget("MainMenu/Centre/Row/Help");
        var credits = Widget("MainMenu/Centre/Row/Credits");
        runtime.Ui.SetFocus(settings);

        // A stick resting inside its dead zone, or leaning less than half way, does nothing.
        pad.LeftX = 0.15f;
        Frames(3);
        pad.LeftX = 0.45f;
        Frames(3);
        Assert.Same(settings, runtime.Ui.Focused);

        // Leaning right steps once, then again only after the repeat delay.
        pad.LeftX = 0.9f;
        Frames(1);
        Assert.Same(help, runtime.Ui.Focused);
        Frames((int)(GamepadInput.RepeatDelay * 60) - 2);
        Assert.Same(help, runtime.Ui.Focused);
        Frames(3);
        Assert.Same(credits, runtime.Ui.Focused);
        pad.LeftX = 0;
        Frames(1);

        // The d-pad steps the same way and repeats too.
        pad.Down.Add(GamepadButton.LeftFaceLeft);
        Frames(1);
        Assert.Same(help, runtime.Ui.Focused);
        Frames((int)(GamepadInput.RepeatDelay * 60) + 2);
        Assert.Same(settings, runtime.Ui.Focused);
        pad.Down.Remove(GamepadButton.LeftFaceLeft);
        Frames(1);

        // A works the focused button; B closes the panel it opened.
        pad.Tap(GamepadButton.RightFaceDown);
        Frames(2);
        var panel = Find("MainMenu/SettingsPanel");
        Assert.True(panel.ActiveSelf);
        pad.Tap(GamepadButton.RightFaceRight);
        Frames(2);
        Assert.False(panel.ActiveSelf);
        // B again is the screen's back action: the main menu asks whether to quit.
        pad.Tap(GamepadButton.RightFaceRight);
        Frames(2);
        Assert.True(Find("MainMenu/QuitConfirm").ActiveSelf);
    }

    [Fact]
    public void A_pad_cell_takes_the_next_pad_button_refuses_one_in_use_and_defaults_restore_them()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        runtime.LoadSceneNow("GreenRoad1");
        Frames(2);
        var game = ControllerGame._ControllerGame!;
        game.OpenSettings(true);
        Frames(1);
        var settings = game._PanelSettings!.GetComponent<Settings>()!;
        string Shown(KeyAction a) => settings._controlRows!.Transform.Find(a + "/Pad/Button")!.GameObject.GetComponent<Label>()!.Text;
        Selectable Cell(KeyAction a) => settings._controlRows!.Transform.Find(a + "/Pad")!.GameObject.GetComponent<Selectable>()!;
        Assert.Equal("X", Shown(KeyAction.PerkJump));

        runtime.Ui.SetFocus(Cell(KeyAction.PerkJump));
        pad.Tap(GamepadButton.RightFaceDown);      // A works the cell: it waits
        Frames(1);
        Assert.Equal("…", Shown(KeyAction.PerkJump));
        pad.Tap(GamepadButton.LeftTrigger1);        // the next button is taken, not the A that started the wait
        Frames(1);
        Assert.Equal("LB", Shown(KeyAction.PerkJump));
        Assert.Equal("LeftBumper", runtime.Store.GetString(PadBindings.StorePrefix + nameof(KeyAction.PerkJump)));

        // B already does the shield: refused, with a message, and nothing stored.
        runtime.Ui.SetFocus(Cell(KeyAction.PerkSpeed));
        pad.Tap(GamepadButton.RightFaceDown);
        Frames(1);
        pad.Tap(GamepadButton.RightFaceRight);
        Frames(1);
        Assert.Equal("B already does Shield.", settings._textControlsMessage!.Text);
        Assert.Equal("Y", Shown(KeyAction.PerkSpeed));
        Assert.True(settings.GameObject.ActiveSelf);   // the B the cell took closed no panel
        Assert.False(runtime.Store.HasKey(PadBindings.StorePrefix + nameof(KeyAction.PerkSpeed)));

        // Esc on the keyboard cancels a wait.
        runtime.Ui.SetFocus(Cell(KeyAction.Pause));
        pad.Tap(GamepadButton.RightFaceDown);
        Frames(1);
        var keys = new ScriptedKeyboard();
        runtime.Keyboard.Source = keys;
        keys.Tap(Key.Escape);
        Frames(1);
        Assert.Equal("Start", Shown(KeyAction.Pause));
        Assert.True(settings.GameObject.ActiveSelf);

        settings.RestoreDefaultKeys();
        Assert.Equal("X", Shown(KeyAction.PerkJump));
        Assert.Equal(PadButton.X, PadBindings.Of(KeyAction.PerkJump));
        Assert.False(runtime.Store.HasKey(PadBindings.StorePrefix + nameof(KeyAction.PerkJump)));
    }

    [Fact]
    public void In_a_level_A_starts_the_roll_the_d_pad_steers_and_start_opens_the_pause_overlay()
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        runtime.LoadSceneNow("GreenRoad1");
        Frames(30);
        var ball = ControllerBall._ControllerBall!;
        pad.Tap(GamepadButton.RightFaceDown);
        Frames(1);
        Assert.True(ball.IsRolling);
        pad.Down.Add(GamepadButton.LeftFaceRight);
        Frames(40);
        Assert.True(ball.Body!.Velocity.X > 0.05f, $"the d-pad steers right: {ball.Body.Velocity}");
        pad.Down.Clear();

        pad.Tap(GamepadButton.MiddleRight);
        Frames(1);
        var game = ControllerGame._ControllerGame!;
        Assert.True(game.PauseOpen);
        // In the overlay, B resumes as Esc would.
        pad.Tap(GamepadButton.RightFaceRight);
        Frames(1);
        Assert.False(game.PauseOpen);
    }

    public void Dispose()
    {
        runtime.Dispose();
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
