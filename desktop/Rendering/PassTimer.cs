using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>The parts of a frame that <see cref="PassTimer"/> times, in drawing order.</summary>
internal enum FramePass { Tick, Shadow, Opaque, Sky, Transparent, Particles, Widgets, Swap }

/// <summary>
/// A developer's probe of where a frame's time goes: set ROLLMORPH_FRAME_STATS=N and every N frames
/// the log gets the mean milliseconds of each pass and the draw counts. Each lap waits for the GPU
/// to finish (so the time lands on the pass that queued the work), which slows the frame a little;
/// off by default. Allocates only the one log line per report. Main thread.
/// </summary>
internal sealed partial class PassTimer
{
    public const string EnvironmentVariable = "ROLLMORPH_FRAME_STATS";
    static readonly int PassCount = Enum.GetValues<FramePass>().Length;

    readonly int reportEvery;
    readonly long[] ticks = new long[PassCount];
    readonly long[] cpuTicks = new long[PassCount];
    readonly long[] mainTicks = new long[PassCount];
    long frameStart, lapStart, lapCpu, lapMain;
    long frameTicks;
    int frames;
    long draws, batches, triangles, shadowTriangles;

    public PassTimer(int reportEvery)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(reportEvery, 1);
        this.reportEvery = reportEvery;
    }

    /// <summary>A timer when the environment asks for one, else null.</summary>
    public static PassTimer? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        return int.TryParse(value, out int n) && n > 0 ? new PassTimer(n) : null;
    }

    public void BeginFrame()
    {
        frameStart = lapStart = Stopwatch.GetTimestamp();
        lapCpu = CpuNow();
        lapMain = MainThreadNow();
    }

    // This thread's processor time in nanoseconds: what a pass costs before software GL's worker threads take over.
    static long MainThreadNow() => clock_gettime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    const int ThreadCpuClock = 3;   // CLOCK_THREAD_CPUTIME_ID

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc", SetLastError = false)]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    // The process's processor time over all its threads (software GL's too), in TimeSpan ticks: under
    // a loaded machine it measures the work a pass costs where the wall clock also counts the waiting.
    static long CpuNow() => Environment.CpuUsage.TotalTime.Ticks;

    /// <summary>Charges the time since the last lap (or the frame's start) to <paramref name="pass"/>.</summary>
    public void Lap(FramePass pass)
    {
        if (pass != FramePass.Tick && pass != FramePass.Swap) FinishGpu();
        long now = Stopwatch.GetTimestamp();
        ticks[(int)pass] += now - lapStart;
        lapStart = now;
        long cpu = CpuNow();
        cpuTicks[(int)pass] += cpu - lapCpu;
        lapCpu = cpu;
        long main = MainThreadNow();
        mainTicks[(int)pass] += main - lapMain;
        lapMain = main;
    }

    /// <summary>Drops what was counted since the last report, so the next one covers only the frames from here (a benchmark's, after its warm-up).</summary>
    public void Restart()
    {
        Array.Clear(ticks);
        Array.Clear(cpuTicks);
        Array.Clear(mainTicks);
        frameTicks = draws = batches = triangles = shadowTriangles = 0;
        frames = 0;
    }

    public void Count(in RenderStats stats)
    {
        draws += stats.DrawCalls;
        batches += stats.InstancedBatches;
        triangles += stats.Triangles;
        shadowTriangles += stats.ShadowTriangles;
    }

    /// <summary>Ends the frame; every N frames writes the means to <paramref name="log"/> and starts over.</summary>
    public void EndFrame(EngineLog log)
    {
        frameTicks += Stopwatch.GetTimestamp() - frameStart;
        if (++frames >= reportEvery) Report(log);
    }

    /// <summary>Writes the means of the frames counted since the last report, if any, and starts over.</summary>
    public void Report(EngineLog log)
    {
        if (frames == 0) return;
        double ms(long t) => t * 1000.0 / Stopwatch.Frequency / frames;
        double cpu(long t) => t / (double)TimeSpan.TicksPerMillisecond / frames;
        double main(long t) => t / 1e6 / frames;
        log.Info($"frame {ms(frameTicks):F1} ms ({1000 / ms(frameTicks):F1} fps): tick {ms(ticks[0]):F1}, shadow {ms(ticks[1]):F1}, opaque {ms(ticks[2]):F1}, sky {ms(ticks[3]):F1}, transparent {ms(ticks[4]):F1}, particles {ms(ticks[5]):F1}, widgets {ms(ticks[6]):F1}, swap {ms(ticks[7]):F1}; "
                 + $"cpu ms over all threads: tick {cpu(cpuTicks[0]):F1}, shadow {cpu(cpuTicks[1]):F1}, opaque {cpu(cpuTicks[2]):F1}, sky {cpu(cpuTicks[3]):F1}, transparent {cpu(cpuTicks[4]):F1}, particles {cpu(cpuTicks[5]):F1}, widgets {cpu(cpuTicks[6]):F1}, swap {cpu(cpuTicks[7]):F1}; "
                 + $"main thread: tick {main(mainTicks[0]):F1}, shadow {main(mainTicks[1]):F1}, opaque {main(mainTicks[2]):F1}, sky {main(mainTicks[3]):F1}, transparent {main(mainTicks[4]):F1}, particles {main(mainTicks[5]):F1}, widgets {main(mainTicks[6]):F1}, swap {main(mainTicks[7]):F1}; "
                 + $"draws {draws / frames}, batches {batches / frames}, triangles {triangles / frames} (+{shadowTriangles / frames} shadow)");
        Restart();
    }

    static void FinishGpu()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
    }
}
