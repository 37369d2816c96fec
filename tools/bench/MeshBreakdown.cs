using System.Globalization;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>
/// Per mesh of one collected frame: copies, triangles and radius on screen, most triangles first;
/// then how many of those triangles face the camera inside the view (the ones software GL sets up
/// and bins, where a turned-away or outside one is dropped early) and how many of those cover under
/// two pixels.
/// </summary>
internal static class MeshBreakdown
{
    public static void Print(RenderList list, int viewHeight)
    {
        float tanHalfFov = MathF.Tan(list.Camera!.FieldOfView * MathF.PI / 360f);
        Print("opaque", RenderList.AsSpan(list.Opaque).ToArray(), list, tanHalfFov, viewHeight, true);
        Print("transparent", RenderList.AsSpan(list.Transparent).ToArray(), list, tanHalfFov, viewHeight, true);
        Print("shadow", RenderList.AsSpan(list.Casters).ToArray(), list, tanHalfFov, viewHeight, false);
    }

    static void Print(string pass, RenderItem[] items, RenderList list, float tanHalfFov, int viewHeight, bool facing)
    {
        int total = items.Sum(i => i.Mesh.TriangleCount);
        var counted = facing ? items.Select(i => Facing(i, list, viewHeight)).ToArray() : [];
        string extra = facing ? FormattableString.Invariant($", {counted.Sum(c => c.Front)} facing in view, {counted.Sum(c => c.Tiny)} of them under 2 px") : "";
        Console.WriteLine(FormattableString.Invariant($"{pass}: {items.Length} items, {total} triangles{extra}"));
        var byMesh = items.Select((item, k) => (item, k)).GroupBy(p => p.item.Mesh).OrderByDescending(g => g.Count() * g.Key.TriangleCount).Take(40);
        foreach (var g in byMesh)
        {
            var px = g.Select(p => p.item.Radius / (2 * MathF.Sqrt(MathF.Max(p.item.DistanceSq, 1e-6f)) * tanHalfFov) * viewHeight).Order().ToArray();
            string front = facing ? string.Format(CultureInfo.InvariantCulture, "  facing {0,6} tiny {1,6}", g.Sum(p => counted[p.k].Front), g.Sum(p => counted[p.k].Tiny)) : "";
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-34} x{1,4} {2,5} tri = {3,6}  radius px {4,6:F1} {5,6:F1} {6,6:F1}{7}",
                g.Key.Name, g.Count(), g.Key.TriangleCount, g.Count() * g.Key.TriangleCount, px[0], px[px.Length / 2], px[^1], front));
        }
    }

    /// <summary>Triangles of one item that face the camera with a corner in front of it and touch the view; those of them under 2 px of area.</summary>
    static (int Front, int Tiny) Facing(in RenderItem item, RenderList list, int viewHeight)
    {
        var mesh = item.Mesh;
        var clip = new Vector4[mesh.VertexCount];
        var world = new Vector3[mesh.VertexCount];
        var toClip = item.World * list.ViewProjection;
        for (int v = 0; v < clip.Length; v++)
        {
            world[v] = Vector3.Transform(mesh.Positions[v], item.World);
            clip[v] = Vector4.Transform(new Vector4(mesh.Positions[v], 1), toClip);
        }
        float halfW = viewHeight * 16f / 9f / 2, halfH = viewHeight / 2f;
        int front = 0, tiny = 0;
        var idx = mesh.Indices;
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = world[idx[t]], b = world[idx[t + 1]], c = world[idx[t + 2]];
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), list.CameraPosition - a) <= 0) continue;
            Vector4 ca = clip[idx[t]], cb = clip[idx[t + 1]], cc = clip[idx[t + 2]];
            if (Outside(ca, cb, cc)) continue;
            front++;
            if (ca.W <= 0 || cb.W <= 0 || cc.W <= 0) continue;
            Vector2 pa = new Vector2(ca.X, ca.Y) / ca.W * new Vector2(halfW, halfH), pb = new Vector2(cb.X, cb.Y) / cb.W * new Vector2(halfW, halfH), pc = new Vector2(cc.X, cc.Y) / cc.W * new Vector2(halfW, halfH);
            float area = MathF.Abs((pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y)) / 2;
            if (area < 2) tiny++;
        }
        return (front, tiny);
    }

    static bool Outside(Vector4 a, Vector4 b, Vector4 c) =>
        (a.X > a.W && b.X > b.W && c.X > c.W) || (a.X < -a.W && b.X < -b.W && c.X < -c.W)
        || (a.Y > a.W && b.Y > b.W && c.Y > c.W) || (a.Y < -a.W && b.Y < -b.W && c.Y < -c.W)
        || (a.Z > a.W && b.Z > b.W && c.Z > c.W) || (a.Z < -a.W && b.Z < -b.W && c.Z < -c.W);
}
