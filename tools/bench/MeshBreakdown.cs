using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>Per mesh of one collected frame: copies, triangles and radius on screen, most triangles first.</summary>
internal static class MeshBreakdown
{
    public static void Print(RenderList list, int viewHeight)
    {
        float tanHalfFov = MathF.Tan(list.Camera!.FieldOfView * MathF.PI / 360f);
        Print("opaque", RenderList.AsSpan(list.Opaque).ToArray(), tanHalfFov, viewHeight);
        Print("transparent", RenderList.AsSpan(list.Transparent).ToArray(), tanHalfFov, viewHeight);
        Print("shadow", RenderList.AsSpan(list.Casters).ToArray(), tanHalfFov, viewHeight);
    }

    static void Print(string pass, RenderItem[] items, float tanHalfFov, int viewHeight)
    {
        int total = items.Sum(i => i.Mesh.TriangleCount);
        Console.WriteLine(FormattableString.Invariant($"{pass}: {items.Length} items, {total} triangles"));
        foreach (var g in items.GroupBy(i => i.Mesh).OrderByDescending(g => g.Count() * g.Key.TriangleCount).Take(30))
        {
            var px = g.Select(i => i.Radius / (2 * MathF.Sqrt(MathF.Max(i.DistanceSq, 1e-6f)) * tanHalfFov) * viewHeight).Order().ToArray();
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-34} x{1,4} {2,5} tri = {3,6}  radius px {4,6:F1} {5,6:F1} {6,6:F1}",
                g.Key.Name, g.Count(), g.Key.TriangleCount, g.Count() * g.Key.TriangleCount, px[0], px[px.Length / 2], px[^1]));
        }
    }
}
