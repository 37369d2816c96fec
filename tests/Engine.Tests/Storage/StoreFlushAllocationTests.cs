using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.Storage;

/// <summary>
/// A flush of a changed store (the profile flushes at every read of a protected value) allocates
/// nothing on the calling thread once its buffers have grown, and still writes what it was given.
/// </summary>
[Collection(AllocationCollection.Name)]
public class StoreFlushAllocationTests
{
    [Fact]
    public void Flushing_changed_values_allocates_nothing_once_warm_and_the_file_holds_the_last()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        var log = new EngineLog { WriteToStderr = false };
        using (var store = new KeyValueStore(path, log))
        {
            string[] texts = ["a1b2", "c3d4"];
            for (int i = 0; i < 40; i++) store.SetString("Text" + i, "value " + i);
            void Round(int i)
            {
                store.SetInt("Star", i);
                store.SetString("CHECKSUM", texts[i & 1]);
                store.SetFloat("Speed", i * 0.5f);
                store.Flush();
            }
            for (int i = 0; i < 20; i++) Round(i);
            long bytes = ThreadAllocations.During(() => { for (int i = 20; i < 220; i++) Round(i); });
            Assert.Equal(0, bytes);
            Assert.True(store.WaitForPendingWrites());
        }
        using var again = new KeyValueStore(path, log);
        Assert.Equal(219, again.GetInt("Star"));
        Assert.Equal("c3d4", again.GetString("CHECKSUM"));
        Assert.Equal("value 39", again.GetString("Text39"));
        Assert.Empty(log.ErrorLines);
    }
}
