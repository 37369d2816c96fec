using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>
/// Every screen and panel at every UI scale, on 1280x720, 1024x600, 1920x1080 and 800x600 windows: no widget is laid
/// out off the screen (content a scroll view clips is left out: it scrolls into view), on the
/// screens themselves (no panel over them) no two buttons overlap, and the buttons and texts of the
/// screens and their windows grow with the scale: at 125 % and 150 % each is at least 1.25 or 1.5
/// times its size at 100 % on that window. Only the headlines (the menu's title and tagline, the
/// outcome's message) may give up room.
/// </summary>
public sealed class UiScaleLayoutTests : IDisposable
{
    readonly GameHost game = new();

    Runtime Rt => game.Runtime;

    public static TheoryData<string, string> Screens => new()
    {
        { "Main", "" }, { "Main", "SettingsPanel" }, { "Main", "HelpPanel" }, { "Main", "CreditsPanel" }, { "Main", "QuitConfirm" },
        { "SelectLevels", "" }, { "SelectLevels", "LoadingAds" },
        { "GreenRoad1", "" }, { "GreenRoad1", "SettingsPanel" }, { "GreenRoad1", "StorePanel" }, { "GreenRoad1", "PausePanel" },
        { "GreenRoad1", "Controls" }, { "GreenRoad1", "ChangeBall" }, { "GreenRoad1", "Outcome" },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Nothing_is_laid_out_off_the_screen(string scene, string panel)
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        Rt.LoadSceneNow(scene);
        Rt.RunFrames(3);
        if (panel.Length > 0)
        {
            var shown = Rt.Objects.First(o => o.Name == panel && !o.IsDestroyed);
            shown.SetActive(true);
            // The no-lives screen, the tallest: the fail message, the countdown and the life for an advert.
            if (panel == "Outcome")
                foreach (var t in shown.Transform.Children) t.GameObject.SetActive(t.GameObject.Name is not "Restart" and not "FinishTime");
        }
        Rt.RunFrames(1);
        var problems = new List<string>();
        foreach (var size in WindowSizes)
        {
            var atFull = new Dictionary<Widget, UiBox>();
            foreach (int percent in UiScaleSetting.Percents)
            {
                Rt.Ui.ScreenSize = size;
                Rt.Ui.UiScale = percent / 100f;
                // Layouts that choose their arrangement from the room (the menu's title, the pause window) do so after a frame's updates.
                Rt.Ui.Layout();
                Rt.RunFrames(1);
                Rt.Ui.Layout();
                var buttons = new List<Button>();
                foreach (var go in Rt.Objects)
                {
                    if (!go.IsDestroyed && go.ActiveInHierarchy && go.GetComponent<Button>() is { Enabled: true } button && !Scrolled(go)) buttons.Add(button);
                    if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Widget>() is not { Enabled: true } w) continue;
                    var b = w.Box;
                    if (b.IsEmpty) continue;
                    // Content a scroll view clips may lie outside it: it scrolls into view. It still grows.
                    bool scrolled = Scrolled(go);
                    if (!scrolled && (b.X < -1 || b.Y < -1 || b.Right > size.X + 1 || b.Top > size.Y + 1))
                        problems.Add($"{size.X}x{size.Y} {percent} %: {Path(go)} at {b}");
                    if (w is not (Button or Label) || Headline(go)) continue;
                    if (percent == 100) atFull[w] = b;
                    else if (atFull.TryGetValue(w, out var full)
                             // A text's box may be narrower where it fits its words (a title between corner buttons).
                             && ((w is Button && b.Width < full.Width * percent / 100f - 1) || b.Height < full.Height * percent / 100f - 1))
                        problems.Add($"{size.X}x{size.Y} {percent} %: {Path(go)} is {b.Width:0}x{b.Height:0}, smaller than {percent} % of {full.Width:0}x{full.Height:0}");
                }
                if (panel is "" or "Outcome")
                    for (int i = 0; i < buttons.Count; i++)
                        for (int j = i + 1; j < buttons.Count; j++)
                        {
                            var overlap = buttons[i].Box.Intersect(buttons[j].Box);
                            if (overlap.Width > 1 && overlap.Height > 1 && !Related(buttons[i].GameObject, buttons[j].GameObject))
                                problems.Add($"{size.X}x{size.Y} {percent} %: {Path(buttons[i].GameObject)} overlaps {Path(buttons[j].GameObject)}");
                        }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The main menu's title stays readable: where the room above the buttons runs short it moves
    /// beside the counters, and at no scale on either window is it drawn under 0.6 of its size at 100 %
    /// (above the buttons at 150 % on 1280x720 it would be 0.4), nor off the screen.
    /// </summary>
    [Fact]
    public void The_menu_title_keeps_a_readable_size_at_every_scale()
    {
        Rt.LoadSceneNow("Main");
        Rt.RunFrames(2);
        var art = Rt.Objects.First(o => o.Name == "MainMenu" && !o.IsDestroyed).Transform.Find("Centre/Header/Art")!;
        UiBox Box(Transform t) => t.GameObject.GetComponent<UiRect>()!.Box;
        var problems = new List<string>();
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(800, 600) })
        {
            float full = 0;
            foreach (int percent in UiScaleSetting.Percents)
            {
                Rt.Ui.ScreenSize = size;
                Rt.Ui.UiScale = percent / 100f;
                Rt.RunFrames(2);
                Rt.Ui.Layout();
                var title = Box(art.Find("Title")!);
                if (percent == 100) full = title.Height;
                if (title.Height < full * 0.6f) problems.Add($"{size.X}x{size.Y} {percent} %: the title is {title.Height:0} high, under 0.6 of {full:0}");
                if (title.X < 0 || title.Right > size.X || title.Top > size.Y) problems.Add($"{size.X}x{size.Y} {percent} %: the title is off the screen at {title}");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// The perk buttons do not hide the ball: the ball rolls in the middle of the screen's width (its
    /// centre between 0.37 and 0.67 of it in nine frames of ten of a level), so no perk button reaches
    /// between 0.2 and 0.6 of the width at any scale on any window. At 100 % on 1280x720 they keep
    /// their row at the bottom right; at 150 % that row would reach 0.49 of the width, so the jump
    /// button takes the bottom left corner.
    /// </summary>
    [Fact]
    public void The_perk_buttons_keep_clear_of_the_ball()
    {
        classProcedures.SaveSafeLife(3);
        Rt.LoadSceneNow("GreenRoad1");
        Rt.RunFrames(2);
        var perks = Rt.Objects.First(o => o.Name == "Perks" && !o.IsDestroyed).Transform;
        UiBox Box(string name) => perks.Find(name)!.GameObject.GetComponent<UiRect>()!.Box;
        var problems = new List<string>();
        foreach (var size in WindowSizes)
            foreach (int percent in UiScaleSetting.Percents)
            {
                Rt.Ui.ScreenSize = size;
                Rt.Ui.UiScale = percent / 100f;
                Rt.Ui.Layout();
                Rt.RunFrames(1);
                Rt.Ui.Layout();
                foreach (var name in new[] { "Jump", "Speed", "Immortal" })
                {
                    var b = Box(name);
                    if (b.Right > size.X * 0.2f && b.X < size.X * 0.6f)
                        problems.Add($"{size.X}x{size.Y} {percent} %: {name} spans {b.X / size.X:0.00}..{b.Right / size.X:0.00} of the width");
                    if (b.X < 0 || b.Right > size.X || b.Y < 0) problems.Add($"{size.X}x{size.Y} {percent} %: {name} is off the screen at {b}");
                }
                if (size == new Vector2(1280, 720) && percent == 100 && !(Box("Jump").Right < Box("Speed").X && Box("Jump").Y == Box("Speed").Y && Box("Jump").X > size.X * 0.6f))
                    problems.Add($"1280x720 100 %: the perks are not one row at the bottom right (jump at {Box("Jump")})");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    // The common window, a small laptop's, a full-HD one and a 4:3 one.
    /// <summary>
    /// The Controls training window tells keyboard and pad players their inputs as the settings bind
    /// them, and all of it fits without scrolling at 100 % on a 1280x720 window, in both languages; at
    /// 125 % and 150 %, where the body scrolls, the key lines still show before any scrolling.
    /// </summary>
    [Fact]
    public void The_controls_window_shows_the_bound_keys_and_fits_unscrolled_at_100_percent()
    {
        classProcedures.SaveSafeLife(3);
        try
        {
            Assert.Null(KeyBindings.TryBind(KeyAction.PerkJump, Key.J));
            foreach (var language in new[] { "EN", "RU" })
            {
                Rt.Store.SetString("Language", language);
                Rt.Store.SetString("Country", language == "RU" ? "RU" : "US");
                classProcedures.SetViewTrainingButtons(0);
                Rt.LoadSceneNow("GreenRoad1");
                Rt.Ui.ScreenSize = new Vector2(1280, 720);
                Rt.Ui.UiScale = 1f;
                Rt.RunFrames(2);
                Rt.Ui.Layout();
                var training = ControllerTraining._ControllerTraining!;
                Assert.True(training._PanelTrainingButtons!.ActiveSelf);
                Assert.StartsWith("J, 2, 3", training._TextKeysPerks!.Text);
                Assert.StartsWith("W A S D", training._TextKeysSteer!.Text);
                Assert.Contains("Esc", training._TextKeysPause!.Text);
                Assert.Contains(language == "EN" ? "Space" : "Пробел", training._TextKeysStart!.Text);
                Assert.Contains("X", training._TextKeysPadButtons!.Text);
                var body = Rt.Objects.First(o => o.Name == "Controls" && !o.IsDestroyed).Transform.Find("Window/Body")!;
                float view = body.GameObject.GetComponent<UiRect>()!.Box.Height;
                float content = body.Find("Content")!.GameObject.GetComponent<UiRect>()!.Box.Height;
                Assert.True(content <= view + 0.5f, $"{language}: the content is {content:0} high in a view of {view:0}");
                foreach (float scale in new[] { 1.25f, 1.5f })
                {
                    Rt.Ui.UiScale = scale;
                    Rt.Ui.Layout();
                    Rt.RunFrames(1);
                    Rt.Ui.Layout();
                    var shown = body.GameObject.GetComponent<UiRect>()!.Box;
                    var keys = body.Find("Content/Keys")!.GameObject.GetComponent<UiRect>()!.Box;
                    Assert.True(keys.Y >= shown.Y - 0.5f && keys.Top <= shown.Top + 0.5f,
                        $"{language} at {scale:P0}: the key lines ({keys}) lie outside the body's shown part ({shown})");
                }
            }
        }
        finally
        {
            KeyBindings.ResetAll();
        }
    }

    static readonly Vector2[] WindowSizes = [new(1280, 720), new(1024, 600), new(1920, 1080), new(800, 600)];

    static bool Related(GameObject a, GameObject b)
    {
        for (var t = a.Transform; t is not null; t = t.Parent) if (t.GameObject == b) return true;
        for (var t = b.Transform; t is not null; t = t.Parent) if (t.GameObject == a) return true;
        return false;
    }

    // Decoration that shrinks first so the buttons can grow: the menu's title and tagline, the outcome's headline.
    static bool Headline(GameObject go) =>
        go.Name is "Title" or "Tagline" && go.Transform.Parent?.GameObject.Name == "Art"
        || go.Name == "Message" && go.Transform.Parent?.GameObject.Name == "Outcome";

    static bool Scrolled(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is not null) return true;
        return false;
    }

    static string Path(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join('/', names);
    }

    public void Dispose() => game.Dispose();
}
