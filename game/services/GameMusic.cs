using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The music resources by path. Each of the game's tracks is made by our own code from a recipe
/// (<see cref="MusicRecipes"/>) into a looping stereo clip held as 16-bit samples, on a background
/// task, when first asked for, and held until the audio service lets it go (<see cref="KeepOnly"/>);
/// a path without a recipe is looked for as a WAV file "audio/PATH.wav" under the content folder
/// (read off the main thread too; a path that leaves the content folder is refused). Any other
/// path gives no track, which plays as silence.
/// </summary>
public static class GameMusic
{
    // The resource paths of the game's own tracks (their rows are in MusicTracks).
    public const string Ocean = "Music/Ocean";
    public const string DesertSirens = "Music/Desert Sirens";
    public const string Halloween = "Music/Gathering_of_the_Dark_Hordes__1_Min_Loop";
    public const string TheGreatSandSea = "Music/The Great Sand Sea";
    public const string StoneBridge = "Music/09battle2";
    public const string Eldorado = "Music/05cave3";

    // Behind its own lock (the main thread and tests reach it); a plain dictionary, since letting go
    // of tracks walks it at the end of a fade, in play, where nothing may allocate.
    static readonly Dictionary<string, MusicTrack> tracks = new(StringComparer.Ordinal);
    static int making, changes;

    /// <summary>True while a track is being made or read in the background (its temporary arrays are still in use).</summary>
    public static bool IsMaking => Volatile.Read(ref making) > 0;

    /// <summary>
    /// Counts the tracks made and let go of so far: each leaves garbage behind (the arrays a track
    /// was made in, or its loop), a few megabytes of large arrays the collector keeps until told.
    /// </summary>
    public static int Changes => Volatile.Read(ref changes);

    static Task<AudioClip?> Make(Func<AudioClip?> work)
    {
        Interlocked.Increment(ref making);
        return Task.Run(() =>
        {
            try { return work(); }
            finally
            {
                Interlocked.Increment(ref changes);
                Interlocked.Decrement(ref making);
            }
        });
    }

    /// <summary>The paths that have a recipe, in the music table's order.</summary>
    public static IReadOnlyList<string> RecipePaths { get; } = MusicTracks.Rows.Where(r => r.Recipe is not null).Select(r => r.Path).ToArray();

    /// <summary>
    /// Lets go of every track but <paramref name="playing"/>, <paramref name="next"/> (either may be
    /// null) and those at the <paramref name="kept"/> paths: a track asked for again after this is
    /// made (or read) again. A clip still on a source stays alive through the source.
    /// </summary>
    public static void KeepOnly(MusicTrack? playing, MusicTrack? next, IReadOnlyList<string> kept)
    {
        lock (tracks)
            foreach (var (key, track) in tracks)
                if (!ReferenceEquals(track, playing) && !ReferenceEquals(track, next) && !Contains(kept, track.Path)
                    && tracks.Remove(key))
                    Interlocked.Increment(ref changes);
    }

    static bool Contains(IReadOnlyList<string> paths, string path)
    {
        for (int i = 0; i < paths.Count; i++)
            if (paths[i] == path) return true;
        return false;
    }

    /// <summary>
    /// For tests: puts a track of the caller's (one still being made, say) under a recipe path in
    /// place of ours, and gives back what was there so the test can put it back.
    /// </summary>
    internal static MusicTrack? Replace(string path, MusicTrack? track)
    {
        lock (tracks)
        {
            tracks.TryGetValue(path, out var old);
            if (track is null) tracks.Remove(path);
            else tracks[path] = track;
            return old;
        }
    }

    /// <summary>The track at a resource path, being made or ready; null when there is no such track.</summary>
    public static MusicTrack? Load(ContentLoader content, string path)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (MusicRecipes.Has(path))
            return GetOrAdd(path, () => new MusicTrack(path, Make(() => MusicRecipes.RenderCompact(path))));

        string file;
        try
        {
            file = content.PathOf("audio/" + path + ".wav");
        }
        catch (ArgumentException ex)
        {
            Log.Error($"Music '{path}' is refused: {ex.Message}");
            return null;
        }
        if (!File.Exists(file)) return null;
        return GetOrAdd(file, () => new MusicTrack(path, Make(() => AudioClip.FromWav(Path.GetFileName(path), File.ReadAllBytes(file), "audio/" + path + ".wav").ToCompact())));
    }

    static MusicTrack GetOrAdd(string key, Func<MusicTrack> make)
    {
        lock (tracks)
        {
            if (!tracks.TryGetValue(key, out var track)) tracks.Add(key, track = make());
            return track;
        }
    }
}
