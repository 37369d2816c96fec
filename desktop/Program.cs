using System.Globalization;
using System.Reflection;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop;

/// <summary>
/// The game's entry point. Exit status: 0 after a normal end, 1 when content is broken, the data
/// folder cannot be written or the store file cannot be read, or the game failed; 2 for a bad command line (an unknown option, a bad value, an unknown start scene);
/// 3 when no window could be opened (no display, a display without OpenGL, one that refused the window).
/// </summary>
public static class Program
{
    public const int Success = 0;
    public const int Failure = 1;
    /// <summary>
    /// No window could be opened. A status of its own, so a script (or a test) can tell a display
    /// that was not there from a fault of the game, and try again on another display or later.
    /// </summary>
    public const int WindowUnavailable = 3;

    public static int Main(string[] args)
    {
        // Before anything starts native threads (the window's software GL has one per core).
        NativeHeap.Configure();
        return Run(args, Console.Out, Console.Error);
    }

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (parsed.Error is not null)
        {
            stderr.WriteLine($"rollmorph: {parsed.Error} (--help lists the options)");
            return CommandLine.UsageExitCode;
        }
        if (parsed.ShowHelp)
        {
            stdout.Write(CommandLine.Usage);
            return Success;
        }
        var options = parsed.Options;

        // Disposing the runtime saves the store and closes the log, also when the game fails.
        Runtime runtime;
        try { runtime = new Runtime(MakeRuntimeOptions(options)); }
        catch (DataFolderException ex)
        {
            stderr.WriteLine($"rollmorph: {ex.Message}");
            return Failure;
        }
        using var _ = runtime;
        try
        {
            SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
            SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
            GameSetup.Configure(runtime);
            if (!runtime.Scenes.Contains(options.Scene))
            {
                stderr.WriteLine($"rollmorph: --scene: no scene named '{CommandLine.Echo(options.Scene)}'; known scenes: {KnownScenes(runtime.Scenes.Names)}");
                return CommandLine.UsageExitCode;
            }
            LevelPilot? pilot = null;
            if (options.Autoplay)
            {
                pilot = new LevelPilot(runtime) { OnDone = line => { stdout.WriteLine(line); runtime.Log.Info(line); } };
                runtime.Pointer.Source = pilot;
            }
            runtime.LoadSceneNow(options.Scene);
            return options.Headless ? HeadlessHost.Run(runtime, options) : WindowHost.Run(runtime, options, pilot);
        }
        catch (SceneFileException ex)
        {
            stderr.WriteLine(ex.Message);
            return Failure;
        }
        catch (WindowUnavailableException ex)
        {
            runtime.Log.Error(ex.Message);
            return WindowUnavailable;
        }
        catch (Exception ex)
        {
            runtime.Log.Error($"The game stopped on an error: {ex}");
            return Failure;
        }
    }

    /// <summary>The scene names, each level group's run of levels written once ("GreenRoad1-9").</summary>
    internal static string KnownScenes(IEnumerable<string> names)
    {
        var parts = new List<string>();
        string? group = null;
        int first = 0, last = 0;
        void Flush()
        {
            if (group is not null) parts.Add(first == last ? $"{group}{first}" : $"{group}{first}-{last}");
            group = null;
        }
        foreach (var name in names)
        {
            var g = classProcedures.GenNameGroupLevel(name);
            if (g.Length > 0 && int.TryParse(name.AsSpan(g.Length), out int n) && n > 0)
            {
                if (g == group && n == last + 1) { last = n; continue; }
                Flush();
                (group, first, last) = (g, n, n);
                continue;
            }
            Flush();
            parts.Add(name);
        }
        Flush();
        return string.Join(", ", parts);
    }

    /// <summary>"Rollmorph 1.0.0 started 2026-12-25 09:30:00 +00:00; options: --headless --frames 5".</summary>
    internal static string StartLine(LaunchOptions options)
    {
        var assembly = typeof(Program).Assembly;
        string version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
                         ?? assembly.GetName().Version?.ToString() ?? "?";
        string given = options.Arguments.Count == 0 ? "none" : string.Join(' ', options.Arguments.Select(a => PrintableText.Of(a)));
        return string.Create(CultureInfo.InvariantCulture, $"Rollmorph {version} started {DateTimeOffset.Now:yyyy-MM-dd HH:mm:ss zzz}; options: {given}");
    }

    internal static RuntimeOptions MakeRuntimeOptions(LaunchOptions options)
    {
        var ro = new RuntimeOptions { DataDir = options.DataDir, ContentDir = options.ContentDir, RandomSeed = options.Seed, StartLine = StartLine(options) };
        if (options.Font is { } font) ro.Settings[SettingKeys.Font] = font;
        if (options.AudioOut is { } audio) ro.Settings[SettingKeys.AudioOut] = audio;
        return ro;
    }
}
