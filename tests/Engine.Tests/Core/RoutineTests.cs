/*
 * Tests when routines resume, who owns them and what ends them. Steps is the common body: it logs
 * the frame number at its start and after each wait, so the expected arrays read as the frames in
 * which it ran. StartRoutine runs a body at once up to its first wait, and Tick or RunFrames then
 * drives the resumes. Frame numbers begin at 0 before the first Tick.
 */
namespace Rollmorph.Engine.Tests.Core;

public class RoutineTests
{
    /// <summary>Records the frame of every step of a routine: the start, then each resume.</summary>
    static IEnumerator<Wait> Steps(Runtime rt, List<long> frames, Wait wait, int count)
    {
        // A count of n gives n + 1 entries when the routine finishes: the start plus one per wait.
        for (int i = 0; i < count; i++)
        {
            frames.Add(rt.Time.FrameCount);
            yield return wait;
        }
        frames.Add(rt.Time.FrameCount);
    }

    sealed class Host : Component { }

    /// <summary>
    /// The caller takes over the runtime and has to dispose it, hence the using line after each
    /// call.
    /// </summary>
    static (Runtime Rt, Host Host) Setup()
    {
        var rt = LoopRuntime.WithScene();
        return (rt, rt.ActiveScene.CreateObject("Host").AddComponent<Host>());
    }

    [Theory]
    [InlineData(0.5f, new long[] { 1, 5, 9 })]   // 1/8 s frames: due at t >= 0.625, then 1.125
    [InlineData(0.2f, new long[] { 1, 3, 5 })]   // due at t >= 0.325 -> frame 3 (t = 0.375), then 0.575 -> frame 5
    [InlineData(0f, new long[] { 1, 2, 3 })]     // zero seconds still waits for the next frame
    public void Wait_seconds_resumes_in_the_first_frame_at_or_after_the_due_time(float seconds, long[] expected)
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var frames = new List<long>();
        // Puts the start at frame 1 and t = 0.125. Eighths of a second are exact in binary, so the
        // 0.5 s wait is due at exactly 0.625, the time of frame 5, and tests the "at" in "at or
        // after".
        rt.Tick(0.125f);
        host.StartRoutine(Steps(rt, frames, Wait.Seconds(seconds), 2));
        Assert.Equal([1L], frames); // ran at once up to its first wait
        rt.RunFrames(10, 0.125f);
        Assert.Equal(expected, frames);
    }

    [Fact]
    public void Wait_frame_resumes_in_the_next_frame_after_the_updates()
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var frames = new List<long>();
        var routine = host.StartRoutine(Steps(rt, frames, Wait.Frame, 3));
        Assert.True(routine.IsRunning);
        rt.RunFrames(5);
        Assert.Equal([0L, 1, 2, 3], frames);
        Assert.False(routine.IsRunning);
        // A finished routine must also leave the runtime's list, not merely stop running.
        Assert.Equal(0, rt.Routines.Count);
    }

    [Fact]
    public void A_destroyed_owner_ends_its_routines_but_deactivation_does_not()
    {
        using var rt = LoopRuntime.WithScene();
        var sleeper = rt.ActiveScene.CreateObject("Sleeper").AddComponent<Host>();
        var doomed = rt.ActiveScene.CreateObject("Doomed").AddComponent<Host>();
        var sleeperFrames = new List<long>();
        var doomedFrames = new List<long>();
        sleeper.StartRoutine(Steps(rt, sleeperFrames, Wait.Frame, 100));
        // The wait should outlast the first frame, at whose end the owner goes. With Wait.Frame
        // the routine would still be resumed once in that frame.
        var doomedRoutine = doomed.StartRoutine(Steps(rt, doomedFrames, Wait.Seconds(0.05f), 100));

        sleeper.GameObject.SetActive(false);
        doomed.DestroyObject();
        rt.RunFrames(10);

        // One entry from the start plus ten resumes, although the owner was inactive throughout.
        Assert.Equal(11, sleeperFrames.Count);
        Assert.Equal([0L], doomedFrames);
        Assert.False(doomedRoutine.IsRunning);
        Assert.Null(doomed.Alive());
    }

    sealed class Maker : Component
    {
        public List<long> Frames = new();
        /// <summary>
        /// The body reads the maker's fields, but its lifetime follows whichever component passes
        /// it to StartRoutine.
        /// </summary>
        public IEnumerator<Wait> Counting()
        {
            while (true)
            {
                Frames.Add(Runtime.Time.FrameCount);
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void A_routine_made_by_one_object_and_started_by_another_belongs_to_the_starter()
    {
        using var rt = LoopRuntime.WithScene();
        var maker = rt.ActiveScene.CreateObject("Maker").AddComponent<Maker>();
        var runner = rt.ActiveScene.CreateObject("Runner").AddComponent<Host>();
        var body = maker.Counting(); // made, not started: nothing runs yet
        Assert.Empty(maker.Frames);

        var routine = runner.StartRoutine(body);
        Assert.Same(runner.GameObject, routine.Owner);
        maker.DestroyObject();
        rt.RunFrames(2);
        // The maker is destroyed at the end of frame 1, yet frame 2 is logged, since the runner
        // owns the routine.
        Assert.Equal([0L, 1, 2], maker.Frames);

        // The starter's destruction takes effect at the end of the next frame, which still resumes it once.
        runner.DestroyObject();
        rt.RunFrames(3);
        Assert.Equal([0L, 1, 2, 3], maker.Frames);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void A_stopped_routine_is_not_resumed()
    {
        var (rt, host) = Setup();
        using var _ = rt;
        var frames = new List<long>();
        var routine = host.StartRoutine(Steps(rt, frames, Wait.Frame, 10));
        rt.Tick(1f / 60);
        rt.Routines.Stop(routine);
        rt.RunFrames(3);
        // Frame 0 is the start and frame 1 the single Tick; the three frames after Stop add
        // nothing.
        Assert.Equal([0L, 1], frames);
    }
}
