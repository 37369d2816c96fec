using System.Numerics;

namespace Rollmorph.Game;

/// <summary>
/// A road's smooth centre line through control points: a Catmull-Rom curve sampled at even
/// distances, whose heights never overshoot (a flat stretch stays flat up to the foot of a slope,
/// and a crest is no higher than its points). Shared by the strips laid along it and by whatever
/// needs the road's course (scenery kept clear of it, objects placed on it).
/// </summary>
public sealed class RoadCentreLine
{
    /// <summary>Curve pieces per control-point span before resampling; fine enough for bends of a few units.</summary>
    const int CurveSubdivisions = 24;

    readonly List<Vector3> samples;
    readonly List<float> distances;

    /// <summary>Samples the line through <paramref name="points"/> about every <paramref name="step"/> units.</summary>
    public RoadCentreLine(IReadOnlyList<Vector3> points, float step = 1f)
    {
        if (points.Count < 2) throw new ArgumentException($"needs at least 2 points; it has {points.Count}");
        if (!(step > 0)) throw new ArgumentException("the step must be above 0");
        (samples, distances) = Sample(points, step);
        if (samples.Count < 2) throw new ArgumentException("its points are all in one place");
    }

    public IReadOnlyList<Vector3> Samples => samples;
    /// <summary>Distance along the line of each sample from the first.</summary>
    public IReadOnlyList<float> Distances => distances;
    public float Length => distances[^1];

    /// <summary>
    /// The first point where the line turns back along z (null when z rises all along): a level's road
    /// must run forward, because the camera only scrolls forward.
    /// </summary>
    public static int? FirstPointNotAhead(IReadOnlyList<Vector3> points)
    {
        for (int i = 1; i < points.Count; i++)
            if (!(points[i].Z > points[i - 1].Z)) return i;
        return null;
    }

    /// <summary>
    /// The point of the line at <paramref name="z"/> (clamped to its ends), for a line whose z rises
    /// all along; its x is the road's middle and its y the road's height there.
    /// </summary>
    public Vector3 AtZ(float z)
    {
        if (z <= samples[0].Z) return samples[0];
        if (z >= samples[^1].Z) return samples[^1];
        int lo = 0, hi = samples.Count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (samples[mid].Z <= z) lo = mid; else hi = mid;
        }
        float span = samples[hi].Z - samples[lo].Z;
        return Vector3.Lerp(samples[lo], samples[hi], span > 1e-6f ? (z - samples[lo].Z) / span : 0f);
    }

    static (List<Vector3> Centres, List<float> Distances) Sample(IReadOnlyList<Vector3> points, float step)
    {
        var tangents = Tangents(points);
        var dense = new List<Vector3>();
        int spans = points.Count - 1;
        for (int s = 0; s < spans; s++)
            for (int k = 0; k < CurveSubdivisions; k++)
                dense.Add(Hermite(points[s], tangents[s], points[s + 1], tangents[s + 1], k / (float)CurveSubdivisions));
        dense.Add(points[^1]);

        var lengths = new float[dense.Count];
        for (int i = 1; i < dense.Count; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        float total = lengths[^1];
        int count = Math.Max(1, (int)MathF.Round(total / step));
        var centres = new List<Vector3>(count + 1);
        var distances = new List<float>(count + 1);
        int j = 0;
        for (int i = 0; i <= count; i++)
        {
            float target = total * i / count;
            while (j + 1 < dense.Count - 1 && lengths[j + 1] < target) j++;
            float span = lengths[j + 1] - lengths[j];
            float t = span > 1e-6f ? (target - lengths[j]) / span : 0f;
            var p = Vector3.Lerp(dense[j], dense[j + 1], Math.Clamp(t, 0f, 1f));
            if (centres.Count > 0 && Vector3.DistanceSquared(centres[^1], p) < 1e-8f) continue;
            centres.Add(p);
            distances.Add(target);
        }
        return (centres, distances);
    }

    /// <summary>
    /// Catmull-Rom tangents (half the step from the previous to the next point), except that the
    /// height does not change at a point where the height stops rising or falling (a plateau, a crest,
    /// the foot of a slope), so the road never bulges over a crest or dips before a hill.
    /// </summary>
    static Vector3[] Tangents(IReadOnlyList<Vector3> points)
    {
        int n = points.Count;
        var t = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var prev = points[Math.Max(i - 1, 0)];
            var next = points[Math.Min(i + 1, n - 1)];
            var tangent = (next - prev) * 0.5f;
            float rise = points[i].Y - prev.Y, onward = next.Y - points[i].Y;
            if (i > 0 && i < n - 1 && rise * onward <= 0) tangent.Y = 0;
            t[i] = tangent;
        }
        return t;
    }

    static Vector3 Hermite(Vector3 p0, Vector3 m0, Vector3 p1, Vector3 m1, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * p0 + (t3 - 2 * t2 + t) * m0 + (-2 * t3 + 3 * t2) * p1 + (t3 - t2) * m1;
    }
}
