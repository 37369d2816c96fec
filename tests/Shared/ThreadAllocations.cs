using System.Runtime;

namespace Rollmorph.Tests;

/// <summary>
/// Counts the bytes the calling thread allocates while an action runs: the only count a test may
/// assert on, since other threads (the test runner, background writers, other tests) allocate at
/// any moment. The count is exact only with blocking collections (see tests/Directory.Build.props),
/// so it refuses to count under concurrent collection rather than give a count that flakes.
/// </summary>
public static class ThreadAllocations
{
    public static long During(Action action)
    {
        if (GCSettings.LatencyMode != GCLatencyMode.Batch)
            throw new InvalidOperationException(
                $"Allocation counts need blocking collections (latency mode {GCSettings.LatencyMode}); set ConcurrentGarbageCollection to false for this test project.");
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
