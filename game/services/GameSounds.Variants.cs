using System.Collections.Concurrent;
using Rollmorph.Engine;

namespace Rollmorph.Game;

public static partial class GameSounds
{
    /// <summary>
    /// The effects heard again and again in a level (a pickup twenty times, a landing thirty, a
    /// smash at every barrier): each comes in a few pitches a semitone apart at most, so no two in a
    /// row sound the same sample. The first is the sound itself.
    /// </summary>
    static readonly HashSet<string> varied = new(StringComparer.Ordinal) { "Bonus", "HitBall", "TerrainHit", "Water" };

    /// <summary>The pitches of a varied effect, in cents from its own.</summary>
    static readonly float[] variantCents = [0f, -90f, 50f, 100f];

    static readonly ConcurrentDictionary<string, AudioClip[]> variants = new(StringComparer.Ordinal);

    /// <summary>How many pitches the effect comes in (1 for an effect heard seldom).</summary>
    public static int VariantCount(string name) => varied.Contains(name) ? variantCents.Length : 1;

    /// <summary>The effect at its <paramref name="index"/>-th pitch (0: the sound itself); made with the sound, then shared.</summary>
    public static AudioClip Variant(string name, int index)
    {
        if (index == 0 || !varied.Contains(name)) return Get(name);
        if (!variants.TryGetValue(name, out var all)) all = MakeVariants(name);
        return all[index % all.Length];
    }

    static AudioClip[] MakeVariants(string name)
    {
        var original = Get(name);
        var samples = new float[original.FrameCount];
        original.CopySamples(0, samples);
        var all = new AudioClip[variantCents.Length];
        all[0] = original;
        for (int i = 1; i < all.Length; i++)
            // Levelled again: the ear (and the loudness measure) hears a higher pitch as louder.
            all[i] = Leveled(AudioClip.FromSamples($"{name} {variantCents[i]:+0;-0} cents", Repitched(samples, MathF.Pow(2f, variantCents[i] / 1200f)))).ToCompact();
        return variants.GetOrAdd(name, all);
    }

    /// <summary>The mono sound played <paramref name="ratio"/> times as fast (higher and shorter), by linear interpolation; it ends at silence as the original does.</summary>
    static float[] Repitched(float[] samples, float ratio)
    {
        int frames = Math.Max(1, (int)(samples.Length / ratio));
        var result = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double at = i * (double)ratio;
            int a = Math.Min((int)at, samples.Length - 1), b = Math.Min(a + 1, samples.Length - 1);
            float t = (float)(at - a);
            result[i] = samples[a] + (samples[b] - samples[a]) * t;
        }
        result[^1] = 0f;
        return result;
    }
}
