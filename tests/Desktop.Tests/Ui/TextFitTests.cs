using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Texts measured with the real fonts, in both languages on a 1280x720 window: the ones a player
/// reads at a glance keep to one line where a second would crowd what stands above or beside them,
/// a choice shown in a drop-down keeps the size of the others, and no text is squeezed to fit.
/// </summary>
[Collection(WindowCollection.Name)]
public class TextFitTests(WindowFixture window)
{
    [WindowTheory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void The_store_hint_keeps_to_one_line_under_the_ribbon(string language) => InGame(language, runtime =>
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        runtime.LoadSceneNow("GreenRoad1");
        runtime.RunFrames(2);
        ControllerGame._ControllerGame!.OpenStore();
        Measure(runtime);
        var hint = ControllerGame._ControllerGame._PanelStore!.GetComponent<ControllerStore>()!._textHint!;
        Assert.NotEqual("", hint.Text);
        Assert.True(hint.Layout.Lines.Count == 1, $"'{hint.Text}' is broken over {hint.Layout.Lines.Count} lines");
    });

    [WindowTheory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void The_first_levels_hint_is_one_line_at_its_full_size(string language) => InGame(language, runtime =>
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        runtime.LoadSceneNow("GreenRoad1");
        runtime.RunFrames(2);
        Measure(runtime);
        var hint = runtime.Objects.First(o => o.Name == "DragHint" && !o.IsDestroyed);
        Assert.True(hint.ActiveSelf, "a new player's first level shows the hint until the first press");
        var text = hint.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;
        float full = text.FontSize * text.GameObject.GetComponent<UiRect>()!.Scale;
        Assert.True(text.Layout.Lines.Count == 1 && text.Layout.FontPx >= 0.95f * full,
            $"'{text.Text}' is {text.Layout.Lines.Count} lines at {text.Layout.FontPx:F1} px of {full:F1}");
    });

    [WindowTheory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void The_frame_rate_without_a_limit_reads_at_the_size_of_the_other_choices(string language) => InGame(language, runtime =>
    {
        runtime.Store.SetInt("FrameRateLimit", 0);
        runtime.LoadSceneNow("Main");
        runtime.RunFrames(2);
        var panel = runtime.Objects.First(o => o.Name == "SettingsPanel" && !o.IsDestroyed);
        panel.GetComponent<Settings>()!.OpenSettings(true);
        Measure(runtime);
        var caption = panel.Transform.Find("Window/Body/Content/Rows/FrameRow/Rate/Caption")!.GameObject.GetComponent<Label>()!;
        float full = caption.FontSize * caption.GameObject.GetComponent<UiRect>()!.Scale;
        Assert.Equal(LocalizationText.GetText("NoLimit"), caption.Text);
        Assert.True(caption.Layout.FontPx >= 0.95f * full, $"'{caption.Text}' shrunk to {caption.Layout.FontPx:F1} px of {full:F1} to fit");
    });

    /// <summary>
    /// The level selection's header keeps its full size and one line at every UI scale: where it
    /// would shrink between the back button and the counters it takes a row under them.
    /// </summary>
    [WindowTheory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void The_level_selection_header_keeps_its_size_at_every_scale(string language) => InGame(language, runtime =>
    {
        runtime.LoadSceneNow("SelectLevels");
        runtime.RunFrames(2);
        var title = runtime.Objects.First(o => o.Name == "Title" && o.Transform.Parent?.GameObject.Name == "Screen" && !o.IsDestroyed).GetComponent<Label>()!;
        var back = runtime.Objects.First(o => o.Name == "Back" && o.Transform.Parent?.GameObject.Name == "Screen" && !o.IsDestroyed).GetComponent<Button>()!;
        var problems = new List<string>();
        foreach (var size in new[] { new Vector2(1280, 720), new Vector2(1024, 600) })
            foreach (int percent in UiScaleSetting.Percents)
            {
                runtime.Ui.UiScale = percent / 100f;
                runtime.Ui.ScreenSize = size;
                runtime.Ui.Layout();
                runtime.RunFrames(1);
                runtime.Ui.Layout();
                runtime.Ui.BuildDrawList();
                float full = title.FontSize * title.GameObject.GetComponent<UiRect>()!.Scale;
                if (title.Layout.Lines.Count != 1 || title.Layout.FontPx < 0.95f * full)
                    problems.Add($"{size.X}x{size.Y} {percent} %: '{title.Text}' is {title.Layout.Lines.Count} lines at {title.Layout.FontPx:F1} px of {full:F1}");
                if (title.Box.Top > back.Box.Y + 1 && title.Box.X < back.Box.Right)
                    problems.Add($"{size.X}x{size.Y} {percent} %: '{title.Text}' at {title.Box} beside the back button at {back.Box}");
            }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    });

    public static TheoryData<string, string, string> Screens()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var language in new[] { "EN", "RU" })
            foreach (var (scene, panel) in new[] { ("Main", ""), ("Main", "SettingsPanel"), ("Main", "HelpPanel"), ("Main", "CreditsPanel"), ("Main", "QuitConfirm"),
                         ("SelectLevels", ""), ("SelectLevels", "LoadingAds"), ("GreenRoad1", ""), ("GreenRoad1", "StorePanel"), ("GreenRoad1", "PausePanel"),
                         ("GreenRoad1", "Controls"), ("GreenRoad1", "ChangeBall"), ("GreenRoad1", "JumpBall"), ("GreenRoad1", "Bridge"), ("GreenRoad1", "Outcome") })
                data.Add(language, scene, panel);
        return data;
    }

    /// <summary>
    /// Every text on the screens and their windows, in both languages, at 100 % on 1280x720: none is
    /// shrunk under 0.85 of its size to fit its box, nor spills out of it (a headline that gives up
    /// room at a large UI scale still has it here).
    /// </summary>
    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void No_text_is_squeezed_to_fit_its_box(string language, string scene, string panel) => InGame(language, runtime =>
    {
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);
        runtime.LoadSceneNow(scene);
        runtime.RunFrames(2);
        if (panel.Length > 0)
        {
            var shown = runtime.Objects.First(o => o.Name == panel && !o.IsDestroyed);
            shown.SetActive(true);
            // The no-lives screen: the message, the countdown with its words and the life for an advert.
            if (panel == "Outcome")
                foreach (var t in shown.Transform.Children) t.GameObject.SetActive(t.GameObject.Name is not "Restart" and not "FinishTime");
        }
        Measure(runtime);
        var problems = new List<string>();
        foreach (var go in runtime.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.GetComponent<Label>() is not { Enabled: true } label || label.Text.Length == 0) continue;
            var layout = label.Layout;
            if (layout.Lines.Count == 0) continue;   // scrolled out of its view, not laid out
            float full = label.FontSize * go.GetComponent<UiRect>()!.Scale;
            if (layout.FontPx < 0.85f * full || layout.Height > label.Box.Height + 1 || layout.Width > label.Box.Width + 1)
                problems.Add($"{go.Name} '{label.Text}': {layout.FontPx:F1} px of {full:F1}, {layout.Width:F0}x{layout.Height:F0} in {label.Box.Width:F0}x{label.Box.Height:F0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    });

    void InGame(string language, Action<Runtime> test)
    {
        window.EnsureOpen();
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-textfit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
            SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
            GameSetup.Configure(runtime);
            _ = new UiRenderer(runtime);   // measures text with the fonts the window draws
            runtime.Store.SetString("Language", language);
            runtime.Store.SetString("Country", language == "RU" ? "RU" : "US");
            test(runtime);
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    static void Measure(Runtime runtime)
    {
        runtime.RunFrames(1);
        runtime.Ui.ScreenSize = new Vector2(1280, 720);
        runtime.Ui.Layout();
        runtime.Ui.BuildDrawList();
    }
}
