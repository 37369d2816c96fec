/*
 * Each row builds one broken data folder inside a temporary DataDir, starts the built game on it
 * through GameProcess.Run with DISPLAY removed, and checks the exit code and the single line on
 * stderr. The switch on the situation text picks the folder passed as --data-dir and, for the two
 * rows that rest on permissions, a prefix that drops root. The same text later selects the path
 * the message must contain, so a row's wording and the code that matches it have to change
 * together.
 */
namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>
/// A data folder the game cannot write, or a store file it cannot read: the game says so in one
/// line and exits 1 before its window opens, and touches nothing.
/// </summary>
[Trait("Group", "Robustness")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class DataFolderRobustnessTests
{
    /// <summary>Permissions do not bind root: as root, the game runs as nobody in a user namespace.</summary>
    static string[]? Unprivileged => Environment.IsPrivilegedProcess ? ["unshare", "--user"] : null;

    [Theory]
    [InlineData("a file", "it is a file, not a folder")]
    [InlineData("a folder inside a file", "a part of the path is missing or is a file")]
    [InlineData("a path too long", "the path is too long")]
    [InlineData("a read-only folder", "permission denied")]
    [InlineData("an unreadable store file", "cannot read the store file")]
    [InlineData("a folder in place of the store file", "it is a folder, not a file")]
    public void The_game_names_the_folder_and_the_reason_and_exits_before_the_window(string situation, string reason)
    {
        using var data = new DataDir();
        string dir = data.Path;
        string store = data.File("store.json");
        byte[] storeBytes = "{ \"format\": \"rollmorph-store\", \"version\": 1, \"entries\": { \"Star\": { \"int\": 42 } } }\n"u8.ToArray();
        string[]? prefix = null;
        switch (situation)
        {
            case "a file":
                dir = data.File("plain");
                File.WriteAllText(dir, "");
                break;
            case "a folder inside a file":
                File.WriteAllText(data.File("plain"), "");
                dir = Path.Combine(data.File("plain"), "saves");
                break;
            case "a path too long":
                // 5000 characters in one name exceed both Linux limits, 255 bytes for a name and
                // 4096 for a path.
                dir = Path.Combine(data.Path, new string('d', 5000));
                break;
            case "a read-only folder":
                dir = data.File("locked");
                Directory.CreateDirectory(dir);
                // Read and execute for everyone, write for no one: the folder can be entered and
                // listed, but no file can be created in it.
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
                prefix = Unprivileged;
                break;
            case "an unreadable store file":
                File.WriteAllBytes(store, storeBytes);
                File.SetUnixFileMode(store, UnixFileMode.None);
                // Mode 0777 lets the unprivileged user enter and write the folder, which leaves
                // the file's own mode as the only obstacle.
                File.SetUnixFileMode(dir, (UnixFileMode)0b111_111_111);
                prefix = Unprivileged;
                break;
            case "a folder in place of the store file":
                Directory.CreateDirectory(store);
                break;
        }

        // Windowed, and with no display: the data folder is checked before any window is tried.
        var run = GameProcess.Run(["--frames", "2", "--data-dir", dir], prefix, new Dictionary<string, string?> { ["DISPLAY"] = null });

        Assert.True(run.Code == 1, run.ToString());
        string line = Assert.Single(run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("rollmorph: ", line);
        Assert.Contains(reason, line);
        // The overlong path is shortened in the message, so only its tail can be matched. The two
        // rows with "store" in their text must name the store file, the others the folder itself.
        Assert.Contains(situation == "a path too long" ? "...dddd" : situation.Contains("store") ? store : dir, line);
        Assert.True(line.Length < 300, line);
        Assert.DoesNotContain("window", run.Output, StringComparison.OrdinalIgnoreCase);

        if (situation == "an unreadable store file")
        {
            // Mode None would stop this test from reading the file too, unless it runs as root, so
            // access is restored before the bytes are compared.
            File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(storeBytes, File.ReadAllBytes(store));
        }
        Assert.Empty(Directory.GetFiles(data.Path, "store.corrupt-*"));
    }
}
