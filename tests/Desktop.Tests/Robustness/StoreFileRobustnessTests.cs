/*
 * Each case builds a damaged store.json, lets the headless game run two frames on it, and then
 * inspects what is left: the log, the copy set aside and the store the game wrote anew. The texts
 * Header, GoodHead, GoodTail and Footer join into one valid store, and WithBadEntry puts a single
 * bad entry in its middle. Cases maps a name to the file's maker and to whether the good entries
 * should survive, and that flag selects the values expected at the end.
 */
using System.Text;
using Rollmorph.Engine;

namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>
/// Malformed store files under the real game: every one lets the game start, is kept aside as it
/// was, is logged once, and costs only the entries that are bad.
/// </summary>
[Trait("Group", "Robustness")]
public class StoreFileRobustnessTests
{
    const string Header = "{\n  \"format\": \"rollmorph-store\",\n  \"version\": 1,\n  \"entries\": {\n";
    /// <summary>
    /// Ends with a comma while GoodTail does not. The two can therefore be joined directly, or with
    /// a bad entry and its own comma between them, and the JSON around that entry stays valid.
    /// </summary>
    const string GoodHead = "    \"FirstBonus\": { \"int\": 1 },\n    \"GreenRoad\": { \"int\": 5 },\n";
    const string GoodTail = "    \"Score\": { \"text\": \"15\" },\n    \"Star\": { \"int\": 42 }";
    const string Footer = "\n  }\n}\n";

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);
    /// <summary>
    /// Works on bytes because some cases need sequences that are not valid UTF-8, which a string
    /// could not carry through the encoder.
    /// </summary>
    static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>The good entries with one bad one between them.</summary>
    static byte[] WithBadEntry(byte[] bad) => Join(Bytes(Header + GoodHead), bad, Bytes(",\n" + GoodTail + Footer));

    static byte[] Garbage(int length)
    {
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        var bytes = new byte[length];
        new Random(13).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Each case's file, and whether the good entries survive it (false: the file held nothing to trust).</summary>
    static readonly Dictionary<string, (Func<byte[]> File, bool GoodSurvive)> Cases = new()
    {
        ["invalid UTF-8 in a text"] = (() => WithBadEntry(Join(Bytes("    \"Life\": { \"text\": \"a"), [0xFF], Bytes("b\" }"))), true),
        ["invalid UTF-8 in a key"] = (() => WithBadEntry(Join(Bytes("    \"Li"), [0xC3, 0x28], Bytes("\": { \"int\": 3 }"))), true),
        ["a lone surrogate in a text"] = (() => WithBadEntry(Bytes("    \"Life\": { \"text\": \"\\ud800\" }")), true),
        ["a lone surrogate in a key"] = (() => WithBadEntry(Bytes("    \"\\udc00Life\": { \"int\": 3 }")), true),
        ["an int out of range"] = (() => WithBadEntry(Bytes("    \"Life\": { \"int\": 99999999999 }")), true),
        ["an int written as text"] = (() => WithBadEntry(Bytes("    \"Life\": { \"int\": \"5\" }")), true),
        ["a null entry"] = (() => WithBadEntry(Bytes("    \"Life\": null")), true),
        ["an entry with two fields"] = (() => WithBadEntry(Bytes("    \"Life\": { \"int\": 1, \"text\": \"1\" }")), true),
        ["an entry of another kind"] = (() => WithBadEntry(Bytes("    \"Life\": { \"list\": [1, 2] }")), true),
        ["a key with terminal escapes"] = (() => WithBadEntry(Bytes("    \"Li\\u001b[31mfe\\n\": { \"int\": [3] }")), true),
        ["a key twice"] = (() => Bytes(Header + GoodHead + GoodTail + ",\n    \"Star\": { \"int\": 7 }" + Footer), true),
        ["a 50 MB text"] = (() => WithBadEntry(Bytes("    \"Huge\": { \"text\": \"" + new string('a', 50 << 20) + "\" }")), true),
        ["a file cut short"] = (() => Bytes(Header + GoodHead + GoodTail + ",\n    \"Life\": { \"in"), true),
        ["garbage after the end"] = (() => Join(Bytes(Header + GoodHead + GoodTail + Footer), Garbage(64)), true),
        ["the version as text"] = (() => Bytes(Header.Replace("\"version\": 1", "\"version\": \"1\"") + GoodHead + GoodTail + Footer), false),
        ["another format"] = (() => Bytes(Header.Replace("rollmorph-store", "other") + GoodHead + GoodTail + Footer), false),
        ["random bytes"] = (() => Garbage(4096), false),
        ["an empty file"] = (() => [], false),
        ["a list at the top"] = (() => Bytes("[1, 2, 3]"), false),
    };

    /// <summary>
    /// Only the names become test data. The contents are made inside the test, so listing the cases
    /// does not build the 50 MB file.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void The_game_starts_keeps_the_file_aside_and_keeps_the_good_entries(string name)
    {
        var (makeFile, goodSurvive) = Cases[name];
        using var data = new DataDir();
        string store = data.File("store.json");
        byte[] original = makeFile();
        File.WriteAllBytes(store, original);

        var run = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", data.Path]);

        Assert.True(run.Code == 0, run.ToString());
        // "   at " starts a line of a .NET stack trace, so an exception dumped to the terminal
        // fails the test even when the exit code is 0.
        Assert.DoesNotContain("   at ", run.Output);
        var storeErrors = data.Log.Split('\n').Where(l => l.Contains("ERROR") && l.Contains("store file")).ToList();
        Assert.True(storeErrors.Count == 1, $"store errors logged: {string.Join(" | ", storeErrors)}");
        // One case has an escape character in its key; the log line must not carry it raw, or it
        // would act on the terminal that shows the log.
        Assert.DoesNotContain('\u001b', storeErrors[0]);

        var aside = Assert.Single(Directory.GetFiles(data.Path, "store.corrupt-*.json"));
        // Compared as spans, which is quick for the 50 MB case and keeps the contents out of the
        // failure message.
        Assert.True(original.AsSpan().SequenceEqual(File.ReadAllBytes(aside)), "the file kept aside is not the original");

        // The store is reopened with the engine's own reader, and an empty error list shows that
        // what the game saved is well formed again.
        var log = new EngineLog { WriteToStderr = false };
        using var after = new KeyValueStore(store, log);
        Assert.Empty(log.ErrorLines);
        // An empty store is a first start: the game grants its first-start stars.
        if (goodSurvive) Assert.Equal(42, after.GetInt("Star"));
        else Assert.NotEqual(42, after.GetInt("Star"));
        // 5 comes from GoodHead and "15" below from GoodTail, so entries on both sides of the bad
        // one are checked. Where nothing survives, the missing keys read as 0 and "". In the case
        // of a key given twice, Star must be 42, so the first value wins over the later 7.
        Assert.Equal(goodSurvive ? 5 : 0, after.GetInt("GreenRoad"));
        Assert.Equal(goodSurvive ? "15" : "", after.GetString("Score"));
        Assert.False(after.HasKey("Huge"));
        Assert.Equal("EN", after.GetString("Language")); // the game went on to save its own settings
    }
}
