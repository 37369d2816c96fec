/*
 * Every protected group writes its digest to one shared store entry, so the entry reflects
 * whichever group was touched last. The constructor writes a configuration with a known key and
 * then opens the profile on it, after which the tests call the static profile methods and read the
 * entry back from the store.
 */
using Rollmorph.Game;

namespace Rollmorph.Game.Tests.Profile;

/// <summary>Checksums against digests worked out outside the game, with the test key "TestKey42" from a test content folder.</summary>
public class ChecksumTests : IDisposable
{
    const string TestKey = "TestKey42";
    /// <summary>
    /// The key is used twice: in the name of this entry and at the end of the digested text.
    /// </summary>
    const string Entry = "CHECKSUM" + TestKey;
    /// <summary>
    /// A fresh folder for each test, as xUnit constructs the class anew for every one.
    /// </summary>
    readonly string content = Path.Combine(Path.GetTempPath(), "rollmorph-content-" + Guid.NewGuid().ToString("N"));
    readonly ProfileRuntime rt;

    public ChecksumTests()
    {
        // The configuration must be on disk before the profile runtime is opened on the folder.
        // The doubled braces stand for single ones in the interpolated text.
        Directory.CreateDirectory(Path.Combine(content, "config"));
        File.WriteAllText(Path.Combine(content, "config", "profile.json"), $"{{ \"checksumKey\": \"{TestKey}\" }}");
        rt = new ProfileRuntime(content);
    }

    public void Dispose()
    {
        // The runtime is closed before the folder it was opened on is deleted.
        rt.Dispose();
        Directory.Delete(content, recursive: true);
    }

    [Fact]
    public void The_entry_holds_the_checksum_of_the_group_written_or_read_last()
    {
        classProcedures.SaveSafeScore(15);
        Assert.Equal("afecbe8f3b86cc6c84f15b33b13f4be4", rt.Store.GetString(Entry)); // MD5 of "Score:15TestKey42"

        // An integer value's text read is empty, so the star group digests "Star:TestKey42".
        classProcedures.SaveSafeLife(3);
        classProcedures.SaveSafeStar(20);
        Assert.Equal("2217acadff6fb62958a3a22e911914f6", rt.Store.GetString(Entry));

        // Reading a group rewrites the entry too, here from the star digest to the life digest.
        Assert.Equal(3, classProcedures.GetSafeLife());
        Assert.Equal("e747d4caa38b9ef9290e7171f15bc55b", rt.Store.GetString(Entry)); // "Life:TestKey42"
        Assert.Empty(rt.Runtime.Log.ErrorLines);
    }

    [Fact]
    public void A_group_covers_its_keys_in_order_and_tells_when_they_changed()
    {
        rt.Store.SetString("A", "x");
        // Constructing the group already stores its digest, with no call to Save.
        var group = new SafePlayerPrefs(TestKey, ["A", "B"]); // B absent: "A:xB:TestKey42"
        Assert.Equal("674e15b2b25574eae359a0c119f1bace", rt.Store.GetString(Entry));
        // Despite its name, HasBeenEdited returns true while the stored digest still matches the
        // values, and false once a value or the entry has changed.
        Assert.True(group.HasBeenEdited());

        rt.Store.SetString("B", "");
        Assert.True(group.HasBeenEdited()); // an empty text digests like an absent key
        rt.Store.SetString("A", "y");
        Assert.False(group.HasBeenEdited());
        group.Save();
        Assert.True(group.HasBeenEdited());

        rt.Store.SetString(Entry, rt.Store.GetString(Entry).ToUpperInvariant());
        Assert.False(group.HasBeenEdited()); // the comparison is exact
        rt.Store.DeleteKey(Entry);
        Assert.False(group.HasBeenEdited());
    }

    [Fact]
    public void A_protected_write_is_flushed_to_the_file()
    {
        classProcedures.SaveSafeStar(7);
        // Writes reach the file in the background, so the file is read only once they have
        // finished.
        Assert.True(rt.Store.WaitForPendingWrites());
        string file = File.ReadAllText(Path.Combine(rt.DataDir, "store.json"));
        Assert.Contains("\"Star\"", file);
        // The digest seen for 20 stars as well: the value is an integer, so its text adds nothing.
        Assert.Contains("2217acadff6fb62958a3a22e911914f6", file);
    }
}
