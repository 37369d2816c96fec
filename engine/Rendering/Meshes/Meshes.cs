using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Procedural primitives, centred on the origin unless said otherwise, with outward normals and the
/// winding of <see cref="Mesh"/>. With <c>worldUv</c> the texture repeats once per unit of length,
/// so long roads and walls keep their texel size (tune it further with the material's scale).
/// </summary>
public static partial class Meshes
{
    /// <summary>A box of <paramref name="size"/> (x width, y height, z length).</summary>
    public static Mesh Box(Vector3 size, bool worldUv = false)
    {
        CheckSize(size);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        Vector2 Uv(float u, float v) => worldUv ? new Vector2(u, v) : Vector2.One;
        // Each face from its bottom-left corner as seen from outside: right x up points out.
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, size.Y, 0), Uv(size.X, size.Y));   // front (-z)
        b.AddQuad(new(h.X, -h.Y, h.Z), new(-size.X, 0, 0), new(0, size.Y, 0), Uv(size.X, size.Y));    // back (+z)
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(0, 0, size.Z), new(0, size.Y, 0), Uv(size.Z, size.Y));    // right (+x)
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(0, 0, -size.Z), new(0, size.Y, 0), Uv(size.Z, size.Y));   // left (-x)
        b.AddQuad(new(-h.X, h.Y, -h.Z), new(size.X, 0, 0), new(0, 0, size.Z), Uv(size.X, size.Z));    // top (+y)
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z), Uv(size.X, size.Z));   // bottom (-y)
        return b.ToMesh($"Box {Fmt(size)}");
    }

    /// <summary>A flat rectangle in the XZ plane at y = 0 facing up, <paramref name="width"/> along x and <paramref name="length"/> along z.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1, bool worldUv = false)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsX);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(segmentsZ);
        var b = new MeshBuilder();
        float uMax = worldUv ? width : 1, vMax = worldUv ? length : 1;
        for (int iz = 0; iz <= segmentsZ; iz++)
        for (int ix = 0; ix <= segmentsX; ix++)
        {
            float fx = (float)ix / segmentsX, fz = (float)iz / segmentsZ;
            // v runs down the image: the far edge (+z) is the top of the texture.
            b.AddVertex(new((fx - 0.5f) * width, 0, (fz - 0.5f) * length), Vector3.UnitY, new(fx * uMax, (1 - fz) * vMax));
        }
        int row = segmentsX + 1;
        for (int iz = 0; iz < segmentsZ; iz++)
        for (int ix = 0; ix < segmentsX; ix++)
        {
            int i0 = iz * row + ix, i1 = i0 + 1, i2 = i0 + row, i3 = i2 + 1;
            b.AddTriangleFacing(i0, i2, i3, Vector3.UnitY);
            b.AddTriangleFacing(i0, i3, i1, Vector3.UnitY);
        }
        return b.ToMesh($"Plane {width}x{length}");
    }

    /// <summary>A flat rectangle in the XY plane facing -z (towards a camera looking along +z): panes, signs.</summary>
    public static Mesh Quad(float width, float height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        var b = new MeshBuilder();
        b.AddQuad(new(-width / 2, -height / 2, 0), new(width, 0, 0), new(0, height, 0), Vector2.One);
        return b.ToMesh($"Quad {width}x{height}");
    }

    /// <summary>
    /// A wedge inside the box of <paramref name="size"/>: its slope rises from the bottom front edge
    /// (-z) to the top back edge (+z); the back is a full-height wall.
    /// </summary>
    public static Mesh Ramp(Vector3 size, bool worldUv = false)
    {
        CheckSize(size);
        var h = size * 0.5f;
        var b = new MeshBuilder();
        float slope = MathF.Sqrt(size.Y * size.Y + size.Z * size.Z);
        Vector2 Uv(float u, float v) => worldUv ? new Vector2(u, v) : Vector2.One;
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(size.X, 0, 0), new(0, size.Y, size.Z), Uv(size.X, slope)); // slope
        b.AddQuad(new(h.X, -h.Y, h.Z), new(-size.X, 0, 0), new(0, size.Y, 0), Uv(size.X, size.Y));       // back
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(size.X, 0, 0), new(0, 0, -size.Z), Uv(size.X, size.Z));      // bottom
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            float x = side * h.X;
            var n = new Vector3(side, 0, 0);
            float uz = worldUv ? size.Z : 1, vy = worldUv ? size.Y : 1;
            int a = b.AddVertex(new(x, -h.Y, -h.Z), n, new(0, vy));
            int c = b.AddVertex(new(x, -h.Y, h.Z), n, new(uz, vy));
            int d = b.AddVertex(new(x, h.Y, h.Z), n, new(uz, 0));
            b.AddTriangleFacing(a, c, d, n);
        }
        return b.ToMesh($"Ramp {Fmt(size)}");
    }

    static void CheckSize(Vector3 size)
    {
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0))
            throw new ArgumentOutOfRangeException(nameof(size), size, "Every side of the size must be greater than 0.");
    }

    static string Fmt(Vector3 v) => FormattableString.Invariant($"{v.X}x{v.Y}x{v.Z}");
}
