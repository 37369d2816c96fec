namespace Rollmorph.Engine;

/// <summary>
/// A value over a particle's life (time 0 = born, 1 = dead) from a few keys, straight lines
/// between them and flat before the first and after the last. Keys are sorted by time when made.
/// </summary>
public sealed class Curve
{
    readonly float[] times;
    readonly float[] values;

    public Curve(float value) : this([0f], [value]) { }

    public Curve(float[] times, float[] values)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length == 0 || times.Length != values.Length)
            throw new ArgumentException("A curve needs at least one key and one value per key time.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Curve keys must be in time order.");
        this.times = (float[])times.Clone();
        this.values = (float[])values.Clone();
    }

    public static readonly Curve One = new(1f);

    public int KeyCount => times.Length;
    public float TimeAt(int key) => times[key];
    public float ValueAt(int key) => values[key];

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        float k = span > 0 ? (t - times[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * k;
    }
}
