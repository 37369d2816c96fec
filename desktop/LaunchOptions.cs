namespace Rollmorph.Desktop;

/// <summary>What the command line asked for. Filled by the command-line parser.</summary>
public sealed class LaunchOptions
{
    /// <summary>The command line as given, for the log's start line.</summary>
    public IReadOnlyList<string> Arguments { get; set; } = [];
    /// <summary>Run without a window.</summary>
    public bool Headless { get; set; }
    /// <summary>Stop after this many frames; null: run until closed.</summary>
    public int? Frames { get; set; }
    /// <summary>Scene to start in.</summary>
    public string Scene { get; set; } = Game.GameLevels.MainScene;
    /// <summary>Read scenes, templates and the rest of the content from this folder instead of the copy beside the program.</summary>
    public string? ContentDir { get; set; }
    /// <summary>The pilot plays the level through the pointer, prints its result line and quits.</summary>
    public bool Autoplay { get; set; }
    /// <summary>Replaces the per-user data folder.</summary>
    public string? DataDir { get; set; }
    /// <summary>Save the last drawn frame as PNG here and exit (with <see cref="Frames"/>).</summary>
    public string? Screenshot { get; set; }
    /// <summary>Also write the sound mix to this WAV file.</summary>
    public string? AudioOut { get; set; }
    /// <summary>TTF font to use instead of the system's DejaVu Sans.</summary>
    public string? Font { get; set; }
    /// <summary>Multisample antialiasing (costly on software GL).</summary>
    public bool Antialias { get; set; }
    /// <summary>Seed of the game's random numbers.</summary>
    public int? Seed { get; set; }
    /// <summary>Frame-rate limit, frames a second, 0 for none; null: the stored setting (default 60 with vsync).</summary>
    public int? FpsLimit { get; set; }
    /// <summary>Window size at start.</summary>
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
}
