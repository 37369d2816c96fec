/*
 * Measures the generated audio itself, with no level running. Effects, roll loops and music tracks
 * are unpacked to float samples and checked for length, level, peak and a smooth loop seam.
 * GameSounds hands out the same clip object again, while MusicRecipes renders from a path and has
 * a second, 16-bit route that must match the first exactly. The last test loads scenes with a bad
 * sound field and reads the error text.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Services;

/// <summary>The game's own sounds and tracks are made, audible, within range and distinct.</summary>
public sealed class GameAudioContentTests
{
    /// <summary>
    /// Root mean square: samples 0.5 and -0.5 give 0.5, though their average is 0. The sum is kept
    /// in double so long tracks lose little precision, and an empty span gives 0 instead of NaN.
    /// </summary>
    static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    /// <summary>
    /// A frame holds one sample per channel, so the buffer needs FrameCount times Channels; stereo
    /// comes out interleaved, left then right.
    /// </summary>
    static float[] Samples(AudioClip clip)
    {
        var all = new float[clip.FrameCount * clip.Channels];
        clip.CopySamples(0, all);
        return all;
    }

    public static TheoryData<string> SoundNames => new(GameSounds.Names);

    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Every_game_sound_is_short_audible_and_unclipped(string name)
    {
        var clip = GameSounds.Get(name);
        Assert.InRange(clip.Length, 0.02f, 6f);
        Assert.True(clip.IsCompact, $"{name} is held as 16-bit samples");
        Assert.True(Rms(Samples(clip)) > 0.01f, $"{name} should be audible");
        foreach (float s in Samples(clip)) Assert.InRange(s, -1f, 1f);
        // A second request must return the same object, so a sound is not made again on each play.
        Assert.Same(clip, GameSounds.Get(name));
    }

    /// <summary>
    /// Effects play equally loud, and so do the tunes: each at its loudness, unless its peak would pass
    /// the ceiling first (a sharp pop, a tune with hard drums), and then no more than 4 LU under it.
    /// </summary>
    [Fact]
    public void Effects_and_tracks_are_made_to_one_loudness_within_their_peak_ceiling()
    {
        foreach (var name in GameSounds.Names)
        {
            var s = Samples(GameSounds.Get(name));
            float lufs = Loudness.Integrated(s, 1), peak = s.Max(MathF.Abs);
            Assert.True(peak <= GameSounds.EffectPeakCeiling + 1e-3f, $"{name}: peak {peak}");
            // There are two ways to pass: within 0.5 of the target, or with the peak within 0.001
            // of the ceiling and at most 4 under the target. A quiet sound with peak room to spare
            // therefore fails.
            Assert.True(MathF.Abs(lufs - GameSounds.EffectLoudness) < 0.5f || (peak > GameSounds.EffectPeakCeiling - 1e-3f && lufs > GameSounds.EffectLoudness - 4f),
                $"{name}: {lufs:0.0} LUFS at peak {peak:0.000}");
        }
        foreach (var path in GameMusic.RecipePaths)
        {
            // Tracks are measured on the float render and as two channels, where the effects above
            // are measured as one.
            var s = MusicRecipes.Render(path).Samples;
            float lufs = Loudness.Integrated(s, 2), peak = 0f;
            foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.True(peak <= MusicRecipes.PeakCeiling + 1e-3f, $"{path}: peak {peak}");
            Assert.True(MathF.Abs(lufs - MusicRecipes.TrackLoudness) < 0.5f || (peak > MusicRecipes.PeakCeiling - 1e-3f && lufs > MusicRecipes.TrackLoudness - 4f),
                $"{path}: {lufs:0.0} LUFS at peak {peak:0.000}");
        }
    }

    public static TheoryData<RollFamily> RollFamilies => new(Enum.GetValues<RollFamily>());

    /// <summary>Each roll loop is short, 16-bit, as loud as the roll is made at full speed, and runs into itself.</summary>
    [Theory]
    [MemberData(nameof(RollFamilies))]
    public void A_roll_loop_is_levelled_and_runs_into_itself_no_steeper_than_it_moves_inside(RollFamily family)
    {
        var clip = GameSounds.RollLoop(family);
        Assert.True(clip.IsCompact);
        Assert.InRange(clip.Length, 1f, 2f);
        var s = Samples(clip);
        float inside = 0f;
        for (int i = 1; i < s.Length; i++) inside = MathF.Max(inside, MathF.Abs(s[i] - s[i - 1]));
        // The step from last to first sample may not exceed the steepest step inside the loop. If
        // that were 0.08, a seam of 0.05 would pass and one of 0.1 would stand out as a click.
        Assert.True(MathF.Abs(s[0] - s[^1]) <= inside, $"seam {MathF.Abs(s[0] - s[^1])}, steepest inside {inside}");
        Assert.True(s.Max(MathF.Abs) <= GameSounds.RollPeakCeiling + 1e-3f);
        Assert.InRange(Loudness.Integrated(s, 1), GameSounds.RollLoudness - 0.5f, GameSounds.RollLoudness + 0.5f);
        // Must follow the RollLoop call, which makes the clip; the lookup then has to return that
        // same object.
        Assert.Same(clip, GameSounds.RollLoopIfReady(family));
    }

    [Fact]
    public void The_game_sounds_differ_from_each_other()
    {
        // Sounds are compared by the pair of frame count and RMS level. Equal length alone is
        // allowed, but two sounds sharing both values make the distinct count fall short.
        var lengths = GameSounds.Names.Select(n => (GameSounds.Get(n).FrameCount, Rms(Samples(GameSounds.Get(n))))).ToList();
        Assert.Equal(lengths.Count, lengths.Distinct().Count());
    }

    public static TheoryData<string> TrackPaths => new(GameMusic.RecipePaths);

    [Theory]
    [MemberData(nameof(TrackPaths))]
    public void Every_track_renders_a_stereo_loop_of_a_quarter_minute_or_so(string path)
    {
        var clip = MusicRecipes.Render(path);
        Assert.Equal(2, clip.Channels);
        Assert.InRange(clip.Length, 10f, 25f);
        Assert.InRange(Rms(clip.Samples), 0.05f, 0.5f);
        // Seamless: the loop's last frame runs into its first without a jump (the tunes step by up to
        // 0.27 between neighbouring samples inside the loop, and by 0.0011 at most across the seam).
        var s = clip.Samples;
        // The samples are interleaved, so the last frame is s[^2] and s[^1] and the first is s[0]
        // and s[1]. Each channel is compared with itself; s[^1] against s[0] would set right
        // against left.
        float seam = MathF.Max(MathF.Abs(s[^2] - s[0]), MathF.Abs(s[^1] - s[1]));
        Assert.True(seam < 0.01f, $"{path} jumps by {seam} across its loop's seam");
    }

    [Theory]
    [MemberData(nameof(TrackPaths))]
    public void The_played_16_bit_track_is_the_float_render_sample_for_sample(string path)
    {
        // Two routes to the same clip: a float render converted afterwards, and a direct 16-bit
        // render. A change to the sound in only one of them fails here.
        var expected = MusicRecipes.Render(path).ToCompact();
        var played = MusicRecipes.RenderCompact(path);
        Assert.True(played.IsCompact);
        Assert.Equal(expected.Channels, played.Channels);
        Assert.Equal(expected.FrameCount, played.FrameCount);
        var a = new float[expected.FrameCount * 2];
        var b = new float[a.Length];
        expected.CopySamples(0, a);
        played.CopySamples(0, b);
        int differing = 0;
        // Exact equality is intended, since both sides come from 16-bit samples. Counting the
        // differences shows whether one sample or the whole track is off.
        for (int i = 0; i < a.Length; i++) if (a[i] != b[i]) differing++;
        Assert.True(differing == 0, $"{path}: {differing} of {a.Length} samples differ");
    }

    /// <summary>
    /// The first value is pasted into the scene file as raw JSON, which is why texts carry their
    /// own quotes and 3 arrives as a number. The cases are an unknown name, a wrong type, a path
    /// out of the folder and a missing file.
    /// </summary>
    [Theory]
    [InlineData("\"Bonnus\"", "no game sound 'Bonnus'")]
    [InlineData("3", "a sound is given as a text")]
    [InlineData("\"../outside.wav\"", "leaves the content folder")]
    [InlineData("\"audio/missing.wav\"", "Cannot read the sound")]
    public void A_bad_sound_fails_the_scene_load_naming_the_field(string value, string problem)
    {
        var root = Path.Combine(Path.GetTempPath(), "rollmorph-snd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "content", "scenes"));
        File.WriteAllText(Path.Combine(root, "content", "scenes", "Bad.json"),
            "{ \"objects\": [ { \"name\": \"Services\", \"components\": [ { \"type\": \"AudioManager\", \"soundBonus\": " + value + " } ] } ] }");
        try
        {
            // Declared inside the try, so the host is closed before its content folder is deleted.
            using var host = new GameHost(buildList: false, seed: null, contentDir: Path.Combine(root, "content"), rethrowScriptErrors: false);
            // The exception must reach the caller even though this host does not rethrow script
            // errors.
            var ex = Assert.Throws<SceneFileException>(() => SceneFiles.Check(host.Runtime, "Bad"));
            Assert.Contains("soundBonus", ex.Message);
            Assert.Contains(problem, ex.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
