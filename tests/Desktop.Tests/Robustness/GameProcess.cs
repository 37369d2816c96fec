using System.Diagnostics;

namespace Rollmorph.Desktop.Tests.Robustness;

/// <summary>The built game run as a child process, the way a player or a script starts it.</summary>
internal static class GameProcess
{
    public sealed record Result(int Code, string Stdout, string Stderr)
    {
        public string Output => Stderr + Stdout;
        public override string ToString() => $"exit {Code}; stderr: {Stderr}; stdout: {Stdout}";
    }

    /// <summary>Starts the game; <paramref name="prefix"/> runs it through another program (such as unshare).</summary>
    public static Process Start(IEnumerable<string> args, string[]? prefix = null, IDictionary<string, string?>? env = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Rollmorph.Desktop.dll");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var command = (prefix ?? []).Concat([dotnet, dll]).ToArray();
        var info = new ProcessStartInfo(command[0])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in command[1..].Concat(args)) info.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v is null) info.Environment.Remove(k); else info.Environment[k] = v;
        }
        return Process.Start(info)!;
    }

    public static Result Run(IEnumerable<string> args, string[]? prefix = null, IDictionary<string, string?>? env = null)
    {
        using var p = Start(args, prefix, env);
        return Wait(p);
    }

    /// <summary>Attempts of <see cref="RunWindowed"/> in all.</summary>
    public const int WindowAttempts = 3;

    /// <summary>
    /// Runs the windowed game, and runs it again (at most <see cref="WindowAttempts"/> times in all)
    /// only when it ended because no window could be opened: its own exit status and its one line.
    /// A display server can refuse a client now and then on a loaded machine; any other ending,
    /// a crash or a fault of the game included, is returned at once.
    /// </summary>
    public static Result RunWindowed(IEnumerable<string> args, IDictionary<string, string?>? env = null)
    {
        var list = args.ToList();
        Result run;
        int attempt = 0;
        do run = Run(list, env: env);
        while (++attempt < WindowAttempts && IsWindowUnavailable(run));
        return run;
    }

    /// <summary>The run ended because no window could be opened, and said so.</summary>
    public static bool IsWindowUnavailable(Result run)
        => run.Code == Program.WindowUnavailable && run.Stderr.Contains("The window cannot be opened: ", StringComparison.Ordinal);

    public static Result Wait(Process p)
    {
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not exit within 90 s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A fresh folder for one run's data, deleted with everything in it afterwards.</summary>
internal sealed class DataDir : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rollmorph-robust-" + Guid.NewGuid().ToString("N"));

    public DataDir() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string Log => System.IO.File.Exists(File("rollmorph.log")) ? System.IO.File.ReadAllText(File("rollmorph.log")) : "";

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
