using System.Numerics;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>
/// Texts measured with the real fonts, in both languages on a 1280x720 window: the ones a player
/// reads at a glance keep to one line where a second would crowd what stands above or beside them.
/// </summary>
[Collection(WindowCollection.Name)]
public class TextFitTests(WindowFixture window)
{
    [WindowTheory]
    [InlineData("EN")]
    [InlineData("RU")]
    public void The_store_hint_keeps_to_one_line_under_the_ribbon(string language)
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
            classProcedures.SaveSafeLife(3);
            classProcedures.SetViewTrainingButtons(1);
            runtime.LoadSceneNow("GreenRoad1");
            runtime.RunFrames(2);
            ControllerGame._ControllerGame!.OpenStore();
            runtime.RunFrames(1);
            runtime.Ui.ScreenSize = new Vector2(1280, 720);
            runtime.Ui.Layout();
            runtime.Ui.BuildDrawList();
            var hint = ControllerGame._ControllerGame._PanelStore!.GetComponent<ControllerStore>()!._textHint!;
            Assert.NotEqual("", hint.Text);
            Assert.True(hint.Layout.Lines.Count == 1, $"'{hint.Text}' is broken over {hint.Layout.Lines.Count} lines");
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }
}
