using System.Globalization;
using System.Runtime.InteropServices;

namespace Rollmorph.Desktop;

/// <summary>
/// Hands the process's clean pages of read-only file mappings (the code and constant data of the
/// libraries: software GL's shader compiler above all, the runtime's, the game's assemblies) back
/// to the system's file cache. Loading a level runs a great deal of code that play never runs again
/// (compiling the shaders, reading the content, building the scene), and those pages would stay
/// counted in the game's resident memory for good. Dropped from the process's page tables, they stay
/// in the file cache until the system needs the memory; a page that is run again comes back from
/// there on its first touch (a minor fault, no disk read). Only mappings of files on disk that are
/// not writable and hold no page of their own (a private copy written once, such as relocated data)
/// are touched, so nothing is lost: each page reads back exactly as it was. Linux only.
/// </summary>
internal static partial class CodePages
{
    /// <summary>
    /// One mapping to hand back: its start address and length in bytes, its resident kB, and what it
    /// maps (the file's device and inode, the offset in it), to check it is still that mapping.
    /// </summary>
    public readonly record struct Range(ulong Start, ulong Length, long ResidentKb, ulong Offset = 0, ulong Inode = 0, uint DevMajor = 0, uint DevMinor = 0);

    /// <summary>
    /// The mappings of a <c>/proc/self/smaps</c> listing whose pages can be dropped and read back
    /// unchanged: a file on disk (not deleted, not a device, not memory-backed), not writable, with
    /// resident pages, none of them the process's own (Anonymous), dirty or locked.
    /// </summary>
    public static List<Range> Clean(TextReader smaps)
    {
        var found = new List<Range>();
        Range? current = null;
        bool eligible = false;
        string? line;
        while ((line = smaps.ReadLine()) is not null)
        {
            if (IsHeader(line, out var header, out eligible))
            {
                if (current is { } done) found.Add(done);
                current = eligible ? header : null;
                continue;
            }
            if (current is not { } range) continue;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon <= 0) continue;
            var key = line.AsSpan(0, colon);
            if (key.SequenceEqual("VmFlags"))
            {
                // Locked, I/O or raw-page mappings cannot be dropped.
                foreach (var flag in line[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (flag is "lo" or "io" or "pf" or "dd") { current = null; break; }
                continue;
            }
            long kb = Kilobytes(line.AsSpan(colon + 1));
            if (key.SequenceEqual("Rss")) current = range with { ResidentKb = kb };
            else if (kb != 0 && (key.SequenceEqual("Anonymous") || key.SequenceEqual("Private_Dirty")
                || key.SequenceEqual("Shared_Dirty") || key.SequenceEqual("Locked") || key.SequenceEqual("Swap")))
                current = null;
        }
        if (current is { } last) found.Add(last);
        found.RemoveAll(r => r.ResidentKb == 0);
        return found;
    }

    /// <summary>A mapping's header line ("start-end perms offset major:minor inode path"); eligible: a read-only file on disk.</summary>
    static bool IsHeader(string line, out Range range, out bool eligible)
    {
        range = default;
        eligible = false;
        int dash = line.IndexOf('-', StringComparison.Ordinal);
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        if (dash <= 0 || space <= dash
            || !ulong.TryParse(line.AsSpan(0, dash), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong end))
            return false;
        var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 5) return false;
        string perms = fields[1], device = fields[3];
        string path = fields.Length > 5 ? fields[5].Trim() : "";
        int colon = device.IndexOf(':', StringComparison.Ordinal);
        if (!ulong.TryParse(fields[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong offset)
            || !ulong.TryParse(fields[4], NumberStyles.None, CultureInfo.InvariantCulture, out ulong inode)
            || colon <= 0
            || !uint.TryParse(device.AsSpan(0, colon), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint major)
            || !uint.TryParse(device.AsSpan(colon + 1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint minor))
            return true;
        range = new Range(start, end - start, 0, offset, inode, major, minor);
        eligible = perms.Length == 4 && perms[1] != 'w' && inode != 0 && end > start
            && path.StartsWith('/') && !path.EndsWith(" (deleted)", StringComparison.Ordinal)
            && !path.StartsWith("/dev/", StringComparison.Ordinal) && !path.StartsWith("/memfd:", StringComparison.Ordinal);
        return true;
    }

    static long Kilobytes(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        if (value.EndsWith(" kB", StringComparison.Ordinal)) value = value[..^3];
        return long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    /// <summary>What a hand-back did: mappings and resident MB handed back, and the ones the system refused.</summary>
    public readonly record struct Result(int Mappings, double HandedBackMb, int Refused, string? Error);

    /// <summary>
    /// Reads this process's mappings and hands back the clean ones' pages. Just before each piece is
    /// dropped, the system is asked again what is mapped there (so a library unmapped meanwhile, and
    /// memory mapped in its place, is never touched); where it cannot say (a kernel before 6.11), the
    /// pages are only offered for reclaim, which never loses a page but leaves those that other
    /// processes map too. Any thread (15-35 ms). Off Linux, an error saying so.
    /// </summary>
    public static Result HandBack()
    {
        if (!OperatingSystem.IsLinux()) return new Result(0, 0, 0, "not on Linux");
        List<Range> ranges;
        try
        {
            using var smaps = new StreamReader("/proc/self/smaps");
            ranges = Clean(smaps);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Result(0, 0, 0, $"cannot read the process's mappings ({ex.Message})");
        }
        return HandBack(ranges);
    }

    /// <summary>Hands back the pages of <paramref name="ranges"/> (as <see cref="Clean"/> found them) that are still those mappings.</summary>
    internal static Result HandBack(IReadOnlyList<Range> ranges)
    {
        Microsoft.Win32.SafeHandles.SafeFileHandle maps;
        try
        {
            maps = File.OpenHandle("/proc/self/maps");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new Result(0, 0, 0, $"cannot read the process's mappings ({ex.Message})");
        }
        int done = 0, refused = 0;
        long kb = 0;
        string? error = null;
        using (maps)
        {
            int fd = (int)maps.DangerousGetHandle();
            bool canAsk = true;
            try
            {
                foreach (var r in ranges)
                {
                    // In pieces, so a thread mapping memory meanwhile (which waits while a piece is
                    // dropped) never waits long. Cold first, so the file cache gives these pages up
                    // before others when memory runs short.
                    bool ok = true;
                    for (ulong at = 0; at < r.Length && ok; at += PieceBytes)
                    {
                        nint address = (nint)(r.Start + at);
                        nuint length = (nuint)Math.Min(PieceBytes, r.Length - at);
                        var still = canAsk ? StillMapped(fd, r) : Mapped.Unknown;
                        if (still == Mapped.Unknown) canAsk = false;
                        if (still == Mapped.Changed) { ok = false; break; }
                        _ = Madvise(address, length, MadvCold);
                        ok = Madvise(address, length, still == Mapped.Same ? MadvDontNeed : MadvPageOut) == 0;
                    }
                    if (ok) { done++; kb += r.ResidentKb; }
                    else refused++;
                }
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                error = $"no madvise in the C library ({ex.Message})";
            }
        }
        return new Result(done, kb / 1024.0, refused, error);
    }

    enum Mapped { Same, Changed, Unknown }

    /// <summary>Whether <paramref name="r"/> is still the same read-only mapping of the same file (Linux 6.11's PROCMAP_QUERY).</summary>
    static Mapped StillMapped(int mapsFd, in Range r)
    {
        var q = new ProcmapQuery { Size = (ulong)Marshal.SizeOf<ProcmapQuery>(), QueryAddr = r.Start };
        if (Ioctl(mapsFd, ProcmapQueryRequest, ref q) != 0)
            return Marshal.GetLastPInvokeError() == Enoent ? Mapped.Changed : Mapped.Unknown;
        bool same = q.VmaStart == r.Start && q.VmaEnd == r.Start + r.Length && (q.VmaFlags & VmaWritable) == 0
            && q.Inode == r.Inode && q.VmaOffset == r.Offset && q.DevMajor == r.DevMajor && q.DevMinor == r.DevMinor;
        return same ? Mapped.Same : Mapped.Changed;
    }

    /// <summary>linux/fs.h's struct procmap_query.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct ProcmapQuery
    {
        public ulong Size, QueryFlags, QueryAddr, VmaStart, VmaEnd, VmaFlags, VmaPageSize, VmaOffset, Inode;
        public uint DevMajor, DevMinor, VmaNameSize, BuildIdSize;
        public ulong VmaNameAddr, BuildIdAddr;
    }

    // _IOWR('f', 17, struct procmap_query), its writable flag, and ENOENT (nothing mapped there).
    const uint ProcmapQueryRequest = 0xC0686611;
    const ulong VmaWritable = 2;
    const int Enoent = 2;

    const ulong PieceBytes = 1 << 20;

    // Linux's madvise advice values (asm-generic/mman-common.h).
    const int MadvDontNeed = 4, MadvCold = 20, MadvPageOut = 21;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(nint address, nuint length, int advice);

    [LibraryImport("libc", EntryPoint = "ioctl", SetLastError = true)]
    private static partial int Ioctl(int fd, nuint request, ref ProcmapQuery query);
}
