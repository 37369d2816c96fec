using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>
/// Every screen and panel with the keyboard alone and with the gamepad alone: Tab goes round every
/// button, slider and list the screen (or its open panel) offers, the pad's d-pad reaches each of them
/// from the first it shows, and Esc, and the pad's B and Back, leave the panel (or take the screen's
/// way back). Through the real frame loop with scripted keys and pad.
/// </summary>
public sealed class MenuKeysReachTests : IDisposable
{
    readonly GameHost game = new();
    readonly ScriptedKeyboard keys = new();
    readonly ScriptedGamepad pad = new();

    Runtime Rt => game.Runtime;

    public static TheoryData<string> Screens => new()
    {
        "Main", "Main/Settings", "Main/Help", "Main/Credits", "Main/Quit", "Select", "Select/Loading",
        "Level/Pause", "Level/Store", "Level/Settings", "Level/Controls", "Level/ChangeBall", "Level/Lost", "Level/NoLives", "Level/Video",
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Keys_alone_and_the_pad_alone_reach_every_control_and_leave(string screen)
    {
        Open(screen);
        var offered = Offered().Select(PathOf).ToHashSet();
        Assert.NotEmpty(offered);

        var byTab = new HashSet<string>();
        Rt.Ui.SetFocus(null);
        for (int i = 0; i < offered.Count + 2; i++)
        {
            Tap(Key.Tab);
            if (Rt.Ui.Focused is { } f) byTab.Add(PathOf(f));
        }
        Assert.Equal(offered.Order(), byTab.Order());

        // The pad: A shows the first focus, then the d-pad goes from each widget reached in each direction.
        Rt.Ui.SetFocus(null);
        pad.Tap(PadButton.A);
        Rt.RunFrames(1);
        Assert.NotNull(Rt.Ui.Focused);
        var reached = new HashSet<Selectable> { Rt.Ui.Focused! };
        var next = new Queue<Selectable>(reached);
        while (next.Count > 0)
        {
            var from = next.Dequeue();
            foreach (var d in new[] { PadButton.DPadUp, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadRight })
            {
                Rt.Ui.SetFocus(from);
                pad.Hold(d);
                Rt.RunFrames(1);
                pad.Release(d);
                Rt.RunFrames(1);
                if (Rt.Ui.Focused is { } to && reached.Add(to)) next.Enqueue(to);
            }
        }
        Assert.Equal(offered.Order(), reached.Select(PathOf).Order());

        // Leaving, each on a fresh visit: Esc, and the pad's Back and B (on the level's HUD B is a perk: Start pauses there).
        foreach (var way in new[] { "Esc", "Back", "B", "Start" })
        {
            Open(screen);
            var panel = MenuPanel.Topmost(Rt);
            if (way == (panel is null && screen.StartsWith("Level", StringComparison.Ordinal) ? "B" : "Start")) continue;
            string scene = Rt.ActiveScene.Name;
            if (way == "Esc") keys.Tap(Key.Escape);
            else pad.Tap(Enum.Parse<PadButton>(way));
            Rt.RunFrames(3);
            if (panel is not null) Assert.False(panel.IsOpen, $"{way}: {PathOf(panel)} should close");
            else Assert.True(Rt.ActiveScene.Name != scene || MenuPanel.Topmost(Rt) is not null, $"{way}: the screen's way back should run");
        }
    }

    /// <summary>The pad's first A (or the first arrow) lands on the window's harmless choice, never on one that cannot be undone.</summary>
    [Theory]
    [InlineData("Main/Quit", "No")]
    [InlineData("Level/Pause", "Resume")]
    [InlineData("Level/Controls", "Ok")]
    [InlineData("Level/Lost", "Restart")]
    public void The_first_focus_is_the_windows_harmless_choice(string screen, string first)
    {
        Open(screen);
        Rt.Ui.SetFocus(null);
        pad.Tap(PadButton.A);
        Rt.RunFrames(1);
        Assert.Equal(first, Rt.Ui.Focused?.Name);
    }

    [Fact]
    public void The_pause_overlay_opens_the_store_for_a_player_with_only_a_pad()
    {
        Open("Level/Pause");
        pad.Tap(PadButton.A);                          // shows the focus on Resume
        Rt.RunFrames(1);
        for (int i = 0; i < 5 && Rt.Ui.Focused?.Name != "Store"; i++)
        {
            pad.Hold(PadButton.DPadDown);
            Rt.RunFrames(1);
            pad.Release(PadButton.DPadDown);
            Rt.RunFrames(1);
            if (Rt.Ui.Focused?.Name != "Store")
            {
                pad.Hold(PadButton.DPadRight);
                Rt.RunFrames(1);
                pad.Release(PadButton.DPadRight);
                Rt.RunFrames(1);
            }
        }
        Assert.Equal("Store", Rt.Ui.Focused?.Name);
        pad.Tap(PadButton.A);
        Rt.RunFrames(2);
        var game = ControllerGame._ControllerGame!;
        Assert.True(game._PanelStore!.ActiveSelf);
        Assert.False(game.PauseOpen);
        Assert.True(game.GetPause());
        pad.Tap(PadButton.B);
        Rt.RunFrames(2);
        Assert.False(game._PanelStore.ActiveSelf);
        Assert.False(game.GetPause());
    }

    /// <summary>At 150 % on a 1280x720 window the help page scrolls; with nothing below the buttons, the d-pad (and the arrows) scroll it to its end.</summary>
    [Fact]
    public void The_help_page_scrolls_to_its_last_row_by_pad_at_150_percent()
    {
        Open("Main/Help");
        Rt.Ui.UiScale = 1.5f;
        Rt.RunFrames(2);
        var view = Find("MainMenu/HelpPanel/Window/Pages").GetComponent<ScrollView>()!;
        Assert.True(view.RangePx > 0, "the page should scroll at 150 %");
        pad.Tap(PadButton.A);
        Rt.RunFrames(1);
        var focus = Rt.Ui.Focused;
        for (int i = 0; i < 20; i++)
        {
            pad.Hold(PadButton.DPadDown);
            Rt.RunFrames(1);
            pad.Release(PadButton.DPadDown);
            Rt.RunFrames(1);
        }
        Assert.Equal(0f, view.Value);
        Assert.Same(focus, Rt.Ui.Focused);
        var bridges = Find("MainMenu/HelpPanel/Window/Pages/Content/Rubber/Info/Bridges").GetComponent<UiRect>()!.Box;
        Assert.True(bridges.Y >= view.Box.Y - 1, $"the last row {bridges} should be in view {view.Box}");
    }

    void Tap(Key key)
    {
        keys.Tap(key);
        Rt.RunFrames(1);
    }

    void Open(string screen)
    {
        classProcedures.SaveSafeLife(screen == "Level/NoLives" ? 0 : 3);
        classProcedures.SetViewTrainingButtons(screen == "Level/Controls" ? 0 : 1);
        Rt.Keyboard.Source = keys;
        Rt.Gamepad.Source = pad;
        Rt.LoadSceneNow(screen.Split('/')[0] switch { "Main" => GameLevels.MainScene, "Select" => GameLevels.SelectLevelsScene, _ => "GreenRoad1" });
        Rt.RunFrames(3);
        switch (screen)
        {
            case "Main/Settings": Click("MainMenu/Centre/Row/Settings"); break;
            case "Main/Help": Click("MainMenu/Centre/Row/Help"); break;
            case "Main/Credits": Click("MainMenu/Centre/Row/Credits"); break;
            case "Main/Quit": Tap(Key.Escape); break;
            case "Select/Loading": ControllerSelectLevels._ControllerSelectLevels!.OnViewLoadingAds(true); break;
            case "Level/Pause": Tap(Key.Escape); break;
            case "Level/Store": ControllerGame._ControllerGame!.OpenStore(); break;
            case "Level/Settings": ControllerGame._ControllerGame!.OpenSettings(true); break;
            case "Level/ChangeBall": ControllerTraining._ControllerTraining!.OpenTrainingChangeBallMaterial(true); break;
            case "Level/Lost":
                Rt.RunSeconds(4f);
                ControllerBall._ControllerBall!.DestroyBall(true);
                Rt.RunSeconds(3f);
                break;
            case "Level/Video":
                var network = AdmobSet._AdmobSet!.Network!;
                network.LoadDelaySeconds = 0;
                ControllerGame._ControllerGame!.OpenStore();
                Rt.RunFrames(2);
                Click("GameController/LevelHud/StorePanel/Window/Body/Content/Offers/StarOffer/Watch");
                // The stand-in network answers on its own thread: each round lets it finish, then the game act on it.
                for (int i = 0; i < 3; i++)
                {
                    Assert.True(network.WaitUntilIdle(TimeSpan.FromSeconds(20)), "the ad network should go idle");
                    Rt.RunFrames(1);
                }
                Assert.True(Rt.FindComponent<AdVideoScreen>()!.IsPlaying, "the video should play");
                break;
        }
        Rt.RunFrames(2);
    }

    /// <summary>What the menu keys should reach: the open panel's controls, else the screen's, but the level's HUD (the game's keys) only where marked.</summary>
    List<Selectable> Offered()
    {
        var panel = MenuPanel.Topmost(Rt);
        return Rt.Objects
            .Where(o => !o.IsDestroyed && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Selectable>())
            .OfType<Selectable>()
            .Where(s => s is { Enabled: true, Interactable: true } and not ScrollView and not ScrollBar && !s.Box.IsEmpty)
            .Where(s => panel is not null ? Under(s.GameObject, panel.GameObject) : s.AlwaysReachable || !OnHud(s.GameObject))
            .ToList();
    }

    static bool Under(GameObject go, GameObject top)
    {
        for (var t = go.Transform; t is not null; t = t.Parent) if (t.GameObject == top) return true;
        return false;
    }

    static bool OnHud(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.KeysOnlyInPanels;
        return false;
    }

    void Click(string path)
    {
        Find(path).GetComponent<Button>()!.OnClick.Invoke(Rt);
        Rt.RunFrames(2);
    }

    GameObject Find(string path)
    {
        var parts = path.Split('/');
        var go = Rt.Objects.First(o => o.Name == parts[0] && o.Transform.Parent is null && !o.IsDestroyed);
        foreach (var p in parts.Skip(1)) go = go.Transform.Children.First(c => c.GameObject.Name == p).GameObject;
        return go;
    }

    static string PathOf(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }

    public void Dispose() => game.Dispose();
}
