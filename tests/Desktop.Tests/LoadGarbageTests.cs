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

    [Fact]
    public void In_play_one_collection_follows_each_music_change_once_nothing_is_being_made_and_a_load_collection_covers_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "rollmorph-load-garbage-" + Guid.NewGuid().ToString("N"));
        using var rt = new Runtime(new RuntimeOptions { DataDir = data, LogToFile = false, LogToStderr = false, RethrowScriptErrors = true });
        rt.Scenes.Add("A", s => s.CreateObject("a"));
        rt.LoadSceneNow("A");
        bool busy = false;
        int changes = 5;
        using var garbage = new LoadGarbage(rt, () => busy, () => changes);
        void Frame() { rt.Tick(1f / 60f); garbage.EndFrame(); }

        changes++;  // a track made while the scene loaded: the load's collection takes it too
        Frame();
        Assert.Equal((1, 0), (garbage.Collections, garbage.MusicCollections));
        Frame();
        Assert.Equal((1, 0), (garbage.Collections, garbage.MusicCollections));

        busy = true; // the next track being made: its arrays are in use
        Frame();
        changes++;   // ... and done, while another is still being made
        Frame();
        Assert.Equal(0, garbage.MusicCollections);
        busy = false;
        Frame();
        Assert.Equal((1, 1), (garbage.Collections, garbage.MusicCollections));
        Frame();
        changes += 2; // a track let go of, and another made, between two frames
        Frame();
        Frame();
        Assert.Equal((1, 2), (garbage.Collections, garbage.MusicCollections));
        rt.Dispose();
        Directory.Delete(data, recursive: true);
    }
}
