/*
 * Tests scene changes: when a requested load happens, what survives it, and when the new objects
 * wake. TwoScenes registers two builders that attach Recorders to one list, so the teardown of the
 * old scene and the waking of the new one can be compared in order. LoadSceneNow switches during
 * the call, while LoadScene waits for the end of the frame and refuses unknown scenes immediately.
 */
namespace Rollmorph.Engine.Tests.Core;

public class SceneLoadTests
{
    /// <summary>
    /// Registers the scenes but loads neither. The order of the Add calls sets the build indices,
    /// One = 0 and Two = 1, so it uses Create and not WithScene, which would register a scene
    /// first.
    /// </summary>
    static Runtime TwoScenes(List<string> log)
    {
        var rt = LoopRuntime.Create();
        rt.Scenes.Add("One", scene =>
        {
            var keeper = scene.CreateObject("Keeper");
            Recorder.Attach(keeper, log);
            // Only the parent is marked; the child made below is kept because it hangs under it.
            rt.KeepAcrossScenes(keeper);
            Recorder.Attach(scene.CreateObject("KeeperChild", keeper.Transform), log);
            Recorder.Attach(scene.CreateObject("Plain"), log);
        });
        rt.Scenes.Add("Two", scene =>
        {
            // Nothing wakes while the scene is built: this object's Awake would see Later missing.
            Recorder.Attach(scene.CreateObject("Fresh"), log);
            scene.CreateObject("Later");
        });
        return rt;
    }

    [Fact]
    public void A_load_at_the_end_of_the_frame_drops_the_old_scene_and_keeps_marked_objects()
    {
        var log = new List<string>();
        using var rt = TwoScenes(log);
        var loaded = new List<string>();
        rt.SceneLoaded += s => loaded.Add($"{s.Name}#{s.BuildIndex}");
        rt.LoadSceneNow("One");
        rt.Tick(0.02f);
        Assert.Equal(("One", 0), (rt.ActiveScene.Name, rt.ActiveScene.BuildIndex));

        // Fetched before the load, as Find no longer returns it afterwards and IsDestroyed needs
        // the reference.
        var plain = rt.Find("Plain")!;
        rt.Find("Keeper")!.GetComponent<Recorder>()!.OnUpdate = _ => rt.LoadScene("Two");
        log.Clear();
        rt.Tick(0.02f);

        // The frame that asked for the load ran to its end in the old scene.
        Assert.Contains("Plain.LateUpdate", log);
        // Skips the ordinary callbacks of the frame. What remains shows the old scene torn down
        // before the new one wakes, with Fresh.Start left for the next frame.
        Assert.Equal(["Plain.OnDisable", "Plain.OnDestroy", "Fresh.Awake", "Fresh.OnEnable"],
            log.SkipWhile(l => !l.StartsWith("Plain.OnDisable")));
        Assert.Equal("Two", rt.ActiveScene.Name);
        Assert.True(plain.IsDestroyed);
        Assert.Null(rt.Find("Plain"));
        Assert.NotNull(rt.Find("Keeper"));
        Assert.NotNull(rt.Find("KeeperChild"));
        Assert.NotNull(rt.Find("Later"));
        Assert.Equal(["One#0", "Two#1"], loaded);

        // The Keeper lives on in the new scene, so its hook would ask for "Two" again in every
        // frame.
        rt.Find("Keeper")!.GetComponent<Recorder>()!.OnUpdate = null;
        log.Clear();
        rt.Tick(0.02f);
        Assert.Contains("Keeper.Update", log);
        Assert.Contains("KeeperChild.Update", log);
        Assert.Contains("Fresh.Start", log);

        rt.LoadScene(0);
        rt.Tick(0.02f);
        Assert.Equal(("One", 0), (rt.ActiveScene.Name, rt.ActiveScene.BuildIndex));
        Assert.Null(rt.Find("Fresh"));
        // Loading "One" again builds a second Keeper beside the kept one; the runtime does not
        // merge them. Counting by tag is needed because Find returns a single object.
        Assert.Equal(2, rt.FindAllWithTag("Untagged").Count(o => o.Name == "Keeper"));
    }

    [Fact]
    public void Unknown_scenes_are_refused_when_asked_for()
    {
        using var rt = TwoScenes(new List<string>());
        Assert.Throws<ArgumentException>(() => rt.LoadScene("Three"));
        // With two scenes the valid indices are 0 and 1, so 2 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.LoadScene(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => rt.LoadScene(-1));
        // The refused calls must not leave a request behind for the end of the frame.
        Assert.False(rt.IsSceneLoadPending);
    }

    [Fact]
    public void Objects_of_a_new_scene_wake_after_all_of_it_is_built()
    {
        using var rt = LoopRuntime.Create();
        GameObject? seenByAwake = null;
        rt.Scenes.Add("S", scene =>
        {
            // First is made before Second on purpose: if AddComponent woke it during the build,
            // Find would return null and the assertion would fail.
            scene.CreateObject("First").AddComponent(new Probe(() => seenByAwake = rt.Find("Second")));
            scene.CreateObject("Second");
        });
        rt.LoadSceneNow("S");
        Assert.NotNull(seenByAwake);
    }

    sealed class Probe(Action onAwake) : Component
    {
        protected internal override void Awake() => onAwake();
    }
}
