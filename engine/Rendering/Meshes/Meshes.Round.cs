using System.Numerics;

namespace Rollmorph.Engine;

public static partial class Meshes
{
    /// <summary>
    /// A UV sphere. The texture wraps once around the equator (u) and runs from the top pole (v = 0)
    /// to the bottom pole (v = 1), so a horizontal band of the texture becomes a band around the ball.
    /// </summary>
    public static Mesh Sphere(float radius, int rings = 16, int slices = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var b = new MeshBuilder();
        var profile = new (float Y, float R, Vector2 Normal)[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            profile[i] = (radius * MathF.Cos(theta), radius * MathF.Sin(theta), new(MathF.Sin(theta), MathF.Cos(theta)));
        }
        Lathe(b, profile, slices);
        return b.ToMesh(FormattableString.Invariant($"Sphere r{radius}"));
    }

    /// <summary>
    /// A cylinder along y, centred (from -height/2 to +height/2), with flat caps; leave out a cap
    /// that never shows (a stem's end inside a flower, a trunk's foot in the ground).
    /// </summary>
    public static Mesh Cylinder(float radius, float height, int slices = 24, bool topCap = true, bool bottomCap = true)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var b = new MeshBuilder();
        float h = height / 2;
        Lathe(b, [(h, radius, new(1, 0)), (-h, radius, new(1, 0))], slices);
        if (topCap) Cap(b, h, radius, slices, up: true);
        if (bottomCap) Cap(b, -h, radius, slices, up: false);
        return b.ToMesh(FormattableString.Invariant($"Cylinder r{radius} h{height}"));
    }

    /// <summary>A capsule along y: total <paramref name="height"/> from pole to pole (at least 2 × radius), centred.</summary>
    public static Mesh Capsule(float radius, float height, int slices = 24, int capRings = 8)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 2 * radius);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(capRings, 1);
        float half = height / 2 - radius;
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI / 2 * i / capRings;
            profile.Add((half + radius * MathF.Cos(theta), radius * MathF.Sin(theta), new(MathF.Sin(theta), MathF.Cos(theta))));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float theta = MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((-half + radius * MathF.Cos(theta), radius * MathF.Sin(theta), new(MathF.Sin(theta), MathF.Cos(theta))));
        }
        var b = new MeshBuilder();
        Lathe(b, profile.ToArray(), slices);
        return b.ToMesh(FormattableString.Invariant($"Capsule r{radius} h{height}"));
    }

    /// <summary>A cone along y: base at -height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, int slices = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentOutOfRangeException.ThrowIfLessThan(slices, 3);
        var slopeNormal = Vector2.Normalize(new Vector2(height, radius));
        var b = new MeshBuilder();
        Lathe(b, [(height / 2, 0, slopeNormal), (-height / 2, radius, slopeNormal)], slices);
        Cap(b, -height / 2, radius, slices, up: false);
        return b.ToMesh(FormattableString.Invariant($"Cone r{radius} h{height}"));
    }

    /// <summary>A ring in the XY plane around the z axis (a hoop to roll through), smooth.</summary>
    public static Mesh Torus(float radius, float tubeRadius, int segments = 32, int sides = 12)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(radius);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tubeRadius);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var b = new MeshBuilder();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float s = MathF.Tau * j / sides;
                var n = dir * MathF.Cos(s) + Vector3.UnitZ * MathF.Sin(s);
                b.AddVertex(dir * radius + n * tubeRadius, n, new((float)i / segments, (float)j / sides));
            }
        }
        int row = sides + 1;
        for (int i = 0; i < segments; i++)
        for (int j = 0; j < sides; j++)
            Quad(b, i * row + j, (i + 1) * row + j, (i + 1) * row + j + 1, i * row + j + 1);
        return b.ToMesh(FormattableString.Invariant($"Torus r{radius} t{tubeRadius}"));
    }

    /// <summary>
    /// Turns a profile (height, distance from the axis, normal as (outward, up)) around the y axis,
    /// top to bottom. u goes once around, v follows the profile from 0 at its first ring to 1.
    /// </summary>
    static void Lathe(MeshBuilder b, (float Y, float R, Vector2 Normal)[] profile, int slices)
    {
        int start = b.VertexCount;
        for (int i = 0; i < profile.Length; i++)
        {
            var (y, r, n) = profile[i];
            float v = (float)i / (profile.Length - 1);
            for (int j = 0; j <= slices; j++)
            {
                float phi = MathF.Tau * j / slices;
                float c = MathF.Cos(phi), s = MathF.Sin(phi);
                b.AddVertex(new(r * c, y, r * s), new(n.X * c, n.Y, n.X * s), new((float)j / slices, v));
            }
        }
        int row = slices + 1;
        // sin(pi) is not exactly 0: a ring this small is a pole.
        float poleSize = 1e-5f * profile.Max(p => p.R);
        for (int i = 0; i < profile.Length - 1; i++)
        {
            bool topPole = profile[i].R <= poleSize, bottomPole = profile[i + 1].R <= poleSize;
            for (int j = 0; j < slices; j++)
            {
                int a = start + i * row + j, bb = a + row, c = bb + 1, d = a + 1;
                // At a pole one triangle of the quad has no area; leave it out.
                if (!topPole) Triangle(b, a, bb, d);
                if (!bottomPole) Triangle(b, d, bb, c);
            }
        }
    }

    static void Cap(MeshBuilder b, float y, float radius, int slices, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.AddVertex(new(0, y, 0), n, new(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            float phi = MathF.Tau * j / slices;
            float c = MathF.Cos(phi), s = MathF.Sin(phi);
            b.AddVertex(new(radius * c, y, radius * s), n, new(0.5f + 0.5f * c, 0.5f - 0.5f * s));
        }
        for (int j = 0; j < slices; j++) b.AddTriangleFacing(centre, first + j, first + j + 1, n);
    }

    static void Quad(MeshBuilder b, int a, int bb, int c, int d)
    {
        Triangle(b, a, bb, c);
        Triangle(b, a, c, d);
    }

    /// <summary>A triangle of a smooth surface, facing the way its vertex normals point.</summary>
    static void Triangle(MeshBuilder b, int a, int bb, int c) => b.AddTriangleFacing(a, bb, c, b.NormalOf(a) + b.NormalOf(bb) + b.NormalOf(c));
}
