/*
 * Drives the UI's focus with scripted key presses or SetFocus and checks which widget ends up
 * focused, what gets clicked and which keys are left for the game. The nested Menu builds one
 * shared layout and replaces the runtime's keyboard source, so a tap takes effect when the next
 * frame runs. Tests on that menu read the outcome from Rig.Ui and the Clicks list, while the
 * dropdown and scrolling tests build a rig of their own. Coordinates grow upwards, so Down moves
 * towards smaller y.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class MenuKeysTests
{
    // A menu: Play above a row Settings | Help, a slider below, and a modal window that can be opened.
    sealed class Menu : IDisposable
    {
        public readonly UiRig Rig = new();
        public readonly ScriptedKeyboard Keys = new();
        public readonly Button Play, Settings, Help, Off, Ok;
        public readonly Slider Volume;
        public readonly GameObject Window;
        public readonly List<string> Clicks = new();

        public Menu()
        {
            // Set before the first frame, so that the UI reads its keys from the script from the
            // start.
            Rig.Runtime.Keyboard.Source = Keys;
            Play = Button("Play", 640, 450);
            // Settings and Help sit 120 below Play and 120 to either side of it, so Down from Play
            // is a tie on distance, which the tests expect Settings to win.
            Settings = Button("Settings", 520, 330);
            Help = Button("Help", 760, 330);
            // Lies straight above Help (both at x = 760), so Up from Help has a disabled widget in
            // its way.
            Off = Button("Off", 760, 600);
            Off.Interactable = false;
            Volume = Rig.Widget<Slider>("Volume", 640, 220, 300, 40);
            Window = Rig.Box("Window", Vector2.Zero, new Vector2(640, 360), new Vector2(600, 400));
            Window.AddComponent<Panel>().Modal = true;
            Ok = Button("Ok", 0, 0, Window.Transform);
            // With the anchor in the middle, position (0, 0) puts Ok at the window's centre.
            Ok.GetComponent<UiRect>()!.Anchor = new Vector2(0.5f, 0.5f);
            // The window starts closed: left open, its modal panel would hold the focus inside and
            // Play could not be reached.
            Window.SetActive(false);
            Rig.Frame();
        }

        Button Button(string name, float x, float y, Transform? parent = null)
        {
            var b = Rig.Widget<Button>(name, x, y, 200, 80, parent);
            b.OnClick.Add(() => Clicks.Add(name));
            return b;
        }

        public void Tap(Key k, int frames = 1)
        {
            // The key is scripted first and the frame run after it, because the UI acts on a press
            // during a frame; a test can therefore assert right after Tap.
            Keys.Tap(k);
            Rig.Frame(frames);
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void The_first_arrow_focuses_the_screens_first_widget_and_arrows_move_to_the_nearest_one_that_way()
    {
        using var m = new Menu();
        Assert.Null(m.Rig.Ui.Focused);
        m.Tap(Key.Down);
        Assert.Same(m.Play, m.Rig.Ui.Focused);
        Assert.True(m.Rig.Ui.FocusVisible);
        m.Tap(Key.Down);
        Assert.Same(m.Settings, m.Rig.Ui.Focused);   // the row below, before the slider further down
        m.Tap(Key.Right);
        Assert.Same(m.Help, m.Rig.Ui.Focused);
        m.Tap(Key.Right);
        Assert.Same(m.Help, m.Rig.Ui.Focused);       // nothing further right: stays
        m.Tap(Key.Up);
        Assert.Same(m.Play, m.Rig.Ui.Focused);       // the switched-off button above is skipped
        // Tab follows an order instead of a direction: from Play on to Settings, and back again
        // once Shift is held.
        m.Tap(Key.Tab);
        Assert.Same(m.Settings, m.Rig.Ui.Focused);
        m.Keys.Hold(Key.LeftShift);
        m.Tap(Key.Tab);
        Assert.Same(m.Play, m.Rig.Ui.Focused);
    }

    [Fact]
    public void Enter_clicks_the_focused_button_only_while_the_focus_is_shown()
    {
        using var m = new Menu();
        m.Rig.Click(640, 450);                        // a pointer click focuses Play without showing it
        Assert.Equal(["Play"], m.Clicks);
        Assert.Same(m.Play, m.Rig.Ui.Focused);
        Assert.False(m.Rig.Ui.FocusVisible);
        m.Tap(Key.Enter);
        Assert.Equal(["Play"], m.Clicks);            // Enter (and Space) stay the game's
        Assert.False(m.Rig.Runtime.Keyboard.WasUsed(Key.Enter));
        m.Tap(Key.Down);                              // the first key shows the focus where the pointer left it
        Assert.Same(m.Play, m.Rig.Ui.Focused);
        m.Tap(Key.Down);
        Assert.Same(m.Settings, m.Rig.Ui.Focused);
        m.Tap(Key.Enter);
        Assert.Equal(["Play", "Settings"], m.Clicks);
    }

    [Fact]
    public void A_modal_window_keeps_the_focus_inside_and_the_arrows_step_a_focused_slider()
    {
        using var m = new Menu();
        m.Rig.Ui.SetFocus(m.Volume);
        // Focus set from code needs no extra key to show it first: this Right already steps the
        // value from 0 to 0.05.
        m.Tap(Key.Right);
        Assert.Equal(0.05f, m.Volume.Value, 4);
        m.Tap(Key.Left);
        // The second Left would pass 0, so the value has to stop at the lower end.
        m.Tap(Key.Left);
        Assert.Equal(0f, m.Volume.Value, 4);

        m.Window.SetActive(true);
        m.Rig.Frame();
        // The focus is still on the slider, outside the window. With the modal panel open, Up must
        // go to Ok although Play and Settings also lie above the slider.
        m.Tap(Key.Up);
        Assert.Same(m.Ok, m.Rig.Ui.Focused);
        // Ok is the only button in the window, so neither an arrow nor Tab finds another place to
        // go.
        m.Tap(Key.Down);
        m.Tap(Key.Tab);
        Assert.Same(m.Ok, m.Rig.Ui.Focused);
        m.Tap(Key.Space);
        Assert.Equal(["Ok"], m.Clicks);
    }

    [Fact]
    public void On_a_canvas_whose_keys_belong_to_the_game_only_an_open_panel_takes_them()
    {
        using var m = new Menu();
        m.Rig.Canvas.KeysOnlyInPanels = true;
        // With no panel open the press is neither acted on nor marked used, so the game can still
        // read it.
        m.Tap(Key.Down);
        Assert.Null(m.Rig.Ui.Focused);
        Assert.False(m.Rig.Runtime.Keyboard.WasUsed(Key.Down));
        m.Window.SetActive(true);
        m.Rig.Frame();
        m.Tap(Key.Down);
        Assert.Same(m.Ok, m.Rig.Ui.Focused);
    }

    [Fact]
    public void A_button_marked_always_reachable_takes_the_keys_on_such_a_canvas_while_it_is_shown()
    {
        using var m = new Menu();
        m.Rig.Canvas.KeysOnlyInPanels = true;
        m.Help.AlwaysReachable = true;
        m.Help.GameObject.SetActive(false);
        m.Rig.Frame();
        m.Tap(Key.Down);
        Assert.Null(m.Rig.Ui.Focused);                 // hidden, the keys stay the game's
        m.Help.GameObject.SetActive(true);
        m.Rig.Frame();
        m.Tap(Key.Down);
        Assert.Same(m.Help, m.Rig.Ui.Focused);
        // Settings is directly to the left at the same height, but AlwaysReachable was set on Help
        // alone.
        m.Tap(Key.Left);
        Assert.Same(m.Help, m.Rig.Ui.Focused);         // the others stay out of reach
        m.Tap(Key.Enter);
        Assert.Equal(["Help"], m.Clicks);
    }

    [Fact]
    public void An_open_list_takes_the_arrows_enter_chooses_and_esc_closes_it_and_is_marked_used()
    {
        using var rig = new UiRig();
        var keys = new ScriptedKeyboard();
        rig.Runtime.Keyboard.Source = keys;
        var list = rig.Widget<Dropdown>("Language", 640, 500, 360, 70);
        // Two entries share a label, so a choice can only be told by its index; index 2 is the
        // third entry.
        list.Options = [new("English", TestIcons.Red), new("English", TestIcons.Green), new("Русский", TestIcons.Blue)];
        rig.Frame();
        rig.Ui.SetFocus(list);
        keys.Tap(Key.Enter);
        rig.Frame();
        Assert.True(list.IsOpen);
        // Each press gets a frame of its own, so that the two Downs count as two steps.
        keys.Tap(Key.Down);
        rig.Frame();
        keys.Tap(Key.Down);
        rig.Frame();
        keys.Tap(Key.Enter);
        rig.Frame();
        Assert.False(list.IsOpen);
        Assert.Equal(2, list.Value);

        // Opens the list again so that Escape has something to close; the value chosen before must
        // survive that.
        keys.Tap(Key.Enter);
        rig.Frame();
        keys.Tap(Key.Escape);
        rig.Frame();
        Assert.False(list.IsOpen);
        Assert.True(rig.Runtime.Keyboard.WasUsed(Key.Escape));
        Assert.Equal(2, list.Value);
    }

    [Fact]
    public void Focusing_a_widget_scrolled_out_of_view_scrolls_its_list_to_it()
    {
        using var rig = new UiRig();
        var view = rig.Widget<ScrollView>("View", 640, 360, 400, 300);
        // The content hangs from the view's top edge and is 1200 tall in a view of 300, which
        // leaves 900 to scroll. Low covers its bottom 80 units, so it comes into view only with
        // Value near 0.
        var content = rig.Box("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(400, 1200), view.Transform, new Vector2(0.5f, 1));
        view.Content = content.GetComponent<UiRect>();
        var low = rig.Box("Low", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(200, 80), content.Transform).AddComponent<Button>();
        rig.Frame();
        Assert.Equal(1f, view.Value);
        rig.Ui.SetFocus(low);
        rig.Frame();
        Assert.True(view.Value < 0.1f, $"scrolled to {view.Value}");
        Assert.True(view.Box.Contains(low.Box.Center));
    }

    [Fact]
    public void Up_and_down_with_no_widget_that_way_scroll_the_windows_body_and_then_move_on()
    {
        // A window whose body (a long text, no buttons in it) scrolls, with one button under it.
        using var rig = new UiRig();
        var keys = new ScriptedKeyboard();
        rig.Runtime.Keyboard.Source = keys;
        // Measured from the window's bottom edge, Ok covers 10 to 70, the body 150 to 450 and Top
        // 530 to 590, so the body lies between the two buttons without touching them.
        var window = rig.Box("Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 600));
        window.AddComponent<Panel>().Modal = true;
        var top = rig.Widget<Button>("Top", 0, 0, 200, 60, window.Transform);
        top.Rect.Anchor = new Vector2(0.5f, 1);
        top.Rect.Position = new Vector2(0, -40);
        var view = rig.Widget<ScrollView>("Body", 0, 0, 500, 300, window.Transform);
        view.Rect.Anchor = new Vector2(0.5f, 0.5f);
        view.Rect.Position = Vector2.Zero;
        // 900 units of text in a body 300 tall leave 600 to scroll.
        var content = rig.Box("Text", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(500, 900), view.Transform, new Vector2(0.5f, 1));
        view.Content = content.GetComponent<UiRect>();
        var ok = rig.Widget<Button>("Ok", 0, 0, 200, 60, window.Transform);
        ok.Rect.Anchor = new Vector2(0.5f, 0);
        ok.Rect.Position = new Vector2(0, 40);
        rig.Frame();
        rig.Ui.SetFocus(ok);
        rig.Frame();

        void Tap(Key k) { keys.Tap(k); rig.Frame(); }
        Tap(Key.Down);                                  // nothing below Ok: the body scrolls down
        Assert.Same(ok, rig.Ui.Focused);
        Assert.True(view.Value < 1f, $"scrolled to {view.Value}");
        Assert.True(rig.Runtime.Keyboard.WasUsed(Key.Down));
        // Repeated presses must stop exactly at the end, with Value 0, instead of running past it.
        for (int i = 0; i < 20; i++) Tap(Key.Down);
        Assert.Equal(0f, view.Value);
        Tap(Key.Up);                                    // a button above: the focus moves, the body stays
        Assert.Same(top, rig.Ui.Focused);
        Assert.Equal(0f, view.Value);
        Tap(Key.Up);                                    // nothing above Top: the body scrolls back up
        Assert.Same(top, rig.Ui.Focused);
        Assert.True(view.Value > 0f);
    }
}
