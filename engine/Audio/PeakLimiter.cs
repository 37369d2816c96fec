namespace Rollmorph.Engine;

/// <summary>
/// Keeps the stereo mix under <see cref="Threshold"/>: the gain drops at once when a peak would
/// pass it and recovers over about <c>releaseSeconds</c>. Quiet mixes pass through unchanged.
/// One instance per output stream (it keeps the envelope between buffers).
/// </summary>
internal sealed class PeakLimiter
{
    public const float Threshold = 0.95f;

    readonly float release;
    float envelope;

    public PeakLimiter(int sampleRate, float releaseSeconds = 0.1f)
        => release = MathF.Exp(-1f / (releaseSeconds * sampleRate));

    public void Process(Span<float> stereo)
    {
        float env = envelope;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            // Below the threshold the envelope is only the current peak, so it never decays into denormals.
            env = MathF.Max(peak, env > Threshold ? env * release : 0f);
            if (env > Threshold)
            {
                float g = Threshold / env;
                stereo[i] = l * g;
                stereo[i + 1] = r * g;
            }
        }
        envelope = env;
    }
}
