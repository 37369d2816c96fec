using System.Diagnostics;
using System.Globalization;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Levels;

/// <summary>
/// The level runner. With no argument it plays every level of the build list headless under the
/// pilot, one game process per level and as many at once as the machine has cores, each from its
/// own data folder holding a profile with the level's group open and the first-start grant (10
/// lives, 20 stars; the training panels switched off). It prints one line per level in build
/// order, "level name=GreenRoad3 finished=yes seconds=63.2 lives_spent=0 stars=2", then
/// "levels finished=N of M wall_seconds=…"; exit status 0 when every level was finished.
/// "check" only loads and validates every level file; "needs" lists the ball materials each level's
/// gates call for (see <see cref="Needs"/>). Names after the mode pick levels.
/// </summary>
public static class Program
{
    const int FrameLimit = 60 * 330;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "generate") return Generate(args.Skip(1).ToHashSet(StringComparer.Ordinal));
        bool check = args.Length > 0 && args[0] == "check", needs = args.Length > 0 && args[0] == "needs";
        var picked = args.Skip(check || needs ? 1 : 0).ToHashSet(StringComparer.Ordinal);
        var content = ContentLoader.FindDefaultRoot();
        var root = Path.Combine(Path.GetTempPath(), "rollmorph-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            var levels = LevelNames(content, root).Where(n => picked.Count == 0 || picked.Contains(n)).ToList();
            return check ? Check(content, root, levels) : needs ? Needs.Run(content, root, levels) : Play(content, root, levels);
        }
        finally
        {
            // ROLLMORPH_LEVELS_KEEP=1 keeps each run's data folder (its log) for a look afterwards.
            if (Environment.GetEnvironmentVariable("ROLLMORPH_LEVELS_KEEP") == "1") Console.WriteLine("data folders kept in " + root);
            else try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Writes the drafted levels (all, or those named) into content/scenes of the source tree and adds
    /// them to the build list in chain order. A draft overwrites the level file of its name: run it for
    /// new levels only, then edit the files by hand.
    /// </summary>
    static int Generate(HashSet<string> picked)
    {
        var content = FindSourceContent();
        foreach (var plan in Designs.All().Where(p => picked.Count == 0 || picked.Contains(p.Name)))
        {
            File.WriteAllText(Path.Combine(content, "scenes", plan.Name + ".json"), plan.Write());
            Console.WriteLine($"wrote content/scenes/{plan.Name}.json");
        }
        var buildPath = Path.Combine(content, "scenes", "build.json");
        var build = System.Text.Json.JsonSerializer.Deserialize<List<string>>(File.ReadAllText(buildPath), new System.Text.Json.JsonSerializerOptions { ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        var levels = GameLevels.Groups.SelectMany(g => Enumerable.Range(1, 9).Select(i => g.Name + i))
            .Where(n => File.Exists(Path.Combine(content, "scenes", n + ".json"))).ToList();
        var others = build.Where(n => !levels.Contains(n)).ToList();
        int at = others.IndexOf(GameLevels.SelectLevelsScene) + 1;
        others.InsertRange(at, levels);
        File.WriteAllText(buildPath, "// Scenes in build-index order: a scene's index is its position here.\n[" + string.Join(", ", others.Select(n => $"\"{n}\"")) + "]\n");
        Console.WriteLine($"build list: {others.Count} scenes, {levels.Count} levels");
        return 0;
    }

    /// <summary>The source tree's content folder (found by walking up from the working folder), not the copy beside the program.</summary>
    static string FindSourceContent()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Directory.Build.props")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("run it inside the source tree: no content folder found above the working folder");
    }

    static Runtime MakeRuntime(string content, string dataDir) => new(new RuntimeOptions
    {
        ContentDir = content, DataDir = dataDir, LogToFile = false, LogToStderr = false,
    });

    /// <summary>The level scenes of the build list, in its order.</summary>
    static List<string> LevelNames(string content, string root)
    {
        using var runtime = MakeRuntime(content, Path.Combine(root, "list"));
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        GameSetup.Configure(runtime);
        return runtime.Scenes.Names.Where(n => GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(n)) is not null).ToList();
    }

    static int Check(string content, string root, List<string> levels)
    {
        using var runtime = MakeRuntime(content, Path.Combine(root, "check"));
        SceneFiles.RegisterAssembly(typeof(Runtime).Assembly);
        SceneFiles.RegisterAssembly(typeof(GameSetup).Assembly);
        int broken = 0;
        foreach (var name in levels)
        {
            try { SceneFiles.Check(runtime, name); Console.WriteLine($"level name={name} valid=yes"); }
            catch (SceneFileException ex)
            {
                broken++;
                Console.WriteLine($"level name={name} valid=no");
                foreach (var e in ex.Errors) Console.WriteLine("  " + e);
            }
        }
        Console.WriteLine($"levels valid={levels.Count - broken} of {levels.Count}");
        return broken == 0 ? 0 : 1;
    }

    static int Play(string content, string root, List<string> levels)
    {
        var clock = Stopwatch.StartNew();
        var dirs = levels.ToDictionary(n => n, n => PrepareProfile(content, Path.Combine(root, n), n));
        var game = Path.Combine(AppContext.BaseDirectory, "Rollmorph.Desktop.dll");
        using var slots = new SemaphoreSlim(Environment.ProcessorCount);
        var runs = levels.Select(async name =>
        {
            await slots.WaitAsync();
            try { return await RunOne(game, content, dirs[name], name); }
            finally { slots.Release(); }
        }).ToList();
        int finished = 0;
        foreach (var run in runs)
        {
            var line = run.GetAwaiter().GetResult();
            if (line.Contains(" finished=yes ", StringComparison.Ordinal)) finished++;
            Console.WriteLine(line);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"levels finished={finished} of {levels.Count} wall_seconds={clock.Elapsed.TotalSeconds:0.0}"));
        return finished == levels.Count ? 0 : 1;
    }

    /// <summary>A data folder whose profile has the level's group open, the first-start grant given and the training panels off.</summary>
    static string PrepareProfile(string content, string dataDir, string level)
    {
        Directory.CreateDirectory(dataDir);
        using var runtime = MakeRuntime(content, dataDir);
        PilotProfile.Prepare(level);
        return dataDir;
    }

    static async Task<string> RunOne(string game, string content, string dataDir, string level)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { game, "--headless", "--autoplay", "--scene", level, "--data-dir", dataDir, "--content", content, "--seed", "7", "--frames", FrameLimit.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        string? result = null;
        while (await process.StandardOutput.ReadLineAsync() is { } line)
            if (line.StartsWith("level name=", StringComparison.Ordinal)) result = line;
        await process.WaitForExitAsync();
        var errors = await stderr;
        if (result is not null) return result;
        var why = errors.Split('\n').FirstOrDefault(l => l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("content/", StringComparison.Ordinal))?.Trim();
        return $"level name={level} finished=no seconds=0.0 lives_spent=0 stars=0 error=\"{why ?? $"exit status {process.ExitCode}"}\"";
    }
}
