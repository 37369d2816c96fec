using Rollmorph.Tests;

namespace Rollmorph.Game.Tests.Profile;

/// <summary>
/// The reads and writes of lives and stars a pickup makes (each stamps the shared checksum entry
/// and flushes the store) allocate nothing once the values have been seen, and stay verifiable.
/// </summary>
public sealed class ProfileAllocationTests : IDisposable
{
    readonly ProfileRuntime rt = new();

    [Fact]
    public void Protected_reads_and_writes_allocate_nothing_once_warm()
    {
        classProcedures.SaveSafeLife(3);
        void Pickup(int i)
        {
            classProcedures.SaveSafeStar(i % 4);
            classProcedures.GetSafeStar();
            classProcedures.GetSafeLife();
            classProcedures.GetSafeStar();
        }
        for (int i = 0; i < 8; i++) Pickup(i);
        long bytes = ThreadAllocations.During(() => { for (int i = 0; i < 200; i++) Pickup(i); });
        Assert.Equal(0, bytes);
        Assert.Equal(3, classProcedures.GetSafeStar());
        Assert.Empty(rt.Runtime.Log.ErrorLines);
    }

    public void Dispose() => rt.Dispose();
}
