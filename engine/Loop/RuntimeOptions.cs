namespace Rollmorph.Engine;

/// <summary>How a runtime is set up: where data and content live, headless or not, test switches.</summary>
public sealed class RuntimeOptions
{
    /// <summary>Folder of the key-value store and the log file; null: the per-user data folder.</summary>
    public string? DataDir { get; set; }

    /// <summary>Folder of the game's content (scenes, templates, texts, sounds); null: found beside the program.</summary>
    public string? ContentDir { get; set; }

    /// <summary>Seed of the game's random numbers; null: seeded from the clock.</summary>
    public int? RandomSeed { get; set; }

    /// <summary>Rethrow script errors instead of logging them and switching the component off (tests).</summary>
    public bool RethrowScriptErrors { get; set; }

    /// <summary>Write the log to a file in the data folder.</summary>
    public bool LogToFile { get; set; } = true;

    /// <summary>The first line the run writes to the log (the program's version, the date, its options): runs append to one file.</summary>
    public string? StartLine { get; set; }

    /// <summary>Write log lines to stderr (warnings and errors only while the log file is open).</summary>
    public bool LogToStderr { get; set; } = true;

    /// <summary>Settings given on the command line or by tests (the font path, the audio output, and so on).</summary>
    public Dictionary<string, string> Settings { get; } = new();

    /// <summary>The per-user data folder: $XDG_DATA_HOME/rollmorph, else ~/.local/share/rollmorph.</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "rollmorph");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "rollmorph");
    }
}
