/*
 * Tests how CodePages picks file mappings whose resident pages can be given back to the system,
 * and that doing so loses no data. The first test parses a fixed smaps listing and runs anywhere.
 * The other two map temporary files through libc, make their pages resident or private, call
 * HandBack and then look at the memory again; they return early outside Linux. Listed rescans this
 * process's own mappings, so its answer changes with every page touched or dropped.
 */
using System.Runtime.InteropServices;

namespace Rollmorph.Desktop.Tests;

public class CodePagesTests
{
    /// <summary>
    /// Each address line opens a mapping and the lines below it describe that mapping. Several
    /// entries differ from an accepted one in a single respect: the rw-p part has no anonymous
    /// pages and is ruled out by being writable, and liblocked.so only by the "lo" flag. Some
    /// entries have no VmFlags line, and one path contains a space; neither may stop a mapping from
    /// being kept.
    /// </summary>
    const string Listing = """
        7f0000000000-7f0000100000 r-xp 00000000 fd:00 1234    /usr/lib/libcode.so
        Size:               1024 kB
        Rss:                 600 kB
        Private_Dirty:         0 kB
        Anonymous:             0 kB
        Locked:                0 kB
        VmFlags: rd ex mr mw me
        7f0000100000-7f0000110000 r--p 00100000 fd:00 1234    /usr/lib/libcode.so
        Rss:                  64 kB
        Private_Dirty:        64 kB
        Anonymous:            64 kB
        VmFlags: rd mr mw me ac
        7f0000110000-7f0000120000 rw-p 00110000 fd:00 1234    /usr/lib/libcode.so
        Rss:                  64 kB
        Anonymous:             0 kB
        VmFlags: rd wr mr mw me ac
        7f0000200000-7f0000300000 r--s 00000000 fd:00 99      /usr/share/dotnet/Some.dll
        Rss:                 128 kB
        Shared_Dirty:          0 kB
        Anonymous:             0 kB
        VmFlags: rd sh mr me
        7f0000300000-7f0000400000 r-xs 00000000 00:01 77      /memfd:doublemapper (deleted)
        Rss:                 256 kB
        Anonymous:             0 kB
        7f0000400000-7f0000500000 r--s 00000000 00:05 0       /SYSV00000000 (deleted)
        Rss:                 256 kB
        7f0000500000-7f0000600000 r--p 00000000 fd:00 55      /usr/lib/libunused.so
        Rss:                   0 kB
        Anonymous:             0 kB
        7f0000600000-7f0000700000 r--p 00000000 fd:00 56      /usr/lib/liblocked.so
        Rss:                  32 kB
        Anonymous:             0 kB
        VmFlags: rd mr mw me lo
        7f0000700000-7f0000800000 r-xp 00000000 00:00 0
        Rss:                  16 kB
        Anonymous:            16 kB
        7f0000800000-7f0000900000 r--p 00000000 fd:00 57      /usr/lib/lib with space.so
        Rss:                   8 kB
        Anonymous:             0 kB
        """;

    [Fact]
    public void Only_resident_read_only_file_mappings_with_no_page_of_their_own_are_handed_back()
    {
        // In the first expected range, the length 0x100000 is end minus start, 600 is the Rss in
        // kB, 1234 the inode, and 0xfd and 0 the two hexadecimal halves of the device "fd:00".
        var found = CodePages.Clean(new StringReader(Listing));
        // Kept: the relocated (written) part, the writable part, the runtime's code mapping, a shared
        // image, a mapping with nothing resident, a locked one, anonymous code.
        Assert.Equal(
            [new CodePages.Range(0x7f0000000000, 0x100000, 600, 0, 1234, 0xfd, 0), new CodePages.Range(0x7f0000200000, 0x100000, 128, 0, 99, 0xfd, 0),
             new CodePages.Range(0x7f0000800000, 0x100000, 8, 0, 57, 0xfd, 0)],
            found);
    }

    [Fact]
    public void A_handed_back_page_reads_back_unchanged_and_a_written_copy_is_never_dropped()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(Path.GetTempPath(), "rollmorph-code-pages-" + Guid.NewGuid().ToString("N"));
        // Random content makes a page that came back zero-filled show up in the comparison.
        var bytes = new byte[2 * Page];
        Random.Shared.NextBytes(bytes);
        File.WriteAllBytes(file, bytes);
        int fd = Open(file, 0);
        Assert.True(fd >= 0);
        nint clean = Mmap(0, 2 * Page, ProtRead, MapPrivate, fd, 0);
        nint written = Mmap(0, 2 * Page, ProtRead | ProtWrite, MapPrivate, fd, 0);
        try
        {
            // A failed mmap returns -1, not a null pointer.
            Assert.NotEqual(-1, clean);
            Assert.NotEqual(-1, written);
            // Reading one byte faults the page in; with nothing resident the mapping would not be
            // listed at all.
            Assert.Equal(bytes[5], Marshal.ReadByte(clean, 5)); // resident now
            // Inverting the byte guarantees that it differs from the file, so a dropped copy would
            // show as the file's value at the end.
            Marshal.WriteByte(written, 7, (byte)~bytes[7]);    // a private copy of the page, like relocated data
            // Once read-only again, this mapping differs from the clean one only by its private
            // page, which is what must keep it off the list.
            Assert.Equal(0, Mprotect(written, 2 * Page, ProtRead));
            Assert.Contains(Listed(), r => r.Start == (ulong)clean);
            Assert.DoesNotContain(Listed(), r => r.Start == (ulong)written);

            var result = CodePages.HandBack();

            Assert.Null(result.Error);
            // The process's own libraries may be handed back too, so the exact count is not known.
            Assert.True(result.Mappings > 0);
            // This has to come before the copy below, which reads the pages and makes them
            // resident again.
            Assert.DoesNotContain(Listed(), r => r.Start == (ulong)clean); // nothing resident
            var back = new byte[2 * Page];
            Marshal.Copy(clean, back, 0, back.Length);
            Assert.Equal(bytes, back);
            Assert.Equal((byte)~bytes[7], Marshal.ReadByte(written, 7));
        }
        finally
        {
            Munmap(clean, 2 * Page);
            Munmap(written, 2 * Page);
            Close(fd);
            File.Delete(file);
        }
    }

    [Fact]
    public void Memory_mapped_where_a_listed_library_was_is_left_alone()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(Path.GetTempPath(), "rollmorph-code-pages-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(file, new byte[2 * Page]);
        int fd = Open(file, 0);
        nint at = Mmap(0, 2 * Page, ProtRead, MapPrivate, fd, 0);
        try
        {
            Assert.NotEqual(-1, at);
            _ = Marshal.ReadByte(at, 0);
            // Kept on purpose while the mapping changes underneath, so the entry is stale by the
            // time HandBack receives it.
            var listed = Listed().Single(r => r.Start == (ulong)at);
            // The library goes and fresh memory takes its place, holding data, before the hand-back reaches it.
            Assert.Equal(at, Mmap(at, 2 * Page, ProtRead | ProtWrite, MapPrivate | MapAnonymous | MapFixed, -1, 0));
            // Both the file and fresh anonymous memory hold zeros, so a 77 that survives proves
            // the page was not dropped.
            Marshal.WriteByte(at, 9, 77);
            // The new memory gets the same protection as the old mapping, so access rights alone
            // do not tell them apart.
            Assert.Equal(0, Mprotect(at, 2 * Page, ProtRead));

            var result = CodePages.HandBack([listed]);

            Assert.Equal(77, Marshal.ReadByte(at, 9));
            // Where the system can say what is mapped (Linux 6.11 on), the stale entry is refused outright;
            // before that its pages are only offered for reclaim, which keeps them.
            if (Environment.OSVersion.Version >= new Version(6, 11)) Assert.Equal((0, 1), (result.Mappings, result.Refused));
        }
        finally
        {
            Munmap(at, 2 * Page);
            Close(fd);
            File.Delete(file);
        }
    }

    static List<CodePages.Range> Listed()
    {
        using var smaps = new StreamReader("/proc/self/smaps");
        return CodePages.Clean(smaps);
    }

    /// <summary>
    /// ProtWrite and MapPrivate share the value 2 but go to different arguments of mmap. MapFixed
    /// makes mmap replace whatever already lies at the given address.
    /// </summary>
    const int Page = 4096, ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapFixed = 0x10, MapAnonymous = 0x20;

    [DllImport("libc", EntryPoint = "open")] static extern int Open(string path, int flags);
    [DllImport("libc", EntryPoint = "close")] static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "mmap")] static extern nint Mmap(nint address, nuint length, int prot, int flags, int fd, nint offset);
    [DllImport("libc", EntryPoint = "mprotect")] static extern int Mprotect(nint address, nuint length, int prot);
    [DllImport("libc", EntryPoint = "munmap")] static extern int Munmap(nint address, nuint length);
}
