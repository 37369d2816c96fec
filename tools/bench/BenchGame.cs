using System.Diagnostics;
using Rollmorph.Desktop;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Bench;

/// <summary>
/// What the benchmark cases that run the real game share: its runtime with the build list on a data
/// folder of the case's own, a run of window frames at the frame's own pace, and the cost of a run
/// of headless ticks.
/// </summary>
internal static class BenchGame
{
    /// <summary>The game's runtime with every scene of the build list; no log file, and with <paramref name="quiet"/> nothing on stderr either.</summary>
    public static Runtime Open(string dataDir, int? seed = null, bool quiet = true)
    {
        var runtime = new Runtime(new RuntimeOptions { DataDir = dataDir, LogToFile = false, LogToStderr = !quiet, RandomSeed = seed });
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        return runtime;
    }

    /// <summary>
    /// Loads <paramref name="level"/> and lets the pilot play it, ticked without drawing, until the ball
    /// has passed z = <paramref name="z"/> (at most 200 s of play). The pilot still holds the pointer:
    /// the caller takes it away once it has the frame it wants. Run <see cref="PilotProfile.Prepare"/> first.
    /// </summary>
    public static void PlayTo(Runtime runtime, string level, float z)
    {
        runtime.Pointer.Source = new LevelPilot(runtime);
        runtime.LoadSceneNow(level);
        for (int i = 0; i < 60 * 200 && !(ControllerBall._ControllerBall?.Body?.Position.Z > z); i++) runtime.Tick(1f / 60f);
    }

    /// <summary>
    /// Runs window frames for <paramref name="seconds"/> on the wall clock, each frame as long as the
    /// last one took (at most 0.1 s), as the game's own loop does uncapped: the frames run and the seconds taken.
    /// </summary>
    public static (int Frames, double Seconds) RunWindowFrames(FrameLoop loop, double seconds)
    {
        var clock = Stopwatch.StartNew();
        int n = 0;
        double last = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            double now = clock.Elapsed.TotalSeconds;
            loop.RunFrame((float)Math.Min(now - last, 0.1));
            last = now;
            n++;
        }
        return (n, clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Runs <paramref name="frame"/> <paramref name="frames"/> times (it gets the index of each): the
    /// mean milliseconds per frame, and the bytes this thread allocated per frame.
    /// </summary>
    public static (double TickMs, double BytesPerFrame) MeasureTicks(int frames, Action<int> frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) frame(i);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (ms, allocated / (double)frames);
    }
}
