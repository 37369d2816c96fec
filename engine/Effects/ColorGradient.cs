/*
 * Keeps key times and colours as two parallel arrays, checked and copied by the constructor, so
 * Evaluate can search and blend without checking them again.
 */
namespace Rollmorph.Engine;

/// <summary>A colour over a particle's life (0 = born, 1 = dead) from a few keys, blended in between.</summary>
public sealed class ColorGradient
{
    readonly float[] times;
    readonly Color[] colors;

    public ColorGradient(Color color) : this([0f], [color]) { }

    public ColorGradient(float[] times, Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(colors);
        if (times.Length == 0 || times.Length != colors.Length)
            throw new ArgumentException("A gradient needs at least one key and one colour per key time.");
        for (int i = 1; i < times.Length; i++)
            if (times[i] < times[i - 1]) throw new ArgumentException("Gradient keys must be in time order.");
        this.times = (float[])times.Clone();
        this.colors = (Color[])colors.Clone();
    }

    public static readonly ColorGradient White = new(Color.White);

    public int KeyCount => times.Length;
    public float TimeAt(int key) => times[key];
    public Color ColorAt(int key) => colors[key];

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        // Finds the first key at or after t. Keys at 0, 0.5 and 1 with t = 0.75 give i = 2 and a
        // blend of 0.25 / 0.5 = 0.5. When two inner keys share a time, that time gives the earlier
        // colour and anything just past it starts from the later one.
        int i = 1;
        while (times[i] < t) i++;
        float span = times[i] - times[i - 1];
        return Color.Lerp(colors[i - 1], colors[i], span > 0 ? (t - times[i - 1]) / span : 1f);
    }
}
