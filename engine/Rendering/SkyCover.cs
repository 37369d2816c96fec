using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// How many screen rows, from the bottom, the ground covers entirely, so the sky (drawn behind
/// everything, at <c>skyDepth</c> in normalised device depth) cannot show there. A row counts when
/// the rays through its first and last pixel centres both meet the top of one ground cover (an
/// opaque, unturned box) before the sky's depth: the row's view plane meets that flat top in a line, so
/// every pixel between sees it too, and depth along the line is greatest at one of its ends.
/// </summary>
public static class SkyCover
{
    /// <summary>Rows of <paramref name="height"/> (counted from the bottom) whose every pixel sees a ground cover's top.</summary>
    public static int HiddenRows(in Matrix4x4 viewProjection, IReadOnlyList<Bounds> covers, int width, int height, float skyDepth)
    {
        if (covers.Count == 0 || width <= 0 || height <= 0 || !Matrix4x4.Invert(viewProjection, out var inverse)) return 0;
        float edgeX = 1 - 1f / width;
        for (int row = 0; row < height; row++)
        {
            float y = -1 + (2 * row + 1f) / height;
            if (!SeesCover(viewProjection, inverse, covers, -edgeX, y, edgeX, skyDepth)) return row;
        }
        return height;
    }

    static bool SeesCover(in Matrix4x4 vp, in Matrix4x4 inverse, IReadOnlyList<Bounds> covers, float x0, float y, float x1, float skyDepth)
    {
        var (nearA, farA) = Ray(inverse, x0, y);
        var (nearB, farB) = Ray(inverse, x1, y);
        for (int i = 0; i < covers.Count; i++)
            if (Hits(vp, covers[i], nearA, farA, skyDepth) && Hits(vp, covers[i], nearB, farB, skyDepth)) return true;
        return false;
    }

    static (Vector3 Near, Vector3 Far) Ray(in Matrix4x4 inverse, float x, float y)
    {
        var n = Vector4.Transform(new Vector4(x, y, -1, 1), inverse);
        var f = Vector4.Transform(new Vector4(x, y, 1, 1), inverse);
        return (new Vector3(n.X, n.Y, n.Z) / n.W, new Vector3(f.X, f.Y, f.Z) / f.W);
    }

    static bool Hits(in Matrix4x4 vp, Bounds cover, Vector3 near, Vector3 far, float skyDepth)
    {
        float top = cover.Max.Y;
        // Seen from above only, and met between the near and the far plane.
        if (near.Y <= top || far.Y >= top) return false;
        float s = (near.Y - top) / (near.Y - far.Y);
        var hit = Vector3.Lerp(near, far, s);
        // A millimetre inside the top's edges, for the rounding of the drawn triangles.
        const float Margin = 1e-3f;
        if (hit.X < cover.Min.X + Margin || hit.X > cover.Max.X - Margin || hit.Z < cover.Min.Z + Margin || hit.Z > cover.Max.Z - Margin) return false;
        var clip = Vector4.Transform(new Vector4(hit, 1), vp);
        // Nearer than the sky by a clear step of the depth buffer.
        return clip.W > 0 && clip.Z / clip.W < skyDepth - 1e-5f;
    }
}
