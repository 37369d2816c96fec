/*
 * Pins down the order of callbacks within a frame by letting components append to one shared list
 * and comparing it after each Tick. Recorder logs the lifecycle callbacks and Ticker adds a
 * routine, so starts, physics steps, updates, routines, late updates and destruction can be placed
 * against each other. The other tests cover the cap on steps in a long frame and components added
 * in mid-frame.
 */
namespace Rollmorph.Engine.Tests.Core;

public class FrameOrderTests
{
    /// <summary>Logs a line from a routine started in Start, once per frame.</summary>
    sealed class Ticker : Component
    {
        /// <summary>
        /// Must be set before the first Tick, since Start runs the routine, which writes here.
        /// </summary>
        public List<string> Log = null!;

        /// <summary>
        /// StartRoutine runs the body at once up to its first wait, so the first "A.Routine" comes
        /// straight after "A.Start" and not in the routine phase.
        /// </summary>
        protected internal override void Start() => StartRoutine(EveryFrame());

        IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                Log.Add($"{Name}.Routine");
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void A_frame_runs_starts_then_steps_then_updates_then_routines_then_late_updates_then_destruction()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        var a = rt.ActiveScene.CreateObject("A");
        var b = rt.ActiveScene.CreateObject("B");
        var ra = Recorder.Attach(a, log);
        a.AddComponent<Ticker>().Log = log;
        Recorder.Attach(b, log);
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], log);

        log.Clear();
        rt.Tick(0.04f); // two physics steps of 0.02 s
        // Starts go object by object, while fixed updates go step by step: both objects finish
        // step one before either begins step two.
        Assert.Equal([
            "A.Start", "A.Routine", "B.Start",
            "A.FixedUpdate", "B.FixedUpdate", "A.FixedUpdate", "B.FixedUpdate",
            "A.Update", "B.Update",
            "A.LateUpdate", "B.LateUpdate"], log);
        Assert.Equal((2, 2L), (rt.Time.StepsThisFrame, rt.Time.StepCount));

        // A destroys B in its update: B still takes part in the rest of the frame, then goes.
        bool aliveDuringFrame = false;
        ra.OnUpdate = _ => { b.Destroy(); aliveDuringFrame = b.Alive() is not null && rt.Find("B") == b; };
        log.Clear();
        rt.Tick(0.02f);
        Assert.Equal([
            "A.FixedUpdate", "B.FixedUpdate",
            "A.Update", "B.Update",
            "A.Routine",
            "A.LateUpdate", "B.LateUpdate",
            "B.OnDisable", "B.OnDestroy"], log);
        Assert.True(aliveDuringFrame);
        Assert.Null(b.Alive());
        Assert.Null(rt.Find("B"));

        // The hook would otherwise run again and call Destroy on B a second time.
        ra.OnUpdate = null;
        log.Clear();
        rt.Tick(0.02f);
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.Routine", "A.LateUpdate"], log);
    }

    [Fact]
    public void A_long_frame_runs_at_most_the_step_cap_and_drops_the_backlog()
    {
        using var rt = LoopRuntime.WithScene();
        // 0.25 s holds 12 whole steps of 0.02 s, more than the cap allows.
        rt.Tick(0.25f);
        Assert.Equal(rt.Time.MaxStepsPerFrame, rt.Time.StepsThisFrame);
        // 1 ms is too short for a step of its own, so a step here could only come from backlog
        // carried over.
        rt.Tick(0.001f);
        Assert.Equal(0, rt.Time.StepsThisFrame);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_and_updates_from_the_next_frame()
    {
        using var rt = LoopRuntime.WithScene();
        var log = new List<string>();
        // The spawner gets a separate list, so log holds just the entries of the late object and
        // the marker.
        var spawner = Recorder.Attach(rt.ActiveScene.CreateObject("Spawner"), new List<string>());
        rt.Tick(0.02f);
        spawner.OnUpdate = self =>
        {
            self.OnUpdate = null;
            var late = rt.ActiveScene.CreateObject("Late");
            Recorder.Attach(late, log);
            log.Add("created");
        };
        rt.Tick(0.02f);
        // Awake and OnEnable run inside Attach, before "created" is added; Start and Update are
        // absent although the frame went on.
        Assert.Equal(["Late.Awake", "Late.OnEnable", "created"], log);

        log.Clear();
        rt.Tick(0.02f);
        Assert.Equal(["Late.Start", "Late.FixedUpdate", "Late.Update", "Late.LateUpdate"], log);
    }
}
