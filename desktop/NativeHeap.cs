using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Sets up the C heap (glibc's malloc, which software GL, raylib and the runtime's own native parts
/// allocate from) for a game that loads large blocks once and then holds steady. By default glibc
/// raises its threshold for giving a block its own mapping each time such a block is freed, so after
/// the load's big temporary buffers every later texture, buffer and shader of up to that size lands
/// among the heap's freed pages and keeps them resident; and each of the ~60 threads that ever
/// allocates (software GL has one per core) gets an arena of its own that holds its freed space
/// apart. A fixed threshold hands blocks of 128 KB and more back to the system when they are freed,
/// and one arena shares the freed space: about 12 MB less resident in a level. The trim threshold
/// is fixed too, high enough that the blocks at the heap's top that come and go in play do not make
/// it shrink and grow again (at 4 MB it still did so some 20 times a second while the ball rolled,
/// each time faulting the pages in again). Call first thing in the process, before the window
/// starts software GL's threads. Elsewhere than glibc it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    public const int MapThresholdBytes = 128 * 1024;
    public const int TrimThresholdBytes = 16 * 1024 * 1024;
    public const int Arenas = 1;

    // glibc's mallopt parameters (malloc.h).
    const int TrimThreshold = -1, MapThreshold = -3, ArenaMax = -8;

    /// <summary>True when glibc took all three settings.</summary>
    public static bool Configure()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            // mallopt returns 1 on success; each setting is tried even if one is refused.
            bool map = Mallopt(MapThreshold, MapThresholdBytes) == 1;
            bool trim = Mallopt(TrimThreshold, TrimThresholdBytes) == 1;
            bool arenas = Mallopt(ArenaMax, Arenas) == 1;
            return map && trim && arenas;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false; // not glibc (musl has no mallopt): its own allocator's defaults hold
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int param, int value);
}
