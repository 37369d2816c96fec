using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The geometry of a road strip: a smooth centre line through control points (a Catmull-Rom curve
/// sampled at even distances, whose heights never overshoot: a flat stretch stays flat up to the
/// foot of a slope, and a crest is no higher than its points), a flat top of a given width across
/// it, and optional side banks sloping down and outward, closed at both ends. One mesh serves for
/// drawing and for collision, so the rolling ball meets no seams along the strip. Units are world
/// units in the strip's own space.
/// </summary>
public sealed class RoadStripShape
{
    /// <summary>Curve pieces per control-point span before resampling; fine enough for bends of a few units.</summary>
    const int CurveSubdivisions = 24;

    public required IReadOnlyList<Vector3> Points { get; init; }
    public float Width { get; init; } = 6f;
    /// <summary>Shift of the strip to the right of the centre line (negative: left).</summary>
    public float Offset { get; init; }
    /// <summary>Whether the flat top is part of the mesh (off for banks drawn under a separate top).</summary>
    public bool Top { get; init; } = true;
    public float BankDepth { get; init; }
    /// <summary>Outward run of a bank per unit of depth.</summary>
    public float BankSpread { get; init; } = 0.4f;
    public float Step { get; init; } = 1f;
    /// <summary>World units per texture repeat along the strip (and down the banks).</summary>
    public float TextureLength { get; init; } = 4f;
    /// <summary>World units per texture repeat across the top; 0: one repeat across the width.</summary>
    public float TextureWidth { get; init; }

    /// <summary>Builds the mesh; throws <see cref="ArgumentException"/> for too few points or sizes that make no surface.</summary>
    public Mesh Build(string name)
    {
        if (Points.Count < 2) throw new ArgumentException($"Road strip '{name}' needs at least 2 points; it has {Points.Count}.");
        if (!Top && !(BankDepth > 0)) throw new ArgumentException($"Road strip '{name}' has neither a top nor banks.");
        if (!(Width > 0) || !(Step > 0) || !(TextureLength > 0) || BankDepth < 0 || BankSpread < 0 || TextureWidth < 0)
            throw new ArgumentException($"Road strip '{name}': width, step and texture length must be above 0, bank sizes and texture width 0 or more.");
        var (centres, distances) = Sample();
        int n = centres.Count;
        if (n < 2) throw new ArgumentException($"Road strip '{name}': its points are all in one place.");

        var rights = new Vector3[n];
        var lefts = new Vector3[n];
        var sideways = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var along = centres[Math.Min(i + 1, n - 1)] - centres[Math.Max(i - 1, 0)];
            var flat = MathUtil.SafeNormalize(new Vector3(along.X, 0, along.Z));
            if (flat == Vector3.Zero) throw new ArgumentException($"Road strip '{name}': the centre line runs straight up or down at point {i}.");
            sideways[i] = new Vector3(flat.Z, 0, -flat.X);
            var middle = centres[i] + sideways[i] * Offset;
            lefts[i] = middle - sideways[i] * (Width * 0.5f);
            rights[i] = middle + sideways[i] * (Width * 0.5f);
        }

        var b = new MeshBuilder();
        float acrossRepeats = TextureWidth > 0 ? Width / TextureWidth : 1f;
        if (Top) AddTop(b, lefts, rights, distances, acrossRepeats);
        if (BankDepth > 0)
        {
            var drop = new Vector3(0, -BankDepth, 0);
            AddBank(b, lefts, distances, i => lefts[i] - sideways[i] * (BankSpread * BankDepth) + drop, -1, sideways);
            AddBank(b, rights, distances, i => rights[i] + sideways[i] * (BankSpread * BankDepth) + drop, 1, sideways);
            var firstAlong = MathUtil.SafeNormalize(centres[1] - centres[0]);
            var lastAlong = MathUtil.SafeNormalize(centres[n - 1] - centres[n - 2]);
            AddCap(b, lefts[0], rights[0], sideways[0], drop, -firstAlong);
            AddCap(b, lefts[n - 1], rights[n - 1], sideways[n - 1], drop, lastAlong);
        }
        return b.ToMesh(name);
    }

    void AddTop(MeshBuilder b, Vector3[] lefts, Vector3[] rights, List<float> distances, float acrossRepeats)
    {
        int n = lefts.Length;
        int first = b.VertexCount;
        for (int i = 0; i < n; i++)
        {
            var along = (i + 1 < n ? lefts[i + 1] - lefts[i] : lefts[i] - lefts[i - 1]) + (i + 1 < n ? rights[i + 1] - rights[i] : rights[i] - rights[i - 1]);
            var normal = Vector3.Cross(along, rights[i] - lefts[i]);
            if (normal.Y < 0) normal = -normal;
            float v = distances[i] / TextureLength;
            b.AddVertex(lefts[i], normal, new Vector2(0, v));
            b.AddVertex(rights[i], normal, new Vector2(acrossRepeats, v));
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int l0 = first + 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.AddTriangleFacing(l0, l1, r0, Vector3.UnitY);
            b.AddTriangleFacing(r0, l1, r1, Vector3.UnitY);
        }
    }

    void AddBank(MeshBuilder b, Vector3[] edges, List<float> distances, Func<int, Vector3> bottomOf, float side, Vector3[] sideways)
    {
        int n = edges.Length;
        int first = b.VertexCount;
        float slant = MathF.Sqrt(BankDepth * BankDepth + BankSpread * BankDepth * BankSpread * BankDepth) / TextureLength;
        for (int i = 0; i < n; i++)
        {
            var outward = sideways[i] * side;
            var normal = Vector3.Normalize(outward * BankDepth + Vector3.UnitY * BankSpread * BankDepth);
            float u = distances[i] / TextureLength;
            b.AddVertex(edges[i], normal, new Vector2(u, 0));
            b.AddVertex(bottomOf(i), normal, new Vector2(u, slant));
        }
        for (int i = 0; i + 1 < n; i++)
        {
            int t0 = first + 2 * i, d0 = t0 + 1, t1 = t0 + 2, d1 = t0 + 3;
            var outward = sideways[i] * side;
            b.AddTriangleFacing(t0, t1, d0, outward);
            b.AddTriangleFacing(d0, t1, d1, outward);
        }
    }

    void AddCap(MeshBuilder b, Vector3 left, Vector3 right, Vector3 sideways, Vector3 drop, Vector3 outward)
    {
        var spread = sideways * (BankSpread * BankDepth);
        var face = MathUtil.SafeNormalize(new Vector3(outward.X, 0, outward.Z));
        float across = Vector3.Distance(left, right) / TextureLength, down = BankDepth / TextureLength;
        int a = b.AddVertex(left, face, new Vector2(0, 0));
        int c = b.AddVertex(right, face, new Vector2(across, 0));
        int d = b.AddVertex(right + spread + drop, face, new Vector2(across, down));
        int e = b.AddVertex(left - spread + drop, face, new Vector2(0, down));
        b.AddTriangleFacing(a, c, d, face);
        b.AddTriangleFacing(a, d, e, face);
    }

    /// <summary>The centre line at even distances of about <see cref="Step"/>, ending exactly at the last point.</summary>
    (List<Vector3> Centres, List<float> Distances) Sample()
    {
        var tangents = Tangents();
        var dense = new List<Vector3>();
        int spans = Points.Count - 1;
        for (int s = 0; s < spans; s++)
            for (int k = 0; k < CurveSubdivisions; k++)
                dense.Add(Hermite(Points[s], tangents[s], Points[s + 1], tangents[s + 1], k / (float)CurveSubdivisions));
        dense.Add(Points[^1]);

        var lengths = new float[dense.Count];
        for (int i = 1; i < dense.Count; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(dense[i - 1], dense[i]);
        float total = lengths[^1];
        int count = Math.Max(1, (int)MathF.Round(total / Step));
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
    Vector3[] Tangents()
    {
        int n = Points.Count;
        var t = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            var prev = Points[Math.Max(i - 1, 0)];
            var next = Points[Math.Min(i + 1, n - 1)];
            var tangent = (next - prev) * 0.5f;
            float rise = Points[i].Y - prev.Y, onward = next.Y - Points[i].Y;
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
