/*
 * Checks mesh geometry by working on triangles directly instead of comparing stored vertex data.
 * Make builds each primitive with the facts expected of it, and Corners turns a triangle number
 * into three positions in winding order. The cross product of two edges then gives the side a face
 * points to, which is compared with vertex normals, an inside point or a fixed direction.
 * AssertWatertight looks at edges instead, for holes and mixed winding. Tests that edit a mesh's
 * arrays call MarkChanged before they read derived values such as Bounds or LongestEdge.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>Shape checks of the procedural primitives and of composing meshes.</summary>
public class MeshTests
{
    /// <summary>
    /// Each name needs an arm in Make, which throws for an unknown one; both theories fed from this
    /// list then cover the shape.
    /// </summary>
    public static TheoryData<string> Primitives => new() { "box", "sphere", "cylinder", "capsule", "cone", "torus", "ramp", "plane", "quad" };

    /// <summary>The mesh, whether it is closed, a point inside it (convex closed shapes) and the size of its bounds.</summary>
    static (Mesh Mesh, bool Closed, Vector3? Inside, Vector3 Size) Make(string name) => name switch
    {
        "box" => (Meshes.Box(new Vector3(1, 2, 3)), true, Vector3.Zero, new Vector3(1, 2, 3)),
        "sphere" => (Meshes.Sphere(0.5f), true, Vector3.Zero, new Vector3(1, 1, 1)),
        "cylinder" => (Meshes.Cylinder(0.5f, 2), true, Vector3.Zero, new Vector3(1, 2, 1)),
        "capsule" => (Meshes.Capsule(0.5f, 2), true, Vector3.Zero, new Vector3(1, 2, 1)),
        "cone" => (Meshes.Cone(0.5f, 1), true, new Vector3(0, -0.25f, 0), new Vector3(1, 1, 1)),
        "torus" => (Meshes.Torus(1, 0.2f), true, null, new Vector3(2.4f, 2.4f, 0.4f)),
        "ramp" => (Meshes.Ramp(new Vector3(1, 1, 2)), true, new Vector3(0, -0.25f, 0.5f), new Vector3(1, 1, 2)),
        "plane" => (Meshes.Plane(4, 6), false, null, new Vector3(4, 0, 6)),
        "quad" => (Meshes.Quad(2, 1), false, null, new Vector3(2, 1, 0)),
        _ => throw new ArgumentException(name),
    };

    [Theory, MemberData(nameof(Primitives))]
    public void Primitives_have_unit_normals_matching_their_faces_and_the_bounds_asked_for(string name)
    {
        var (mesh, _, _, size) = Make(name);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            var face = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area in length, so a triangle collapsed to
            // a line or point is caught here, before its direction is used.
            Assert.True(face.Length() > 1e-7f, $"{name}: triangle {t} has no area");
            // The sum is not normalized because just the sign of the dot product counts. On a
            // curved shape the vertex normals differ from the face's, but together they must lean
            // to the same side.
            var n = mesh.Normals[mesh.Indices[t * 3]] + mesh.Normals[mesh.Indices[t * 3 + 1]] + mesh.Normals[mesh.Indices[t * 3 + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: triangle {t} faces against its vertex normals");
        }
        Assert.True(Vector3.Distance(mesh.Bounds.Size, size) < 1e-4f, $"{name}: bounds {mesh.Bounds.Size}, expected {size}");
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f, $"{name}: not centred ({mesh.Bounds.Center})");
    }

    [Theory, MemberData(nameof(Primitives))]
    public void Closed_primitives_are_watertight_and_face_outwards(string name)
    {
        var (mesh, closed, inside, _) = Make(name);
        if (closed) AssertWatertight(mesh, name);
        // The torus is closed yet has no inside point: its centre lies in the hole, and part of
        // the surface faces that centre. It gets the edge check alone here, and the plane and quad
        // get neither.
        if (inside is { } centre)
            for (int t = 0; t < mesh.TriangleCount; t++)
            {
                var (a, b, c) = Corners(mesh, t);
                Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3 - centre) > 0, $"{name}: triangle {t} faces inwards");
            }
    }

    [Fact]
    public void Open_primitives_face_the_documented_way()
    {
        AssertAllFace(Meshes.Plane(4, 6, 3, 2), Vector3.UnitY);
        AssertAllFace(Meshes.Quad(2, 1), -Vector3.UnitZ);
    }

    [Fact]
    public void Appending_through_a_mirror_keeps_the_outside_out()
    {
        var b = new MeshBuilder();
        // A scale of -1 in x reverses the winding of each triangle, so Append has to turn it back.
        // The matrices apply left to right, mirror first, which puts the box's centre at x = 3;
        // the other order would put it at -3.
        b.Append(Meshes.Box(Vector3.One), Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(3, 0, 0));
        var mesh = b.ToMesh("mirrored");
        // A mesh with all its triangles flipped would still pass this, as its edges stay paired.
        // The loop below is what catches faces turned inwards.
        AssertWatertight(mesh, "mirrored box");
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (p, q, r) = Corners(mesh, t);
            Assert.True(Vector3.Dot(Vector3.Cross(q - p, r - p), (p + q + r) / 3 - new Vector3(3, 0, 0)) > 0, $"triangle {t} faces inwards");
        }
    }

    [Fact]
    public void Stretched_parts_get_normals_square_to_their_new_surface_and_their_tint()
    {
        var b = new MeshBuilder();
        b.Append(Meshes.Sphere(1, 12, 16), Vector3.Zero, Quaternion.Identity, new Vector3(2, 1, 1), new Color(0.2f, 0.4f, 0.6f));
        var mesh = b.ToMesh("ellipsoid");
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = mesh.Positions[i];
            // The gradient of x²/4 + y² + z² is square to the ellipsoid's surface.
            var expected = Vector3.Normalize(new Vector3(p.X / 4, p.Y, p.Z));
            // The sphere point (0.71, 0.71, 0) lands on (1.41, 0.71, 0), where the true normal is
            // (0.45, 0.89, 0). Leaving the normal unscaled would give a dot product of 0.95, and
            // stretching it like the position 0.8, so the limit rejects both.
            Assert.True(Vector3.Dot(expected, mesh.Normals[i]) > 0.999f, $"vertex {i} at {p}: normal {mesh.Normals[i]}, expected {expected}");
        }
        Assert.All(mesh.Colors!, c => Assert.Equal(new Color(0.2f, 0.4f, 0.6f), c));
    }

    [Fact]
    public void A_mesh_refuses_indices_outside_its_vertices_and_arrays_of_other_lengths()
    {
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector2[] uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero];
        // Three vertices allow indices 0 to 2, so 3 is refused; then two indices, which make no
        // whole triangle; then one normal for three vertices.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, p, uv, [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, p, uv, [0, 1]));
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, [Vector3.UnitZ], uv, [0, 1, 2]));

        // The same array also serves as the normals, so the clone keeps the edit below from
        // reaching them.
        var mesh = new Mesh("edit", (Vector3[])p.Clone(), p, uv, [0, 1, 2]);
        mesh.Positions[1] = new Vector3(5, 0, 0);
        mesh.MarkChanged();
        Assert.Equal(5, mesh.Bounds.Max.X);
        Assert.Equal(1, mesh.Version);
    }

    [Fact]
    public void World_bounds_follow_rotation_and_scale()
    {
        var box = Meshes.Box(new Vector3(2, 1, 2)).Bounds;
        // Scaled, turned, then moved. The 2 x 2 footprint turned by 45 degrees spans its diagonal
        // along x, about 2.83; the height grows from 1 to 3, and the centre ends at x = 10.
        var turned = box.Transformed(Matrix4x4.CreateScale(1, 3, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 0, 0));
        Assert.Equal(10, turned.Center.X, 4);
        Assert.Equal(2 * MathF.Sqrt(2), turned.Size.X, 4);
        Assert.Equal(3, turned.Size.Y, 4);
    }

    static (Vector3, Vector3, Vector3) Corners(Mesh m, int t)
        => (m.Positions[m.Indices[t * 3]], m.Positions[m.Indices[t * 3 + 1]], m.Positions[m.Indices[t * 3 + 2]]);

    /// <summary>
    /// Accepts a triangle leaning less than 90 degrees from the given direction: it tests the side,
    /// not exact alignment.
    /// </summary>
    static void AssertAllFace(Mesh mesh, Vector3 way)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), way) > 0, $"{mesh.Name}: triangle {t} does not face {way}");
        }
    }

    /// <summary>
    /// Every edge (by position, so seams count) is used once in each direction: no holes, and all
    /// triangles wound the same way.
    /// </summary>
    static void AssertWatertight(Mesh mesh, string name)
    {
        // Rounding to a ten-thousandth of a unit gives vertices repeated along a seam one key
        // despite float noise: 0.5 and 0.50001 both become 5000.
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = Corners(mesh, t);
            foreach (var (from, to) in new[] { (a, b), (b, c), (c, a) })
            {
                // The direction is part of the key. Triangles (a, b, c) and (c, b, d) are wound
                // alike and use their common edge as b->c and c->b, once each; flipping one of
                // them would count the same direction twice.
                var k = (Key(from), Key(to));
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
        }
        foreach (var ((from, to), count) in edges)
        {
            Assert.True(count == 1, $"{name}: edge {from}->{to} is used {count} times in one direction");
            Assert.True(edges.ContainsKey((to, from)), $"{name}: edge {from}->{to} has no neighbour (a hole or a flipped triangle)");
        }
    }

    [Theory]
    [InlineData("box", false, true)]
    [InlineData("ramp", false, true)]
    [InlineData("plane", false, true)]
    [InlineData("quad", false, true)]
    [InlineData("sphere", true, false)]
    [InlineData("cylinder", true, false)]
    [InlineData("capsule", true, false)]
    [InlineData("cone", true, false)]
    [InlineData("torus", true, false)]
    public void Shapes_meant_to_look_round_are_told_from_flat_and_faceted_ones(string name, bool rounded, bool faceted)
    {
        var mesh = Make(name).Mesh;
        Assert.Equal(rounded, mesh.Rounded);
        Assert.Equal(faceted, mesh.Faceted);
    }

    [Fact]
    public void A_face_bent_by_a_few_degrees_is_no_longer_faceted()
    {
        var box = Meshes.Box(Vector3.One);
        Assert.True(box.Faceted);
        box.Normals[0] = Vector3.Normalize(box.Normals[0] + new Vector3(0.05f, 0.05f, 0.05f));   // about 4 degrees
        box.MarkChanged();
        Assert.False(box.Faceted);
        // One bent normal ends Faceted without making the mesh Rounded, so the two flags are not
        // opposites and a mesh can have neither.
        Assert.False(box.Rounded);
    }

    [Fact]
    public void The_longest_triangle_edge_is_measured_and_follows_edits()
    {
        var box = Meshes.Box(new Vector3(1, 2, 3));
        Assert.Equal(MathF.Sqrt(13), box.LongestEdge, 4);   // the diagonal of the 2 x 3 face
        for (int i = 0; i < box.Positions.Length; i++) box.Positions[i] *= 2;
        box.MarkChanged();
        Assert.Equal(2 * MathF.Sqrt(13), box.LongestEdge, 4);
        // The last two arguments cut the plane into 2 x 2 cells of 2 by 3, whose diagonal is about
        // 3.61.
        Assert.Equal(MathF.Sqrt(4 * 4 + 6 * 6) / 2, Meshes.Plane(4, 6, 2, 2).LongestEdge, 4);
    }
}
