using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rollmorph.Engine;

/// <summary>
/// A triangle surface for road pieces and ramps, in the object's own coordinates (plus
/// <see cref="Collider.Center"/>, times its scale). It can stand still or be carried by a kinematic
/// body, never by a dynamic one (it has no volume); use <see cref="ConvexHullCollider"/> for a moving wedge.
/// <para>
/// Each triangle (a, b, c) of <see cref="Indices"/> collides on its front side only: the side its normal
/// (b − a) × (c − a) points to. In this world (x right, y up, z forward) that is the side from which the
/// corners run clockwise. A ball on the back side passes through, unless <see cref="DoubleSided"/> is set.
/// A mirroring scale (an odd number of negative axes) keeps the front side outward.
/// </para>
/// <para>A mesh with no vertices or no indices is empty: it is in the world but has no shape until both are set.</para>
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = [];
    int[] indices = [];
    bool doubleSided;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; ShapeSettingsChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Indices
    {
        get => indices;
        set { indices = value ?? []; ShapeSettingsChanged(); }
    }

    /// <summary>Collide on both sides of every triangle.</summary>
    public bool DoubleSided
    {
        get => doubleSided;
        set { if (doubleSided == value) return; doubleSided = value; ShapeSettingsChanged(); }
    }

    internal override bool NeedsStaticOrKinematicBody => true;

    /// <summary>Sets both arrays and rebuilds the shape once.</summary>
    public void SetMesh(Vector3[] newVertices, int[] newIndices)
    {
        vertices = newVertices ?? [];
        indices = newIndices ?? [];
        ShapeSettingsChanged();
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 position, Quaternion rotation)
    {
        // Not filled in yet (a collider added by code, before its arrays): no shape, no error.
        if (vertices.Length == 0 || indices.Length == 0) return;
        if (indices.Length % 3 != 0)
            throw new InvalidOperationException($"MeshCollider on '{Name}': Indices must hold three entries per triangle; it has {indices.Length}.");
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            if (!JitterMath.IsFinite(v))
                throw new InvalidOperationException($"MeshCollider on '{Name}': vertex {i} is not a finite point ({v}).");
            points[i] = (position + Vector3.Transform((v + Center) * scale, rotation)).ToJ();
        }
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        int sides = doubleSided ? 2 : 1;
        var tris = new int[indices.Length * sides];
        for (int t = 0; t < indices.Length; t += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int index = indices[t + k];
                if ((uint)index >= (uint)vertices.Length)
                    throw new InvalidOperationException($"MeshCollider on '{Name}': index {index} of triangle {t / 3} is outside the {vertices.Length} vertices.");
            }
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (mirrored) (b, c) = (c, b);
            tris[t] = a; tris[t + 1] = b; tris[t + 2] = c;
            if (doubleSided)
            {
                int o = indices.Length + t;
                tris[o] = a; tris[o + 1] = c; tris[o + 2] = b;
            }
        }
        var mesh = new TriangleMesh(points, tris, ignoreDegenerated: true);
        int before = into.Count;
        foreach (var shape in TriangleShape.CreateAllShapes(mesh)) into.Add(shape);
        if (into.Count == before)
            throw new InvalidOperationException($"MeshCollider on '{Name}': every triangle is degenerate (zero area).");
    }
}
