using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Finds the faces of a model's parts that lie wholly inside another part which is a closed convex
/// solid (a box, a ball, a closed cylinder, a cone, a capsule, a ramp): a small crown's lower half
/// inside the big crown, a fence rail's ends inside its posts, the inner half of a ring round a
/// ball. An opaque solid hides them from every side, yet software GL sets each of them up and
/// shades it before the depth test throws it away.
/// </summary>
public static class InsideFaces
{
    /// <summary>
    /// A part placed in the model. <paramref name="Solid"/>: a closed convex shape, which hides what
    /// lies inside it. <paramref name="Drawn"/> false: a solid that stands for something the model is
    /// always drawn on (the ball under a look), which hides but is not drawn itself.
    /// </summary>
    public readonly record struct Part(Mesh Mesh, Matrix4x4 Transform, bool Solid, bool Drawn);

    /// <summary>How far inside every face of a solid (model units) a corner must lie to count as hidden: a face on or near a solid's surface stays.</summary>
    public const float Margin = 1e-4f;

    /// <summary>
    /// For each part, which of its triangles to keep (by index in its mesh); null where all are kept
    /// (and for the parts not drawn). A triangle is left out when its three corners lie inside the
    /// same solid (other than its own part); a solid is convex, so then the whole triangle does. So
    /// is one on the solid's surface that faces into it (the end of a rail piece against the next
    /// piece): it can face the camera only from the solid's side, through the solid.
    /// </summary>
    public static bool[]?[] Keep(IReadOnlyList<Part> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var keep = new bool[]?[parts.Count];
        var solids = new List<(int Part, Vector4[] Planes, Bounds Box)>();
        for (int s = 0; s < parts.Count; s++)
            if (parts[s].Solid) solids.Add((s, Planes(parts[s]), parts[s].Mesh.Bounds.Transformed(parts[s].Transform)));
        if (solids.Count == 0) return keep;
        for (int p = 0; p < parts.Count; p++)
        {
            if (!parts[p].Drawn) continue;
            var mesh = parts[p].Mesh;
            var corners = new Vector3[mesh.VertexCount];
            for (int v = 0; v < corners.Length; v++) corners[v] = Vector3.Transform(mesh.Positions[v], parts[p].Transform);
            var inside = new bool[corners.Length];
            var within = new bool[corners.Length];
            var idx = mesh.Indices;
            // The way a triangle faces: its corners' winding, turned back where the part's placement mirrors it.
            float facing = parts[p].Transform.GetDeterminant() < 0 ? -1 : 1;
            foreach (var (s, planes, box) in solids)
            {
                if (s == p) continue;
                for (int v = 0; v < corners.Length; v++)
                {
                    inside[v] = Inside(corners[v], planes, box, -Margin);
                    within[v] = Inside(corners[v], planes, new Bounds(box.Min - new Vector3(Margin), box.Max + new Vector3(Margin)), Margin);
                }
                for (int t = 0; t < idx.Length; t += 3)
                {
                    int a = idx[t], b = idx[t + 1], c = idx[t + 2];
                    bool hidden = inside[a] && inside[b] && inside[c];
                    // A face on the solid's surface (where two parts touch) that faces into it is seen only through the solid.
                    if (!hidden && within[a] && within[b] && within[c])
                    {
                        var normal = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]) * facing;
                        float length = normal.Length();
                        hidden = length > 1e-12f && Inside((corners[a] + corners[b] + corners[c]) / 3 + normal / length * (4 * Margin), planes, box, -Margin);
                    }
                    if (!hidden) continue;
                    keep[p] ??= Filled(idx.Length / 3);
                    keep[p]![t / 3] = false;
                }
            }
        }
        return keep;
    }

    static bool[] Filled(int n)
    {
        var a = new bool[n];
        Array.Fill(a, true);
        return a;
    }

    /// <summary>The planes of a solid's faces in model space (normal, offset), each turned so that the solid's middle lies behind it.</summary>
    static Vector4[] Planes(in Part solid)
    {
        var mesh = solid.Mesh;
        var corners = new Vector3[mesh.VertexCount];
        var middle = Vector3.Zero;
        for (int v = 0; v < corners.Length; v++)
        {
            corners[v] = Vector3.Transform(mesh.Positions[v], solid.Transform);
            middle += corners[v];
        }
        middle /= Math.Max(1, corners.Length);
        var planes = new List<Vector4>();
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = corners[idx[t]], b = corners[idx[t + 1]], c = corners[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float length = n.Length();
            if (!(length > 1e-12f)) continue; // a pole's sliver
            n /= length;
            float d = Vector3.Dot(n, a);
            if (Vector3.Dot(n, middle) > d) { n = -n; d = -d; }
            planes.Add(new Vector4(n, d));
        }
        return planes.ToArray();
    }

    /// <summary>Whether <paramref name="p"/> lies behind every face plane of a solid by more than <paramref name="-limit"/> (a negative limit: strictly inside; a positive one: inside or on it).</summary>
    static bool Inside(Vector3 p, Vector4[] planes, in Bounds box, float limit)
    {
        if (p.X < box.Min.X || p.Y < box.Min.Y || p.Z < box.Min.Z || p.X > box.Max.X || p.Y > box.Max.Y || p.Z > box.Max.Z) return false;
        foreach (var plane in planes)
            if (Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), p) - plane.W > limit) return false;
        return true;
    }
}
