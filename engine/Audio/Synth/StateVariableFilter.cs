namespace Rollmorph.Engine.Synth;

public enum FilterMode { None, LowPass, HighPass, BandPass }

/// <summary>
/// Resonant two-pole filter (trapezoidal state-variable form): stable while its cutoff sweeps,
/// which the sound effects do all the time. Call <see cref="Tune"/> before the first sample and
/// whenever the cutoff moves; <c>resonance</c> is the Q (0.707 is flat).
/// </summary>
internal struct StateVariableFilter
{
    float ic1, ic2;
    float a1, a2, a3, k;

    public void Tune(float cutoffHz, float resonance, int sampleRate)
    {
        float fc = Math.Clamp(cutoffHz, 10f, 0.45f * sampleRate);
        float g = MathF.Tan(MathF.PI * fc / sampleRate);
        k = 1f / Math.Max(resonance, 0.1f);
        a1 = 1f / (1f + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    public float Process(float x, FilterMode mode)
    {
        if (mode == FilterMode.None) return x;
        float v3 = x - ic2;
        float v1 = a1 * ic1 + a2 * v3;
        float v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }
}
