using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The geometry of a road strip: a smooth centre line through control points (see
/// <see cref="RoadCentreLine"/>), optionally cut to a stretch of z, a flat top of a given width across
/// it, and optional side banks sloping down and outward, closed at both ends. One mesh serves for
/// drawing and for collision, so the rolling ball meets no seams along the strip. Units are world
/// units in the strip's own space.
/// </summary>
public sealed class RoadStripShape
{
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
    /// <summary>Where along z the strip begins and ends, for a road cut by bridges and gaps; the whole line by default.</summary>
    public float FromZ { get; init; } = float.NegativeInfinity;
    public float ToZ { get; init; } = float.PositiveInfinity;

    /// <summary>Farthest a point may lie from the strip's origin, and the widest a strip, bank or offset may be.</summary>
    public const float MaxCoordinate = 100_000f;
    public const float MaxSize = 1_000f;
    /// <summary>Most cross-sections one strip may have: a longer line needs a longer step.</summary>
    public const int MaxSections = 200_000;

    /// <summary>
    /// What is wrong with the settings, by the field of <see cref="RoadStrip"/> that holds them (empty
    /// when a surface can be built): too few points, values that are not finite, sizes at or below 0
    /// or absurdly large, a step so small the strip would have millions of cross-sections.
    /// </summary>
    public List<(string Field, string Problem)> Problems()
    {
        var problems = new List<(string, string)>();
        if (Points.Count < 2) problems.Add(("_points", $"a road strip needs at least 2 points; it has {Points.Count}"));
        for (int i = 0; i < Points.Count; i++)
        {
            var p = Points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z) || p.Length() > MaxCoordinate)
            {
                problems.Add(($"_points[{i}]", $"must be finite and within {MaxCoordinate:0} of the object; got {p}"));
                break;
            }
        }
        void Size(string field, float value, bool zeroAllowed)
        {
            if (!float.IsFinite(value) || value > MaxSize || value < 0 || (!zeroAllowed && value == 0))
                problems.Add((field, $"must be {(zeroAllowed ? "0" : "above 0")} to {MaxSize:0}; got {value}"));
        }
        Size("_width", Width, zeroAllowed: false);
        Size("_step", Step, zeroAllowed: false);
        Size("_textureLength", TextureLength, zeroAllowed: false);
        Size("_textureWidth", TextureWidth, zeroAllowed: true);
        Size("_bankDepth", BankDepth, zeroAllowed: true);
        Size("_bankSpread", BankSpread, zeroAllowed: true);
        if (!float.IsFinite(Offset) || MathF.Abs(Offset) > MaxSize) problems.Add(("_offset", $"must be within {MaxSize:0} of the line; got {Offset}"));
        if (float.IsNaN(FromZ) || float.IsNaN(ToZ) || FromZ >= ToZ) problems.Add(("_fromZ", $"the z range {FromZ}..{ToZ} is empty"));
        if (!Top && !(BankDepth > 0)) problems.Add(("_top", "the strip has neither a top nor banks"));
        if (problems.Count == 0 && Step > 0)
        {
            double length = 0;
            for (int i = 1; i < Points.Count; i++) length += Vector3.Distance(Points[i - 1], Points[i]);
            if (length / Step > MaxSections)
                problems.Add(("_step", $"the strip would have about {length / Step:0} cross-sections (at most {MaxSections}); make the step longer"));
        }
        return problems;
    }

    /// <summary>
    /// How far (world units) a drawn strip may stray from the full one: a drawn strip leaves out the
    /// cross-sections that a straight run between their neighbours passes within this of, at the
    /// centre line and <see cref="DrawnReach"/> to either side of it (a bank's foot). The choice is
    /// the centre line's alone, so the strips of one stretch keep the same cross-sections and their
    /// shared edges meet as before; the ball still rolls on the full strip.
    /// </summary>
    public const float DrawnTolerance = 0.005f;
    public const float DrawnReach = 10f;
    /// <summary>The longest run a drawn strip joins into one cross-section's step, world units.</summary>
    public const float DrawnLongestRun = 12f;

    /// <summary>
    /// Builds the mesh; throws <see cref="ArgumentException"/> for any of <see cref="Problems"/>.
    /// <paramref name="drawn"/>: the mesh to draw, with only the cross-sections the strip's shape
    /// needs (see <see cref="DrawnTolerance"/>); software GL pays for each of a far strip's many
    /// thin triangles as for a block of pixels.
    /// </summary>
    public Mesh Build(string name, bool drawn = false)
    {
        if (Problems() is [var first, ..]) throw new ArgumentException($"Road strip '{name}': {first.Field}: {first.Problem}.");
        List<Vector3> centres;
        List<float> distances;
        try { (centres, distances) = Sample(); }
        catch (ArgumentException ex) { throw new ArgumentException($"Road strip '{name}': {ex.Message}."); }
        int n = centres.Count;
        if (n < 2) throw new ArgumentException($"Road strip '{name}': its points are all in one place, or it lies outside its z range {FromZ}..{ToZ}.");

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
        var sections = drawn ? Needed(centres, sideways, distances) : Enumerable.Range(0, n).ToArray();
        float acrossRepeats = TextureWidth > 0 ? Width / TextureWidth : 1f;
        if (Top) AddTop(b, lefts, rights, distances, acrossRepeats, sections);
        if (BankDepth > 0)
        {
            var drop = new Vector3(0, -BankDepth, 0);
            AddBank(b, lefts, distances, i => lefts[i] - sideways[i] * (BankSpread * BankDepth) + drop, -1, sideways, sections);
            AddBank(b, rights, distances, i => rights[i] + sideways[i] * (BankSpread * BankDepth) + drop, 1, sideways, sections);
            var firstAlong = MathUtil.SafeNormalize(centres[1] - centres[0]);
            var lastAlong = MathUtil.SafeNormalize(centres[n - 1] - centres[n - 2]);
            AddCap(b, lefts[0], rights[0], sideways[0], drop, -firstAlong);
            AddCap(b, lefts[n - 1], rights[n - 1], sideways[n - 1], drop, lastAlong);
        }
        return b.ToMesh(name);
    }

    /// <summary>
    /// The cross-sections a drawn strip keeps: the first, the last, and each one past which a straight
    /// run from the last kept would stray more than <see cref="DrawnTolerance"/> from the sections in
    /// between (at the centre and <see cref="DrawnReach"/> either side) or grow longer than
    /// <see cref="DrawnLongestRun"/>.
    /// </summary>
    static int[] Needed(List<Vector3> centres, Vector3[] sideways, List<float> distances)
    {
        int n = centres.Count;
        var kept = new List<int> { 0 };
        int from = 0;
        bool Straight(int end)
        {
            if (distances[end] - distances[from] > DrawnLongestRun) return false;
            foreach (float reach in stackalloc[] { 0f, -DrawnReach, DrawnReach })
            {
                Vector3 a = centres[from] + sideways[from] * reach, d = centres[end] + sideways[end] * reach - a;
                float lengthSq = d.LengthSquared();
                for (int i = from + 1; i < end; i++)
                {
                    var p = centres[i] + sideways[i] * reach - a;
                    float t = lengthSq > 0 ? Math.Clamp(Vector3.Dot(p, d) / lengthSq, 0, 1) : 0;
                    if ((p - d * t).LengthSquared() > DrawnTolerance * DrawnTolerance) return false;
                }
            }
            return true;
        }
        for (int end = from + 2; end < n; end++)
        {
            if (Straight(end)) continue;
            from = end - 1;
            kept.Add(from);
        }
        if (kept[^1] != n - 1) kept.Add(n - 1);
        return kept.ToArray();
    }

    void AddTop(MeshBuilder b, Vector3[] lefts, Vector3[] rights, List<float> distances, float acrossRepeats, int[] sections)
    {
        int n = lefts.Length;
        int first = b.VertexCount;
        foreach (int i in sections)
        {
            var along = (i + 1 < n ? lefts[i + 1] - lefts[i] : lefts[i] - lefts[i - 1]) + (i + 1 < n ? rights[i + 1] - rights[i] : rights[i] - rights[i - 1]);
            var normal = Vector3.Cross(along, rights[i] - lefts[i]);
            if (normal.Y < 0) normal = -normal;
            float v = distances[i] / TextureLength;
            b.AddVertex(lefts[i], normal, new Vector2(0, v));
            b.AddVertex(rights[i], normal, new Vector2(acrossRepeats, v));
        }
        for (int i = 0; i + 1 < sections.Length; i++)
        {
            int l0 = first + 2 * i, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            b.AddTriangleFacing(l0, l1, r0, Vector3.UnitY);
            b.AddTriangleFacing(r0, l1, r1, Vector3.UnitY);
        }
    }

    void AddBank(MeshBuilder b, Vector3[] edges, List<float> distances, Func<int, Vector3> bottomOf, float side, Vector3[] sideways, int[] sections)
    {
        int first = b.VertexCount;
        float slant = MathF.Sqrt(BankDepth * BankDepth + BankSpread * BankDepth * BankSpread * BankDepth) / TextureLength;
        foreach (int i in sections)
        {
            var outward = sideways[i] * side;
            var normal = Vector3.Normalize(outward * BankDepth + Vector3.UnitY * BankSpread * BankDepth);
            float u = distances[i] / TextureLength;
            b.AddVertex(edges[i], normal, new Vector2(u, 0));
            b.AddVertex(bottomOf(i), normal, new Vector2(u, slant));
        }
        for (int k = 0; k + 1 < sections.Length; k++)
        {
            int t0 = first + 2 * k, d0 = t0 + 1, t1 = t0 + 2, d1 = t0 + 3;
            var outward = sideways[sections[k]] * side;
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

    /// <summary>
    /// The centre line at even distances of about <see cref="Step"/>, cut to <see cref="FromZ"/>..<see cref="ToZ"/>
    /// (the cut ends exactly there; distances along the line stay those of the whole line, so the texture
    /// runs on across a cut).
    /// </summary>
    (List<Vector3> Centres, List<float> Distances) Sample()
    {
        var line = new RoadCentreLine(Points, Step);
        var all = line.Samples;
        var dist = line.Distances;
        if (FromZ == float.NegativeInfinity && ToZ == float.PositiveInfinity) return (all.ToList(), dist.ToList());
        var centres = new List<Vector3>();
        var distances = new List<float>();
        void Add(Vector3 p, float d)
        {
            if (centres.Count > 0 && Vector3.DistanceSquared(centres[^1], p) < 1e-8f) return;
            centres.Add(p);
            distances.Add(d);
        }
        bool Inside(Vector3 p) => p.Z >= FromZ && p.Z <= ToZ;
        if (Inside(all[0])) Add(all[0], dist[0]);
        for (int i = 0; i + 1 < all.Count; i++)
        {
            Vector3 a = all[i], b = all[i + 1];
            foreach (float cut in new[] { FromZ, ToZ })
            {
                if ((a.Z < cut) == (b.Z < cut) || float.IsInfinity(cut)) continue;
                float t = (cut - a.Z) / (b.Z - a.Z);
                Add(Vector3.Lerp(a, b, t), dist[i] + (dist[i + 1] - dist[i]) * t);
            }
            if (Inside(b)) Add(b, dist[i + 1]);
        }
        return (centres, distances);
    }
}
