using System.Diagnostics;
using System.Globalization;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop;

/// <summary>
/// Once a newly loaded scene has settled (its shaders compiled, which software GL does in the first
/// second or two of drawing it, and no music being made in the background), hands the code pages
/// the load ran back to the system (<see cref="CodePages"/>), on a worker thread, so no frame waits
/// for it (it takes some 20-40 ms). Each scene load counts, so a level reached from the menus is
/// trimmed after its own load. The result is logged by the host's thread on a later frame (one line;
/// a failure only the first time); off Linux nothing is tried.
/// </summary>
internal sealed class SettledTrim : IDisposable
{
    /// <summary>How long a newly loaded scene runs before its pages are handed back.</summary>
    public static readonly TimeSpan DefaultDelay = TimeSpan.FromSeconds(3);

    readonly Runtime runtime;
    readonly Func<bool> busy;
    readonly Func<CodePages.Result> handBack;
    readonly TimeSpan delay;
    readonly bool enabled;
    readonly Stopwatch sinceLoad = Stopwatch.StartNew();
    Task<(CodePages.Result Result, double Ms)>? running;
    bool pending;
    bool failedOnce;

    /// <summary>The scene loaded before this is made (the host's first) counts as newly loaded.</summary>
    /// <param name="busy">True while loading work goes on in the background (null: the game's music being made).</param>
    /// <param name="handBack">The hand-back to run (null: <see cref="CodePages.HandBack"/>, Linux only).</param>
    /// <param name="delay">How long after a load (null: <see cref="DefaultDelay"/>).</param>
    public SettledTrim(Runtime runtime, Func<bool>? busy = null, Func<CodePages.Result>? handBack = null, TimeSpan? delay = null)
    {
        this.runtime = runtime;
        this.busy = busy ?? (static () => GameMusic.IsMaking);
        this.handBack = handBack ?? CodePages.HandBack;
        this.delay = delay ?? DefaultDelay;
        enabled = handBack is not null || OperatingSystem.IsLinux();
        pending = enabled;
        runtime.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Hand-backs finished and reported so far (for tests).</summary>
    public int Trims { get; private set; }

    void OnSceneLoaded(Scene scene)
    {
        pending = enabled;
        sinceLoad.Restart();
    }

    /// <summary>After each frame: reports a hand-back that finished, starts one once the scene has settled.</summary>
    public void EndFrame()
    {
        if (running is { IsCompleted: true } finished)
        {
            running = null;
            Report(finished);
        }
        if (!pending || running is not null || sinceLoad.Elapsed < delay || busy()) return;
        pending = false;
        running = Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            var result = handBack();
            return (result, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        });
    }

    void Report(Task<(CodePages.Result Result, double Ms)> task)
    {
        Trims++;
        string? error = task.IsFaulted ? task.Exception!.GetBaseException().Message : task.Result.Result.Error;
        if (error is not null)
        {
            if (!failedOnce) runtime.Log.Info($"Code pages not handed back: {error}.");
            failedOnce = true;
            return;
        }
        var (r, ms) = task.Result;
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Code pages handed back: {r.HandedBackMb:F0} MB of {r.Mappings} read-only file mappings in {ms:F0} ms{(r.Refused > 0 ? $" ({r.Refused} refused)" : "")}."));
    }

    /// <summary>Waits for a hand-back under way (a few tens of milliseconds at most).</summary>
    public void Dispose()
    {
        runtime.SceneLoaded -= OnSceneLoaded;
        try { running?.Wait(); }
        catch (AggregateException) { } // already reported as a failure, or not needed any more
    }
}
