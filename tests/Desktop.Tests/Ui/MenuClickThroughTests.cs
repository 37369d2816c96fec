/*
 * Plays the path from the main menu through level selection into the first level and back, using
 * only pointer presses on buttons found by their object path. Click and Frames drive one FrameLoop
 * with a ScriptedPointer as the runtime's pointer source, and the active scene's name is checked
 * after each move. The steps build on one another, so their order matters.
 */
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop.Tests.Ui;

/// <summary>The game's own menus in real window frames, clicked with the pointer as a player would.</summary>
[Collection(WindowCollection.Name)]
public class MenuClickThroughTests(WindowFixture window)
{
    [WindowFact]
    public void Main_menu_to_selection_to_the_first_level_and_back_by_clicks()
    {
        window.EnsureOpen();
        // A fresh folder means no saved progress, which the controls panel and the starting lives
        // checked below depend on.
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-clicks-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
            SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
            GameSetup.Configure(runtime);
            runtime.LoadSceneNow(GameLevels.MainScene);
            using var loop = new FrameLoop(runtime);
            var pointer = new ScriptedPointer();
            runtime.Pointer.Source = pointer;
            // A frame that returns anything but null fails the test at once.
            void Frames(int n) { for (int i = 0; i < n; i++) Assert.Null(loop.RunFrame(1f / 60f)); }
            void Click(string path)
            {
                var button = Find(runtime, path).GetComponent<Button>()!;
                var at = button.Box.Center;
                // Fails here if another widget covers the button's centre and would take the
                // click.
                Assert.Same(button, runtime.Ui.WidgetAt(at));
                pointer.Press(at.X, at.Y);
                // The press gets a frame of its own, so the runtime sees the pointer down before
                // it is released.
                Frames(1);
                pointer.Release();
                Frames(3);
            }
            Frames(3);

            Click("MainMenu/Centre/Play");
            Assert.Equal(GameLevels.SelectLevelsScene, runtime.ActiveScene.Name);
            Frames(2);
            Click("Screen/List/Content/GreenRoadLevels/GreenRoad1");
            Assert.Equal("GreenRoad1", runtime.ActiveScene.Name);
            Frames(2);
            // A new player first sees the controls panel over the paused level, and closes it.
            Assert.True(ControllerGame._ControllerGame!.GetPause());
            Click("GameController/LevelHud/Training/Controls/Window/Ok");
            Assert.False(ControllerGame._ControllerGame!.GetPause());
            Click("GameController/LevelHud/Back");
            Assert.Equal(GameLevels.SelectLevelsScene, runtime.ActiveScene.Name);
            Assert.Equal(10, classProcedures.GetSafeLife());   // the first-start bonus of the main menu
        }
        finally { try { Directory.Delete(data, recursive: true); } catch (IOException) { } }
    }

    static GameObject Find(Runtime rt, string path)
    {
        var parts = path.Split('/');
        // The first part must be a live root object; First throws when a name is missing, so a
        // wrong path fails the test.
        var go = rt.Objects.First(o => o.Name == parts[0] && o.Transform.Parent is null && !o.IsDestroyed);
        foreach (var p in parts.Skip(1)) go = go.Transform.Children.Select(c => c.GameObject).First(c => c.Name == p);
        return go;
    }
}
