using System.Collections.Concurrent;
using Rollmorph.Engine;
using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

/// <summary>
/// The game's sound effects, made by our own code: each name is a recipe of layered synth tones,
/// rendered once per process on first use (a few milliseconds each, at scene load) and held as
/// 16-bit samples, half the memory of floats (the precision of the sound output). Scene files set
/// an audio clip field to one of these names.
/// </summary>
public static partial class GameSounds
{
    static readonly ConcurrentDictionary<string, Lazy<AudioClip>> made = new(StringComparer.Ordinal);

    public static IEnumerable<string> Names => recipes.Keys;

    public static bool Has(string name) => recipes.ContainsKey(name);

    /// <summary>The effect of that name (made on first use, then shared); throws naming the known ones when there is none.</summary>
    public static AudioClip Get(string name)
    {
        // A sound made before costs no closure: the one below is made only for a sound's first use.
        if (made.TryGetValue(name, out var ready)) return ready.Value;
        return Make(name);
    }

    static AudioClip Make(string name)
    {
        if (!recipes.TryGetValue(name, out var recipe))
            throw new ArgumentException($"There is no game sound '{name}'. Known sounds: {string.Join(", ", recipes.Keys)}.", nameof(name));
        return made.GetOrAdd(name, n => new Lazy<AudioClip>(() => recipe().Build(n).ToCompact())).Value;
    }

    static float N(string note) => Note.Frequency(note);
}
