using System.Runtime.InteropServices;

namespace Rollmorph.Engine;

/// <summary>
/// Replaces a file's contents so that a crash at any moment leaves either the old file or the new
/// one, never a mix: write a temp file beside it, flush it to the disk, rename it over the old
/// file, then flush the folder so the rename itself is durable.
/// </summary>
internal static class AtomicFile
{
    /// <summary>The temp file used while replacing <paramref name="path"/>; a leftover one is stale.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    public static void Replace(string path, ReadOnlySpan<byte> contents)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string temp = TempPathOf(full);
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temp, full, overwrite: true);
        FlushDirectory(dir);
    }

    /// <summary>Best effort: on Unix a rename reaches the disk only when its folder is flushed.</summary>
    static void FlushDirectory(string dir)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            int fd = Posix.open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            Posix.fsync(fd);
            Posix.close(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static class Posix
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
