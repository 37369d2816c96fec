using System.Diagnostics;
using System.Globalization;
using Rollmorph.Engine;
using Rollmorph.Game;

namespace Rollmorph.Desktop;

/// <summary>
/// Gives back the memory a scene load used up. Building a level, painting its textures and making
/// the music leave tens of megabytes of large temporary arrays behind, and the collector keeps the
/// space they held (the large-object heap is not compacted on its own), so a level would stay
/// about 90 MB bigger than it needs. After the first frame of each newly loaded scene (its objects
/// have started and its meshes and textures have been uploaded), and once no music is being made in
/// the background, one compacting collection that also hands the free space back to the system is
/// run. It costs a few tens of milliseconds, once per load, right after the load's own long frame
/// (or at the end of the game's first second, when the music is still being made), while the level
/// still waits for its first press. In play, after the music has made a track or let go of one
/// (the first time each automatic track comes, and when a level's own track ends: a few times a
/// session), the same collection (about 13 ms then) gives back what that left, which the collector
/// would otherwise keep until its allowance for large arrays runs out. Main thread.
/// </summary>
internal sealed class LoadGarbage : IDisposable
{
    readonly Runtime runtime;
    readonly Func<bool> busy;
    readonly Func<int> musicChanges;
    int musicChangesCollected;
    // The frame count when the scene waiting for its collection was loaded; null: none waits.
    long? loadedAt;

    /// <summary>The scene loaded before this is made (the host's first) counts as newly loaded.</summary>
    /// <param name="busy">True while loading work goes on in the background (null: the game's music being made).</param>
    /// <param name="musicChanges">Counts the music's tracks made and let go of (null: the game's music).</param>
    public LoadGarbage(Runtime runtime, Func<bool>? busy = null, Func<int>? musicChanges = null)
    {
        this.runtime = runtime;
        this.busy = busy ?? (static () => GameMusic.IsMaking);
        this.musicChanges = musicChanges ?? (static () => GameMusic.Changes);
        musicChangesCollected = this.musicChanges();
        loadedAt = runtime.Time.FrameCount;
        runtime.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Collections after a load run so far (for tests).</summary>
    public int Collections { get; private set; }

    /// <summary>Collections in play after a music change, run so far (for tests).</summary>
    public int MusicCollections { get; private set; }

    void OnSceneLoaded(Scene scene) => loadedAt = runtime.Time.FrameCount;

    /// <summary>
    /// After each frame, drawing included. A scene loads at the end of a frame, so the frame after
    /// it is the first the scene runs and draws; the collection follows that frame.
    /// </summary>
    public void EndFrame()
    {
        if (busy()) return;
        int changes = musicChanges();
        if (loadedAt is long at)
        {
            if (runtime.Time.FrameCount <= at) return;
            loadedAt = null;
            musicChangesCollected = changes;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Collections++;
        }
        else if (changes != musicChangesCollected)
        {
            musicChangesCollected = changes;
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            MusicCollections++;
        }
    }

    /// <summary>"Memory: resident 201 MB (peak 330 MB), managed heap 38 MB of 40 MB committed."</summary>
    public static string Describe()
    {
        using var self = Process.GetCurrentProcess();
        var info = GC.GetGCMemoryInfo();
        const double mb = 1024 * 1024;
        return string.Create(CultureInfo.InvariantCulture,
            $"Memory: resident {self.WorkingSet64 / mb:F0} MB (peak {self.PeakWorkingSet64 / mb:F0} MB), managed heap {info.HeapSizeBytes / mb:F0} MB of {info.TotalCommittedBytes / mb:F0} MB committed.");
    }

    public void Dispose() => runtime.SceneLoaded -= OnSceneLoaded;
}
