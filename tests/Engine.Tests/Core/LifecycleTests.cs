/*
 * Tests how activation, the Enabled switch and destruction reach components, using Recorder lists
 * as evidence. Most tests first run one frame so that Awake and Start are over, then clear the
 * list; a repeated Awake or Start would then stand out. SetActive acts during the call itself,
 * whereas Destroy waits for the end of the frame.
 */
namespace Rollmorph.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Deactivating_a_parent_disables_its_subtree_and_reactivating_enables_it_without_a_second_wake()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        var parent = rt.ActiveScene.CreateObject("P");
        var child = rt.ActiveScene.CreateObject("C", parent.Transform);
        Recorder.Attach(parent, log);
        Recorder.Attach(child, log);
        rt.Tick(0.02f);

        log.Clear();
        parent.SetActive(false);
        // Checked before any Tick: SetActive itself calls OnDisable, parent first, and the frame
        // below must add nothing.
        Assert.Equal(["P.OnDisable", "C.OnDisable"], log);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch and stays on; ActiveInHierarchy also depends on the
        // parent.
        Assert.True(child.ActiveSelf);
        rt.Tick(0.02f);
        Assert.Equal(["P.OnDisable", "C.OnDisable"], log);

        // The child's own switch cannot wake it under an inactive parent.
        child.SetActive(false);
        // Back on before the parent returns, since a child switched off itself would get no
        // OnEnable below.
        child.SetActive(true);
        Assert.Equal(2, log.Count);

        log.Clear();
        parent.SetActive(true);
        rt.Tick(0.02f);
        // Neither Awake nor Start appears, as both ran before the list was cleared.
        Assert.Equal(["P.OnEnable", "C.OnEnable", "P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate"], log);
    }

    [Fact]
    public void An_object_made_inactive_wakes_only_when_first_activated()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        var go = rt.ActiveScene.CreateObject("Sleeper");
        // Has to come before Attach: on an active object, adding the component would wake it
        // immediately.
        go.SetActive(false);
        Recorder.Attach(go, log);
        rt.RunFrames(3);
        Assert.Empty(log);

        go.SetActive(true);
        Assert.Equal(["Sleeper.Awake", "Sleeper.OnEnable"], log);
        rt.Tick(0.02f);
        // Index 2 follows Awake and OnEnable, which ran inside SetActive; Start waited for the
        // frame.
        Assert.Equal("Sleeper.Start", log[2]);
    }

    [Fact]
    public void Switching_a_component_off_stops_its_callbacks_and_on_again_does_not_restart_it()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        var r = Recorder.Attach(rt.ActiveScene.CreateObject("R"), log);
        rt.Tick(0.02f);
        log.Clear();

        r.Enabled = false;
        rt.Tick(0.02f);
        r.Enabled = true;
        rt.Tick(0.02f);
        // The frame spent switched off leaves no entry between OnDisable and OnEnable.
        Assert.Equal(["R.OnDisable", "R.OnEnable", "R.FixedUpdate", "R.Update", "R.LateUpdate"], log);
    }

    [Fact]
    public void Destroying_a_parent_destroys_children_first_at_the_end_of_the_frame()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        var parent = rt.ActiveScene.CreateObject("P");
        var child = rt.ActiveScene.CreateObject("C", parent.Transform);
        Recorder.Attach(parent, log);
        var childRecorder = Recorder.Attach(child, log);
        rt.Tick(0.02f);
        log.Clear();

        parent.Destroy();
        // Destroy has only been requested so far, so the child still counts as alive and takes
        // part in the next frame.
        Assert.False(child.IsDestroyed);
        Assert.NotNull(childRecorder.Alive());
        rt.Tick(0.02f);
        // Teardown goes child by child before the parent, and each object gets OnDisable and then
        // OnDestroy.
        Assert.Equal(["P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
                      "C.OnDisable", "C.OnDestroy", "P.OnDisable", "P.OnDestroy"], log);
        Assert.Null(childRecorder.Alive());
        Assert.Null(child.Alive());
        Assert.DoesNotContain(rt.Objects, o => o == parent || o == child);
    }
}
