using Rollmorph.Engine.Synth;

namespace Rollmorph.Game;

/// <summary>
/// The roll loops' recipes, one per <see cref="RollFamily"/>: filtered noise beds held through the
/// loop (the weight and the surface of the ball), hits scattered over it (joints, knots, crackles,
/// bubbles) and a swell or two, the surface passing under the ball as it turns. Heavy balls turn
/// slowly and weigh low; light ones turn fast and have almost no low end. Each loop is levelled to
/// <see cref="GameSounds.RollLoudness"/> afterwards, so the volumes here only set the balance of its layers.
/// </summary>
static class RollRecipes
{
    public static LoopBuilder Of(RollFamily family) => family switch
    {
        RollFamily.Heavy => Heavy(),
        RollFamily.Woody => Woody(),
        RollFamily.Dry => Dry(),
        RollFamily.Icy => Icy(),
        RollFamily.Fiery => Fiery(),
        RollFamily.Watery => Watery(),
        _ => Soft(),
    };

    static Tone Noise(FilterMode filter, float cutoff, float volume, float resonance = 0.707f)
        => new() { Wave = Waveform.Noise, Filter = filter, Cutoff = cutoff, Resonance = resonance, Volume = volume };

    // Rubber on the road: a round low whirr, a soft hush over it and hardly any grit; a light ball turns fast.
    static LoopBuilder Soft() => new LoopBuilder(1.5f)
        .Bed(Noise(FilterMode.LowPass, 180, 1f, 0.8f))
        .Bed(Noise(FilterMode.LowPass, 600, 0.15f))
        .Bed(Noise(FilterMode.BandPass, 1200, 0.02f, 0.8f))
        .Swell(cycles: 6, depth: 0.2f);

    // Stone and iron: a deep rumble, a dense body and a hard grit, a faint ring of the shell (two narrow
    // bands), a slow turn, and a thud at each of two joints of the road.
    static LoopBuilder Heavy()
    {
        var b = new LoopBuilder(1.5f)
            .Bed(Noise(FilterMode.LowPass, 110, 1f, 0.9f))
            .Bed(Noise(FilterMode.BandPass, 320, 0.25f, 1.2f))
            .Bed(Noise(FilterMode.BandPass, 1800, 0.15f, 1f))
            .Bed(Noise(FilterMode.HighPass, 3500, 0.03f))
            .Bed(Noise(FilterMode.BandPass, 1170, 0.006f, 25f))
            .Bed(Noise(FilterMode.BandPass, 2630, 0.003f, 30f))
            .Swell(cycles: 3, depth: 0.25f)
            .Swell(cycles: 1, depth: 0.15f);
        var thud = new Tone { Wave = Waveform.Sine, Frequency = 75, EndFrequency = 50, Duration = 0.03f, Envelope = new(0.002f, 0.12f, 0f, 0.05f), Volume = 0.35f };
        return b.Hit(thud, 0.37f).Hit(thud with { Volume = 0.25f }, 1.12f);
    }

    // Wood: a lighter rumble and the hollow body of the ball (two resonances), with the knock of a knot
    // in the grain now and then.
    static LoopBuilder Woody()
    {
        var b = new LoopBuilder(1.5f)
            .Bed(Noise(FilterMode.LowPass, 160, 0.6f))
            .Bed(Noise(FilterMode.BandPass, 420, 0.3f, 3f))
            .Bed(Noise(FilterMode.BandPass, 850, 0.1f, 4f))
            .Bed(Noise(FilterMode.BandPass, 2500, 0.03f, 1f))
            .Swell(cycles: 4, depth: 0.3f);
        var knock = new Tone { Wave = Waveform.Sine, Frequency = 520, EndFrequency = 430, Duration = 0.005f, Envelope = new(0.001f, 0.05f, 0f, 0.02f), Volume = 0.2f };
        var tick = new Tone { Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 900, Resonance = 2f, Duration = 0.003f, Envelope = Envelope.Tick, Volume = 0.2f };
        foreach (float at in (ReadOnlySpan<float>)[0.21f, 0.58f, 0.97f, 1.31f])
            b.Hit(knock, at).Hit(tick, at);
        return b;
    }

    // Paper and tumbleweed: a rustle high up, a breath of air and very little body, fluttering as the
    // light ball tumbles, with bursts of crinkles.
    static LoopBuilder Dry()
    {
        var b = new LoopBuilder(2f)
            .Bed(Noise(FilterMode.BandPass, 2800, 0.25f, 0.8f))
            .Bed(Noise(FilterMode.HighPass, 5000, 0.06f))
            .Bed(Noise(FilterMode.LowPass, 200, 0.15f))
            .Swell(cycles: 5, depth: 0.5f);
        var rnd = new Scatter(0xD2Bu);
        for (int burst = 0; burst < 8; burst++)
        {
            float centre = burst * 0.25f + 0.1f * rnd.Next();
            for (int i = 0; i < 6; i++)
            {
                float r = rnd.Next();
                b.Hit(new Tone
                {
                    Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 2000 + 4000 * r, Resonance = 2f,
                    Duration = 0.002f + 0.006f * rnd.Next(), Envelope = new(0.0005f, 0.01f, 0f, 0.005f), Volume = 0.15f + 0.3f * rnd.Next(),
                }, centre + 0.06f * rnd.Next());
            }
        }
        return b;
    }

    // Ice: a dense ball gliding, so a smooth low weight with a glassy hiss and sheen over it, a faint
    // ring of the ice itself, and the tiny glint of a crystal now and then.
    static LoopBuilder Icy()
    {
        var b = new LoopBuilder(2f)
            .Bed(Noise(FilterMode.LowPass, 130, 0.8f))
            .Bed(Noise(FilterMode.HighPass, 3500, 0.15f))
            .Bed(Noise(FilterMode.BandPass, 6000, 0.05f, 2f))
            .Bed(Noise(FilterMode.BandPass, 1900, 0.004f, 18f))
            .Swell(cycles: 3, depth: 0.15f);
        var rnd = new Scatter(0x1CEu);
        for (int i = 0; i < 10; i++)
            b.Hit(new Tone
            {
                Wave = Waveform.Sine, Frequency = 3000 + 3000 * rnd.Next(), Duration = 0.01f,
                Envelope = new(0.001f, 0.15f, 0f, 0.08f), Volume = 0.04f + 0.05f * rnd.Next(),
            }, i * 0.2f + 0.15f * rnd.Next());
        return b;
    }

    // Fire and lava: the roll's rumble under a soft roar of flame and a hiss, flickering, with crackles
    // scattered through it and a deeper pop now and then.
    static LoopBuilder Fiery()
    {
        var b = new LoopBuilder(2f)
            .Bed(Noise(FilterMode.LowPass, 140, 0.7f))
            .Bed(Noise(FilterMode.BandPass, 500, 0.2f, 0.7f))
            .Bed(Noise(FilterMode.HighPass, 4000, 0.04f))
            .Swell(cycles: 7, depth: 0.2f)
            .Swell(cycles: 2, depth: 0.2f);
        var rnd = new Scatter(0xF13u);
        for (int i = 0; i < 45; i++)
        {
            float r = rnd.Next();
            b.Hit(new Tone
            {
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 1500 + 4000 * r, Resonance = 1.5f,
                Duration = 0.002f + 0.004f * rnd.Next(), Envelope = new(0.0005f, 0.012f, 0f, 0.008f), Volume = 0.2f + 0.25f * rnd.Next(),
            }, 2f * rnd.Next());
        }
        for (int i = 0; i < 6; i++)
            b.Hit(new Tone
            {
                Wave = Waveform.Noise, Filter = FilterMode.BandPass, Cutoff = 800, Resonance = 2f,
                Duration = 0.01f, Envelope = new(0.001f, 0.03f, 0f, 0.02f), Volume = 0.4f,
            }, i / 3f + 0.1f * rnd.Next());
        return b;
    }

    // Water: the weight of a full ball under a slosh that surges back and forth three times a loop,
    // with bubbles rising at each surge.
    static LoopBuilder Watery()
    {
        var b = new LoopBuilder(2f)
            .Bed(Noise(FilterMode.LowPass, 120, 0.5f))
            .Bed(Noise(FilterMode.BandPass, 700, 0.3f, 1.5f))
            .Bed(Noise(FilterMode.BandPass, 1600, 0.1f, 1.2f))
            .Swell(cycles: 3, depth: 0.6f)
            .Swell(cycles: 1, depth: 0.2f);
        var rnd = new Scatter(0x3A7u);
        for (int i = 0; i < 15; i++)
        {
            // Around the surges, at 0, 2/3 and 4/3 s.
            float at = (i % 3) * (2f / 3f) + 0.4f * (rnd.Next() - 0.5f) + 2f;
            float f = 350 + 550 * rnd.Next();
            b.Hit(new Tone
            {
                Wave = Waveform.Sine, Frequency = f, EndFrequency = f * 1.8f, Duration = 0.02f + 0.02f * rnd.Next(),
                Envelope = new(0.002f, 0.05f, 0f, 0.03f), Volume = 0.15f + 0.15f * rnd.Next(),
            }, at);
        }
        return b;
    }

    /// <summary>A fixed scatter of numbers 0..1, so each loop is the same every run.</summary>
    struct Scatter(uint seed)
    {
        uint state = seed;

        public float Next()
        {
            state ^= state << 13; state ^= state >> 17; state ^= state << 5;
            return state / (float)uint.MaxValue;
        }
    }
}
