namespace Rollmorph.Desktop.Tests;

public class NativeHeapTests
{
    [Fact]
    public void On_glibc_the_C_heap_takes_every_setting()
    {
        // The settings fail quietly elsewhere; on glibc a wrong library or entry name would lose the saving unseen.
        if (!OperatingSystem.IsLinux() || !File.ReadAllText("/proc/self/maps").Contains("/libc.so.6", StringComparison.Ordinal)) return;
        Assert.True(NativeHeap.Configure());
    }
}
