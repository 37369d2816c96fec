using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests;

public class LoadGarbageTests
{
    [Fact]
    public void One_collection_follows_the_first_frame_of_each_loaded_scene_once_background_loading_is_over()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-load-garbage-" + Guid.NewGuid().ToString("N"));
        using var rt = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
        rt.Scenes.Add("A", s => s.CreateObject("a"));
        rt.Scenes.Add("B", s => s.CreateObject("b"));
        rt.LoadSceneNow("A");
        bool busy = false;
        using var garbage = new LoadGarbage(rt, () => busy);
        void Frame() { rt.Tick(1f / 60f); garbage.EndFrame(); }

        Frame();
        Assert.Equal(1, garbage.Collections); // after the first frame of the host's first scene
        Frame();
        Assert.Equal(1, garbage.Collections);

        rt.LoadScene("B");
        Frame(); // B is built at the end of this frame: its objects have not run or been drawn yet
        Assert.Equal("B", rt.ActiveScene.Name);
        Assert.Equal(1, garbage.Collections);

        busy = true; // music still being made: its temporary arrays are not garbage yet
        Frame();
        Frame();
        Assert.Equal(1, garbage.Collections);
        busy = false;
        Frame();
        Assert.Equal(2, garbage.Collections);
        Frame();
        Assert.Equal(2, garbage.Collections);
        rt.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
