using System.Text;
using Rollmorph.Engine;
using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

/// <summary>
/// How each of the game's music tracks is made: a tempo, a chord progression and note patterns for
/// a handful of synth instruments, rendered into a seamless stereo loop of 15 to 20 seconds.
/// Rendering takes a few hundred milliseconds, so it runs on a background task (see <see cref="GameMusic"/>).
/// Patterns are written one bar per string with eight steps (quavers) a bar; in a bar template the
/// tokens "1" to "4" stand for the bar's own notes, given per bar.
/// </summary>
public static partial class MusicRecipes
{
    /// <summary>
    /// Every track is made this loud (LUFS, at music volume 1), so a change of track keeps the level:
    /// scaled to one peak, as they were, the loudest played 4.7 dB over the quietest. At the default
    /// music volume (0.25, 12 dB down) a tune sits 6 dB under one effect
    /// (<see cref="GameSounds.EffectLoudness"/>): heard clearly beneath them, never covering them.
    /// Tunes with hard drums get their peaks held down to reach it (see <see cref="Engine.Synth.LoopLimiter"/>).
    /// </summary>
    public const float TrackLoudness = -15f;

    /// <summary>No sample of a track passes this (a quiet-sounding tune with sharp drums stops short of its loudness).</summary>
    public const float PeakCeiling = 0.9f;

    /// <summary>True when the track at that path is made by a recipe of the music table (<see cref="MusicTracks"/>).</summary>
    public static bool Has(string path) => MusicTracks.AtPath(path)?.Recipe is not null;

    /// <summary>Renders the track (thread-safe: every call builds its own sequencer).</summary>
    public static AudioClip Render(string path)
    {
        if (MusicTracks.AtPath(path)?.Recipe is not { } recipe)
            throw new ArgumentException($"There is no music recipe for '{path}'.", nameof(path));
        return recipe().Render(path, peak: PeakCeiling, loudness: TrackLoudness);
    }

    /// <summary>The same track held as 16-bit samples, made without a float copy of the whole loop (what the game plays).</summary>
    public static AudioClip RenderCompact(string path)
    {
        if (MusicTracks.AtPath(path)?.Recipe is not { } recipe)
            throw new ArgumentException($"There is no music recipe for '{path}'.", nameof(path));
        return recipe().RenderCompact(path, peak: PeakCeiling, loudness: TrackLoudness);
    }

    /// <summary>One bar template repeated over the bars, with "1".."4" replaced by each bar's notes.</summary>
    static string Bars(string template, params string[] bars)
    {
        var tokens = template.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var sb = new StringBuilder();
        foreach (var bar in bars)
        {
            var notes = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            foreach (var t in tokens)
            {
                sb.Append(t.Length == 1 && t[0] is >= '1' and <= '4' ? notes[(t[0] - '1') % notes.Length] : t);
                sb.Append(' ');
            }
            sb.Append("| ");
        }
        return sb.ToString();
    }

    /// <summary>Bars written out whole.</summary>
    static string Melody(params string[] bars) => string.Join(" | ", bars);

    // Shared instruments.
    static readonly Tone Kick = new() { Wave = Waveform.Sine, Frequency = 150, EndFrequency = 42, Envelope = new(0.001f, 0.16f, 0f, 0.05f), Volume = 0.85f };
    static readonly Tone Snare = new() { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1900, Resonance = 0.8f, Envelope = new(0.001f, 0.12f, 0f, 0.06f), Volume = 0.6f };
    static readonly Tone Hat = new() { Wave = Waveform.Noise, Filter = FilterMode.HighPass, Cutoff = 7500, Envelope = new(0.001f, 0.035f, 0f, 0.02f), Volume = 0.2f };
    static readonly Tone Shaker = new() { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 6000, Resonance = 1.2f, Envelope = new(0.015f, 0.05f, 0f, 0.03f), Volume = 0.16f };
    static readonly Tone Pad = new() { Wave = Waveform.Saw, DetuneCents = 9, Filter = FilterMode.LowPass, Cutoff = 1000, Envelope = Envelope.Pad, Volume = 0.1f };
    static readonly Tone BassPluck = new() { Wave = Waveform.Triangle, Envelope = new(0.003f, 0.25f, 0.35f, 0.08f), Volume = 0.55f };
}
