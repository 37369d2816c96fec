using System.Collections.Concurrent;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The music resources by path. Each of the game's tracks is made by our own code from a recipe
/// (<see cref="MusicRecipes"/>) into a looping stereo clip held as 16-bit samples, on a background
/// task, once per process;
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

    static readonly ConcurrentDictionary<string, MusicTrack> tracks = new(StringComparer.Ordinal);
    static int making;

    /// <summary>True while a track is being made or read in the background (its temporary arrays are still in use).</summary>
    public static bool IsMaking => Volatile.Read(ref making) > 0;

    static Task<AudioClip?> Make(Func<AudioClip?> work)
    {
        Interlocked.Increment(ref making);
        return Task.Run(() =>
        {
            try { return work(); }
            finally { Interlocked.Decrement(ref making); }
        });
    }

    /// <summary>The paths that have a recipe, in the order they are made by <see cref="PrepareAll"/> (the music table's order).</summary>
    public static IReadOnlyList<string> RecipePaths { get; } = MusicTracks.Rows.Where(r => r.Recipe is not null).Select(r => r.Path).ToArray();

    /// <summary>Starts making every recipe track in the background (each once per process). Returns at once.</summary>
    public static void PrepareAll(ContentLoader content)
    {
        foreach (var path in RecipePaths) Load(content, path);
    }

    /// <summary>
    /// For tests: puts a track of the caller's (one still being made, say) under a recipe path in
    /// place of ours, and gives back what was there so the test can put it back.
    /// </summary>
    internal static MusicTrack? Replace(string path, MusicTrack? track)
    {
        tracks.TryGetValue(path, out var old);
        if (track is null) tracks.TryRemove(path, out _);
        else tracks[path] = track;
        return old;
    }

    /// <summary>The track at a resource path, being made or ready; null when there is no such track.</summary>
    public static MusicTrack? Load(ContentLoader content, string path)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (MusicRecipes.Has(path))
            return tracks.GetOrAdd(path, p => new MusicTrack(p, Make(() => MusicRecipes.RenderCompact(p))));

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
        return tracks.GetOrAdd(file, f => new MusicTrack(path, Make(() => AudioClip.FromWav(Path.GetFileName(path), File.ReadAllBytes(f), "audio/" + path + ".wav").ToCompact())));
    }
}
