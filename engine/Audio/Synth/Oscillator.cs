namespace Rollmorph.Engine.Synth;

public enum Waveform { Sine, Triangle, Square, Saw, Noise }

/// <summary>
/// One band-limited oscillator (PolyBLEP edges on square and saw, so high notes do not fizz) and
/// a white-noise source. A value type: each note owns its own phase and noise state.
/// </summary>
internal struct Oscillator
{
    double phase;   // 0..1, one cycle
    uint noise;

    public Oscillator(uint seed, double startPhase = 0)
    {
        noise = seed == 0 ? 0x9E3779B9u : seed;
        phase = startPhase - Math.Floor(startPhase);
    }

    /// <summary>The next sample (-1..1) at <paramref name="frequency"/> Hz; <paramref name="duty"/> is the square's high share.</summary>
    public float Next(Waveform wave, double frequency, float duty, int sampleRate)
    {
        double dt = Math.Clamp(frequency / sampleRate, 0, 0.5);
        float p = (float)phase, d = (float)dt;
        float v;
        switch (wave)
        {
            case Waveform.Sine:
                v = MathF.Sin(2f * MathF.PI * p);
                break;
            case Waveform.Triangle:
                v = 4f * MathF.Abs(p - 0.5f) - 1f;
                break;
            case Waveform.Saw:
                v = 2f * p - 1f - PolyBlep(p, d);
                break;
            case Waveform.Square:
                float w = Math.Clamp(duty, 0.05f, 0.95f);
                v = p < w ? 1f : -1f;
                v += PolyBlep(p, d);
                float q = p - w;
                v -= PolyBlep(q < 0 ? q + 1f : q, d);
                break;
            default:
                noise ^= noise << 13;
                noise ^= noise >> 17;
                noise ^= noise << 5;
                v = (noise >> 8) * (2f / 16777216f) - 1f;
                break;
        }
        phase += dt;
        if (phase >= 1) phase -= Math.Floor(phase);
        return v;
    }

    /// <summary>Smooths a jump of 2 at phase 0 over one sample on either side.</summary>
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0;
    }
}
