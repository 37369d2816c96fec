using Rollmorph.Engine;

namespace Rollmorph.Game;

public static partial class GameSounds
{
    /// <summary>Seconds of the rolling loop.</summary>
    const float RollSeconds = 2f;

    static readonly Lazy<AudioClip> rolling = new(MakeRolling);

    /// <summary>
    /// The ball's roll on the road: a seamless loop of low rumble with a softer grit above it, its
    /// grain swelling a few times a second like a surface passing under the ball. The ball plays it
    /// at a volume that follows its speed while it touches the road. Made once, at start.
    /// </summary>
    public static AudioClip Rolling => rolling.Value;

    static AudioClip MakeRolling()
    {
        const int rate = AudioMixer.SampleRate, fade = rate / 10;
        int frames = (int)(RollSeconds * rate);
        // One extra fade's length, laid over the start, so the loop's end runs into its beginning.
        var raw = new float[frames + fade];
        uint seed = 0x0B0Bu;
        float low = 0f, low2 = 0f, mid = 0f;
        for (int i = 0; i < raw.Length; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float white = seed / (float)uint.MaxValue * 2f - 1f;
            low += 0.02f * (white - low);      // about 140 Hz
            low2 += 0.02f * (low - low2);
            mid += 0.15f * (white - mid);      // about 1.1 kHz, for the grit
            float t = i / (float)rate;
            float grain = 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * 3f * t) * MathF.Sin(2 * MathF.PI * 0.5f * t);
            raw[i] = grain * (6f * low2 + 0.12f * (mid - low));
        }
        var loop = new float[frames];
        Array.Copy(raw, loop, frames);
        for (int i = 0; i < fade; i++)
        {
            float w = i / (float)fade;
            loop[i] = loop[i] * w + raw[frames + i] * (1f - w);
        }
        return Leveled(AudioClip.FromSamples("Rolling", loop), RollLoudness, 0.6f).ToCompact();
    }

    /// <summary>
    /// The roll at full speed: 9 dB under the effects, so it is felt more than heard, and 3 dB under
    /// the music at its default volume, which it plays under all through a level and would otherwise mask.
    /// </summary>
    public const float RollLoudness = EffectLoudness - 9f;
}
