using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

/// <summary>
/// One of the game's music tracks: the name callers ask for, the resource path it is known by,
/// how long it plays before the next automatic change (seconds), the line logged when it is asked
/// for, its number for <see cref="AudioManager.PlayNumberMusic"/> (0: none), and the recipe that
/// makes it (null: a WAV file "audio/PATH.wav" under the content folder).
/// </summary>
public sealed record MusicTrackRow(string Name, string Path, float Length, string LogLine, int Number, Func<MusicSequencer>? Recipe);

/// <summary>
/// The music table: every track the game plays, in the order they are made at start-up (the first
/// level's track first). The audio service, the music resources and the level groups read it; a new
/// track is one row here (and its recipe or its WAV file).
/// </summary>
public static class MusicTracks
{
    public static IReadOnlyList<MusicTrackRow> Rows { get; } =
    [
        new("TheGreatSandSea", GameMusic.TheGreatSandSea, 154f, "onPlayMusicTheGreatSandSea", 4, MusicRecipes.TheGreatSandSea),
        new("Ocean", GameMusic.Ocean, 178.9f, "onPlayMusic1", 1, MusicRecipes.Ocean),
        new("DesertSirens", GameMusic.DesertSirens, 168.247f, "onPlayMusicDesertSirens", 2, MusicRecipes.DesertSirens),
        new("Halloween", GameMusic.Halloween, 56.005f, "onPlayMusicHalloween", 3, MusicRecipes.Halloween),
        // The log lines of these two lack "Music", as the game has always written them.
        new("StoneBridge", GameMusic.StoneBridge, 88.967f, "onPlayStoneBridge", 0, MusicRecipes.StoneBridge),
        new("Eldorado", GameMusic.Eldorado, 65.936f, "onPlayEldorado", 0, MusicRecipes.Eldorado),
    ];

    /// <summary>The track any number without one of its own plays.</summary>
    public const int DefaultNumber = 1;

    /// <summary>The numbered tracks a random pick chooses among: 1 to this, inclusive (track 4 plays only on request).</summary>
    public const int RandomPickCount = 3;

    public static MusicTrackRow? Of(string name)
    {
        foreach (var row in Rows)
            if (row.Name == name) return row;
        return null;
    }

    public static MusicTrackRow? AtPath(string path)
    {
        foreach (var row in Rows)
            if (row.Path == path) return row;
        return null;
    }

    /// <summary>The track of that number; the default track for a number that has none.</summary>
    public static MusicTrackRow OfNumber(int number)
    {
        MusicTrackRow? fallback = null;
        foreach (var row in Rows)
        {
            if (row.Number == number && number != 0) return row;
            if (row.Number == DefaultNumber) fallback = row;
        }
        return fallback ?? throw new InvalidOperationException($"The music table has no track number {DefaultNumber}.");
    }
}
