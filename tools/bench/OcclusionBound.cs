using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Rollmorph.Engine;

namespace Rollmorph.Bench;

/// <summary>
/// How much culling what other things hide could save at best: after a frame is drawn, each opaque
/// item whose screen box lies wholly behind the depth already drawn there (nearer at every pixel
/// than the nearest corner of its bounds) could have been left out. Prints those items' triangles
/// per mesh (frame-cost --occlusion).
/// </summary>
internal static class OcclusionBound
{
    const uint GlDepthComponent = 0x1902, GlFloat = 0x1406;

    [DllImport("libGL.so.1")]
    static extern void glReadPixels(int x, int y, int width, int height, uint format, uint type, [Out] float[] data);

    public static void Print(RenderList list, int width, int height)
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var depth = new float[width * height];
        glReadPixels(0, 0, width, height, GlDepthComponent, GlFloat, depth);
        var hidden = new Dictionary<string, (int Count, int Triangles)>();
        int total = 0, hiddenTriangles = 0, hiddenItems = 0;
        foreach (ref readonly var item in RenderList.AsSpan(list.Opaque))
        {
            total += item.Mesh.TriangleCount;
            if (!Hidden(item, list.ViewProjection, depth, width, height)) continue;
            hiddenItems++;
            hiddenTriangles += item.Mesh.TriangleCount;
            hidden.TryGetValue(item.Mesh.Name, out var h);
            hidden[item.Mesh.Name] = (h.Count + 1, h.Triangles + item.Mesh.TriangleCount);
        }
        Console.WriteLine(FormattableString.Invariant($"occlusion: {hiddenItems} of {list.Opaque.Count} opaque items wholly hidden, {hiddenTriangles} of {total} triangles"));
        foreach (var (name, h) in hidden.OrderByDescending(p => p.Value.Triangles).Take(15))
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-34} x{1,4} = {2,6} triangles", name, h.Count, h.Triangles));
    }

    static bool Hidden(in RenderItem item, Matrix4x4 viewProjection, float[] depth, int width, int height)
    {
        var local = item.Mesh.Bounds;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue, nearest = float.MaxValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? local.Min.X : local.Max.X, (c & 2) == 0 ? local.Min.Y : local.Max.Y, (c & 4) == 0 ? local.Min.Z : local.Max.Z);
            var clip = Vector4.Transform(new Vector4(Vector3.Transform(corner, item.World), 1), viewProjection);
            if (clip.W <= 0.01f) return false; // reaches behind the camera: count it seen
            float x = (clip.X / clip.W + 1) / 2 * width, y = (clip.Y / clip.W + 1) / 2 * height, z = (clip.Z / clip.W + 1) / 2;
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
            nearest = MathF.Min(nearest, z);
        }
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1), x1 = Math.Min(width - 1, (int)MathF.Ceiling(maxX) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY) + 1);
        if (x0 > x1 || y0 > y1) return false;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (depth[y * width + x] >= nearest) return false;
        return true;
    }
}
