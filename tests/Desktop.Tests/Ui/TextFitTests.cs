using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Texts measured with the real fonts, in both languages on a 1280x720 window: the ones a player
/// reads at a glance keep to one line where a second would crowd what stands above or beside them,
/// and a choice shown in a drop-down keeps the size of the others.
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
