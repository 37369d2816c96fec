/*
 * Exercises KeyValueStore through real files in a temporary folder, mostly by writing with one
 * store, closing it and opening a second on the same path. Values become durable through Flush,
 * which hands them to a pending write; WaitForPendingWrites or Dispose must come before the file
 * is examined. The later tests damage the file, its folder or a leftover .tmp file and check what
 * survives, what is logged and what is set aside as store.corrupt-*.json. Stores that get a null
 * path serve the tests needing no file.
 */
namespace Rollmorph.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    /// <summary>
    /// Errors are still collected in ErrorLines; only the copy to stderr is off. Tests that count
    /// errors give each store its own log, so the lines can be tied to one opening.
    /// </summary>
    static EngineLog QuietLog() => new() { WriteToStderr = false };

    [Fact]
    public void A_new_store_reads_back_what_the_last_one_flushed()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        using (var store = new KeyValueStore(path, QuietLog()))
        {
            // The values are picked for what a text format can spoil: a float without an exact
            // binary form, an infinity that JSON has no number for, digits that must stay text,
            // and quotes, line breaks and non-ASCII letters in both key and text.
            store.SetInt("Life", -7);
            store.SetFloat("CameraSpeed", 0.1f);
            store.SetFloat("Far", float.PositiveInfinity);
            store.SetString("Score", "15");
            store.SetString("Odd \"key\" ünï", "line\nbreak \"quoted\" ✓");
            store.SetInt("Gone", 1);
            store.DeleteKey("Gone");
            store.Flush();
            // True means the pending writes succeeded; a failed save makes it false, as a later
            // test shows.
            Assert.True(store.WaitForPendingWrites());
        }

        var log = QuietLog();
        using var again = new KeyValueStore(path, log);
        Assert.Empty(log.ErrorLines);
        Assert.Equal(-7, again.GetInt("Life"));
        Assert.Equal(0.1f, again.GetFloat("CameraSpeed"));
        Assert.Equal(float.PositiveInfinity, again.GetFloat("Far"));
        Assert.Equal("15", again.GetString("Score"));
        Assert.Equal("line\nbreak \"quoted\" ✓", again.GetString("Odd \"key\" ünï"));
        Assert.False(again.HasKey("Gone"));
    }

    [Fact]
    public void Dispose_saves_the_last_flush_without_an_explicit_wait()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        var store = new KeyValueStore(path, QuietLog());
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("n", i);
            store.Flush();
        }
        store.Dispose();
        store.SetInt("n", 51);
        store.Flush(); // after close: written on the caller's thread

        using var again = new KeyValueStore(path, QuietLog());
        // Nothing waits or disposes between the last Flush and this reopening, so 51 has to be on
        // disk when that Flush returns.
        Assert.Equal(51, again.GetInt("n"));
    }

    [Fact]
    public void The_file_is_readable_json_with_typed_entries()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        using (var store = new KeyValueStore(path, QuietLog()))
        {
            store.SetInt("Life", 3);
            store.SetString("Score", "3");
            store.Flush();
        }
        string text = File.ReadAllText(path);
        // Line endings are evened out first so the check holds on either platform. It pins the
        // indentation too: two spaces per level, with "int" three levels deep. The type name
        // beside the value is what keeps the number 3 and the text "3" apart.
        Assert.Contains("\"Life\": {\n      \"int\": 3", text.Replace("\r\n", "\n"));
        Assert.Contains("\"text\": \"3\"", text);
    }

    [Fact]
    public void Absent_keys_and_reads_of_another_type_give_the_fallback()
    {
        using var store = new KeyValueStore(null, QuietLog());
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        Assert.Equal("", store.GetString("none"));
        Assert.Equal(5, store.GetInt("none", 5));

        store.SetInt("Life", 4);
        store.SetString("Score", "12");
        store.SetFloat("Speed", 1.5f);
        // Nothing is converted between types, not even the int 4 to a float or the text "12" to an
        // int.
        Assert.Equal("", store.GetString("Life"));
        Assert.Equal(0f, store.GetFloat("Life"));
        Assert.Equal(0, store.GetInt("Score"));
        Assert.Equal(9, store.GetInt("Speed", 9));
        Assert.True(store.HasKey("Life"));

        // A new type replaces the old value.
        store.SetString("Life", "four");
        // The int 4 is gone and not kept beside the new text, so the int read gives 0.
        Assert.Equal(0, store.GetInt("Life"));
        Assert.Equal("four", store.GetString("Life"));

        store.DeleteAll();
        Assert.False(store.HasKey("Score"));
    }

    /// <summary>
    /// The rows go from no content and a save cut off in mid-entry to sound JSON of the wrong
    /// shape: a list, a version written as text, and a version other than 1. The cut-off row
    /// already holds Life as 3, yet nothing is salvaged from a file that does not parse.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{ \"format\": \"rollmorph-store\", \"version\": 1, \"entries\": { \"Life\": { \"int\": 3 ")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{ \"format\": \"rollmorph-store\", \"version\": \"1\", \"entries\": {} }")]
    [InlineData("{ \"format\": \"rollmorph-store\", \"version\": 2, \"entries\": {} }")]
    public void A_corrupt_file_is_kept_aside_logged_once_and_the_store_starts_empty(string contents)
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        File.WriteAllText(path, contents);

        var log = QuietLog();
        using (var store = new KeyValueStore(path, log))
        {
            Assert.False(store.HasKey("Life"));
            var error = Assert.Single(log.ErrorLines);
            Assert.Contains(path, error);

            // The damaged file is moved, not copied: its contents sit unchanged under a name with
            // date and time, and the store's own path is free until the next save.
            var aside = Assert.Single(Directory.GetFiles(dir.Path, "store.corrupt-*.json"));
            Assert.Matches(@"store\.corrupt-\d{8}-\d{6}\.json$", aside);
            Assert.Equal(contents, File.ReadAllText(aside));
            Assert.False(File.Exists(path));

            store.SetInt("Life", 2);
            store.Flush();
        }

        var again = QuietLog();
        using var reopened = new KeyValueStore(path, again);
        // The save after the damage wrote a normal file, so reopening logs nothing.
        Assert.Empty(again.ErrorLines);
        Assert.Equal(2, reopened.GetInt("Life"));
    }

    [Fact]
    public void A_second_corrupt_file_in_the_same_second_does_not_overwrite_the_first()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        File.WriteAllText(path, "first");
        // Opening is enough to set the file aside; nothing has to be read or saved. The stamp in
        // the name goes down to the second only, so the second opening may well meet a name
        // already taken.
        using (new KeyValueStore(path, QuietLog())) { }
        File.WriteAllText(path, "second");
        using (new KeyValueStore(path, QuietLog())) { }

        // Select is lazy, so each assertion below reads the files again from the paths found here.
        var kept = Directory.GetFiles(dir.Path, "store.corrupt-*.json").Select(File.ReadAllText).OrderBy(t => t);
        Assert.True(kept.Count() >= 2);
        Assert.Contains("first", kept);
        Assert.Contains("second", kept);
    }

    [Fact]
    public void A_temp_file_left_by_a_killed_save_is_ignored_and_removed()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        using (var store = new KeyValueStore(path, QuietLog()))
        {
            store.SetInt("Life", 6);
            store.Flush();
        }
        // Stands for a save stopped halfway: the partial text is in the .tmp file beside the
        // store, whose own file is still complete.
        File.WriteAllText(path + ".tmp", "{ \"format\": \"rollmor");

        var log = QuietLog();
        using var again = new KeyValueStore(path, log);
        Assert.Empty(log.ErrorLines);
        Assert.Equal(6, again.GetInt("Life"));
        // Opening alone clears the leftover; no save takes place in between.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void A_failed_save_is_logged_and_does_not_throw()
    {
        using var dir = new TempFolder();
        // The store file's folder is a regular file, so no save can succeed.
        string blocker = dir.File("blocker");
        File.WriteAllText(blocker, "");
        var log = QuietLog();
        // Opening succeeds although the path runs through a regular file; the trouble shows up
        // only when saving.
        var store = new KeyValueStore(Path.Combine(blocker, "store.json"), log);
        store.SetInt("Life", 1);
        store.Flush();
        // The failure is reported by this result and the log. Flush before it and Dispose after it
        // must both return normally.
        Assert.False(store.WaitForPendingWrites());
        store.Dispose();
        Assert.NotEmpty(log.ErrorLines);
        Assert.Contains("Saving the store", log.ErrorLines[0]);
    }

    [Fact]
    public void A_bad_entry_costs_only_itself_and_the_mended_file_reads_clean()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        // Two sound entries enclose two bad ones: Life has a fraction where an int is required,
        // and B's text is a lone surrogate escape.
        const string contents = "{ \"format\": \"rollmorph-store\", \"version\": 1, \"entries\": { \"A\": { \"int\": 1 }, "
                                + "\"Life\": { \"int\": 3.5 }, \"B\": { \"text\": \"\\ud800\" }, \"C\": { \"float\": 2.5 } } }";
        File.WriteAllText(path, contents);

        var log = QuietLog();
        using (var store = new KeyValueStore(path, log))
        {
            Assert.Equal(1, store.GetInt("A"));
            Assert.Equal(2.5f, store.GetFloat("C"));
            Assert.False(store.HasKey("Life"));
            Assert.False(store.HasKey("B"));
            // Both dropped entries share one log line, each with its own reason.
            var error = Assert.Single(log.ErrorLines);
            Assert.Contains("\"Life\" (\"int\" is not a 32-bit integer)", error);
            Assert.Contains("\"B\" (its text is not valid Unicode text)", error);
            // The set-aside copy holds the full original, so the dropped entries can still be
            // recovered by hand.
            Assert.Equal(contents, File.ReadAllText(Assert.Single(Directory.GetFiles(dir.Path, "store.corrupt-*.json"))));
        }

        var again = QuietLog();
        using var reopened = new KeyValueStore(path, again);
        Assert.Empty(again.ErrorLines);
        Assert.Equal(1, reopened.GetInt("A"));
        // Still one copy: the first opening rewrote the file with the good entries, without any
        // Set or Flush from the caller, so the second found nothing to mend.
        Assert.Single(Directory.GetFiles(dir.Path, "store.corrupt-*.json"));
    }

    [Fact]
    public void A_store_file_that_cannot_be_read_is_left_as_it_is()
    {
        using var dir = new TempFolder();
        string path = dir.File("store.json");
        // A folder in the file's place makes reading fail whatever rights the test runs with.
        // Unlike damaged contents, this stops the constructor.
        Directory.CreateDirectory(path);
        var error = Assert.Throws<DataFolderException>(() => new KeyValueStore(path, QuietLog()));
        Assert.Contains(path, error.Message);
        Assert.True(Directory.Exists(path));
        // The folder itself is the only entry, so nothing was set aside and no temporary file was
        // left.
        Assert.Single(Directory.GetFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Keys_and_texts_beyond_what_a_file_may_hold_are_refused_when_set()
    {
        using var store = new KeyValueStore(null, QuietLog());
        // The limits are inclusive: one character over is refused by the setter itself, before any
        // save, while the last call uses both maximums and must simply not throw.
        Assert.Throws<ArgumentException>(() => store.SetInt(new string('k', KeyValueStore.MaxKeyLength + 1), 1));
        Assert.Throws<ArgumentException>(() => store.SetString("k", new string('t', KeyValueStore.MaxTextLength + 1)));
        store.SetString(new string('k', KeyValueStore.MaxKeyLength), new string('t', KeyValueStore.MaxTextLength));
    }
}
