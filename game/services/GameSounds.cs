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
        return made.GetOrAdd(name, n => new Lazy<AudioClip>(() => Leveled(recipe().Build(n)).ToCompact())).Value;
    }

    /// <summary>
    /// Every effect is made this loud (LUFS, at effects volume 1): scaled to a peak, as the recipes
    /// alone do, they differed by 12 dB (the burst of a dying ball the quietest of all, the whale
    /// and the lost-level horn the loudest), and two at once passed full scale. It sits 6 dB over
    /// the music at its default volume (see <see cref="MusicRecipes.TrackLoudness"/>), so the music
    /// is heard clearly under the effects.
    /// </summary>
    public const float EffectLoudness = -21f;

    /// <summary>No sample of an effect passes this: one with a sharp attack stops short of the loudness.</summary>
    public const float EffectPeakCeiling = 0.8f;

    static AudioClip Leveled(AudioClip built) => Leveled(built, EffectLoudness, EffectPeakCeiling);

    static AudioClip Leveled(AudioClip built, float loudness, float ceiling)
    {
        var samples = built.Samples.ToArray();
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0f) return built;
        float k = MathF.Min(ceiling / peak, Loudness.GainTo(Loudness.Integrated(samples, 1), loudness));
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return AudioClip.FromSamples(built.Name, samples);
    }

    static float N(string note) => Note.Frequency(note);
}
