using System.Runtime.InteropServices;
using Raylib_cs;
using Rollmorph.Engine;

namespace Rollmorph.Desktop;

/// <summary>
/// A developer's probe of what each batch of a frame costs the drawing thread: when set on the
/// <see cref="SceneRenderer"/>, every draw waits for the GL before and after it and charges the main
/// thread's processor time between to the batch (its mesh, copies and shader variant). The waits
/// change how the GL overlaps its work, so the sum is above the real pass; the split is what it is for.
/// Bench only. Main thread.
/// </summary>
internal sealed partial class BatchProbe
{
    public readonly record struct Sample(string Mesh, int Copies, int Triangles, bool Shadow, string Variant, double Microseconds);

    readonly List<Sample> samples = new();
    long start;

    public IReadOnlyList<Sample> Samples => samples;

    public void Clear() => samples.Clear();

    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        GlNative.Finish();
        start = ThreadNanos();
    }

    public void End(Rollmorph.Engine.Mesh mesh, int copies, bool shadow, string variant)
    {
        GlNative.Finish();
        samples.Add(new Sample(mesh.Name, copies, mesh.TriangleCount * copies, shadow, variant, (ThreadNanos() - start) / 1000.0));
    }

    static long ThreadNanos() => clock_gettime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds; public long Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
