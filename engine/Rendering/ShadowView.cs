using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The sun's orthographic view for the shadow map: the tightest box, in the sun's own axes, around
/// the part of the camera's view within the shadow distance that lies between the lowest and the
/// highest surface receiving shadows (the view's corners far above and below them hold nothing to
/// shade, and left in they cost a third or more of the map's texels). Its size is rounded up to
/// whole metres and its centre moved in whole shadow-map texels, so shadows do not shimmer while
/// the camera moves (the box only changes size when the camera turns or zooms, or the height range
/// of what it shades changes).
/// </summary>
public readonly struct ShadowView
{
    /// <summary>How far behind the visible part (towards the sun) casters are still caught, in world units.</summary>
    public const float CasterReach = 80f;
    /// <summary>Box half sizes are rounded up to a multiple of this (world units).</summary>
    public const float SizeStep = 1f;

    public ShadowView(Matrix4x4 view, Matrix4x4 projection, Vector2 halfSize)
    {
        View = view;
        Projection = projection;
        ViewProjection = view * projection;
        HalfSize = halfSize;
    }

    ShadowView(Matrix4x4 toLight, Vector2 centre, Vector2 halfSize, float depthRef, float near, float far, int mapSize, int centreX, int centreY)
        : this(toLight * Matrix4x4.CreateTranslation(-new Vector3(centre, depthRef)), Camera.Orthographic(halfSize.X, halfSize.Y, near, far), halfSize)
    {
        ToLight = toLight;
        MapSize = mapSize;
        CentreTexel = (centreX, centreY);
        Depth = (depthRef + near, depthRef + far);
    }

    /// <summary>World to the sun's axes (x, y across the sunlight, z along it), without the box's offset.</summary>
    public Matrix4x4 ToLight { get; }
    /// <summary>Texels along each side of the map the box was fitted for (0 for a view made by hand).</summary>
    public int MapSize { get; }
    /// <summary>World units per texel across the sunlight.</summary>
    public Vector2 Texel => MapSize == 0 ? Vector2.Zero : HalfSize * 2 / MapSize;
    /// <summary>The box's centre in whole texels of the sun's axes (the box spans MapSize / 2 either side).</summary>
    public (int X, int Y) CentreTexel { get; }
    /// <summary>The depths along the sunlight (in the sun's axes) the box spans, from the sun's side.</summary>
    public (float Near, float Far) Depth { get; }

    /// <summary>The same box across the sunlight spanning other depths (a cached map's, which must hold these).</summary>
    public ShadowView WithDepth(float near, float far)
    {
        var centre = new Vector2(CentreTexel.X, CentreTexel.Y) * Texel;
        return new ShadowView(ToLight, centre, HalfSize, far, near - far, 0, MapSize, CentreTexel.X, CentreTexel.Y);
    }

    /// <summary>
    /// A box of the same sun and texels spanning texels [<paramref name="x0"/>, x0 + size) ×
    /// [<paramref name="y0"/>, y0 + size) of the sun's axes and the given depths: what a part of a
    /// cached map is drawn with.
    /// </summary>
    public ShadowView Tile(int x0, int y0, int size, float near, float far)
    {
        var texel = Texel;
        var half = texel * size / 2;
        // x0 + size / 2 texels from the axes' origin: an even size keeps the centre on a texel corner.
        var centre = new Vector2(x0, y0) * texel + half;
        return new ShadowView(ToLight, centre, half, far, near - far, 0, size, x0 + size / 2, y0 + size / 2);
    }

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    /// <summary>Half the width and height of the box across the sunlight, in world units.</summary>
    public Vector2 HalfSize { get; }
    /// <summary>The larger half size.</summary>
    public float Radius => MathF.Max(HalfSize.X, HalfSize.Y);

    /// <summary>
    /// Fits the box around the frustum slice of a camera from its near plane to
    /// <paramref name="distance"/>, cut to world heights from <paramref name="lowest"/> to
    /// <paramref name="highest"/> (where the surfaces that receive shadows are), for a map of
    /// <paramref name="mapSize"/> texels. A height range that misses the slice leaves it whole.
    /// </summary>
    public static ShadowView Fit(Vector3 cameraPosition, Quaternion cameraRotation, float fovDegrees, float aspect,
                                 float near, float distance, Vector3 lightDirection, int mapSize,
                                 float lowest = float.NegativeInfinity, float highest = float.PositiveInfinity)
    {
        var dir = MathUtil.SafeNormalize(lightDirection);
        if (dir == Vector3.Zero) dir = Light.DefaultDirection;
        var rotation = MathUtil.LookRotation(dir, MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY);
        var toLight = Camera.ViewFrom(Vector3.Zero, rotation);

        float t = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float far = MathF.Max(distance, near + 1);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (int k = 0; k < 8; k++)
        {
            float d = (k & 4) != 0 ? far : near, sx = (k & 1) != 0 ? 1 : -1, sy = (k & 2) != 0 ? 1 : -1;
            corners[k] = cameraPosition + Vector3.Transform(new Vector3(sx * d * t * aspect, sy * d * t, d), cameraRotation);
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (!BoundSlab(corners, lowest, highest, toLight, ref min, ref max))
            foreach (var corner in corners) Include(Vector3.Transform(corner, toLight), ref min, ref max);
        // The margin keeps the slice inside after the centre moves to the texel grid.
        var half = new Vector2(Quantize((max.X - min.X) / 2 + 0.1f), Quantize((max.Y - min.Y) / 2 + 0.1f));
        var texel = half * 2 / mapSize;
        int cx = (int)MathF.Floor((min.X + max.X) / 2 / texel.X), cy = (int)MathF.Floor((min.Y + max.Y) / 2 / texel.Y);
        // The box looks along the sunlight from CasterReach before the view's nearest point to its farthest.
        float depth = max.Z - min.Z;
        return new ShadowView(toLight, new Vector2(cx * texel.X, cy * texel.Y), half, max.Z, -depth - CasterReach, 0.5f, mapSize, cx, cy);
    }

    /// <summary>
    /// Bounds, in the sun's axes, the part of the slice (a convex solid given by its eight corners,
    /// bit 0 of the index x, bit 1 y, bit 2 depth) between two heights: its corners inside the
    /// heights and the points where its edges cross them. False when no part lies between them.
    /// </summary>
    static bool BoundSlab(ReadOnlySpan<Vector3> corners, float lowest, float highest, in Matrix4x4 toLight, ref Vector3 min, ref Vector3 max)
    {
        if (!(lowest <= highest)) return false;
        bool any = false;
        for (int a = 0; a < 8; a++)
        {
            var pa = corners[a];
            if (pa.Y >= lowest && pa.Y <= highest) { Include(Vector3.Transform(pa, toLight), ref min, ref max); any = true; }
            for (int bit = 1; bit < 8; bit <<= 1)
            {
                if ((a & bit) != 0) continue;   // each of the twelve edges once, from its corner with the bit clear
                var pb = corners[a | bit];
                any |= Cross(pa, pb, lowest, toLight, ref min, ref max);
                any |= Cross(pa, pb, highest, toLight, ref min, ref max);
            }
        }
        return any;
    }

    static bool Cross(Vector3 a, Vector3 b, float height, in Matrix4x4 toLight, ref Vector3 min, ref Vector3 max)
    {
        if ((a.Y - height) * (b.Y - height) >= 0 || float.IsInfinity(height)) return false;
        Include(Vector3.Transform(Vector3.Lerp(a, b, (height - a.Y) / (b.Y - a.Y)), toLight), ref min, ref max);
        return true;
    }

    static void Include(Vector3 p, ref Vector3 min, ref Vector3 max)
    {
        min = Vector3.Min(min, p);
        max = Vector3.Max(max, p);
    }

    static float Quantize(float v) => MathF.Max(SizeStep, MathF.Ceiling(v / SizeStep) * SizeStep);
}
