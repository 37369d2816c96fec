using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Triangle geometry in CPU memory: per-vertex positions, unit normals, texture coordinates
/// (u right, v down: (0,0) is the top-left pixel of a texture) and optional vertex colours, plus
/// triangle indices. The window backend uploads a mesh on first use and again when
/// <see cref="Version"/> changes.
/// <para>
/// Winding: a triangle (a, b, c) faces the side that <c>Vector3.Cross(b - a, c - a)</c> points to,
/// which is the outward side of a closed mesh. Because the world is left-handed as the player sees
/// it, a front face looks clockwise on screen; the backend culls with that in mind.
/// </para>
/// </summary>
public sealed class Mesh
{
    static int nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(uvs);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || uvs.Length != positions.Length || (colors is not null && colors.Length != positions.Length))
            throw new ArgumentException($"Mesh '{name}': every vertex array must have {positions.Length} entries.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {indices.Length} indices do not make whole triangles.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        Id = Interlocked.Increment(ref nextId);
        CheckIndices();
        Bounds = Bounds.Of(positions);
        MeasureTriangles();
    }

    /// <summary>Unique per mesh object; the backend batches draws by it.</summary>
    public int Id { get; }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Per-vertex colours multiplied into the material colour; null: white.</summary>
    public Color[]? Colors { get; }
    public int[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>
    /// The same shape with fewer triangles, drawn in its place while it is small on screen (see
    /// <see cref="RenderList"/>); it may have a coarser one of its own. Null: always drawn as is.
    /// Software GL pays for every small triangle about as much as for a block of 16 pixels, so far
    /// scenery drawn with its full detail costs many times its pixels.
    /// </summary>
    public Mesh? Coarser { get; set; }

    /// <summary>
    /// Which of the render list's size steps <see cref="Coarser"/> is drawn below (1: the first,
    /// <see cref="RenderList.CoarserBelow"/>[0]); 0: the step after this mesh's own. A mesh whose
    /// stand-in for a step would be no plainer has none for it (a low-poly tree under 36 pixels, a
    /// model of boxes until it leaves parts out).
    /// </summary>
    public int CoarserStep { get; set; }

    /// <summary>The box around all positions, in the mesh's own space.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// The longest triangle edge, in the mesh's own space: the renderer lights meshes of small
    /// triangles per vertex, which large ones (a ground of two triangles) would show.
    /// </summary>
    public float LongestEdge { get; private set; }

    /// <summary>Counts edits announced with <see cref="MarkChanged"/>.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place: re-checks the indices, refreshes the bounds and the GPU copy.</summary>
    public void MarkChanged()
    {
        CheckIndices();
        Bounds = Bounds.Of(Positions);
        MeasureTriangles();
        Version++;
    }

    /// <summary>
    /// True when the vertex normals of some triangle differ by more than about 8°: the surface is
    /// meant to look round (a sphere, a canopy), not faceted or flat; the renderer keeps its highlights per pixel.
    /// </summary>
    public bool Rounded { get; private set; }

    /// <summary>
    /// True when the vertex normals of every triangle agree (within about a degree): each face is
    /// flat, so the light that depends on the normal alone is the same all over it (a box, a plane).
    /// </summary>
    public bool Faceted { get; private set; }

    void MeasureTriangles()
    {
        float longest = 0, leastTurn = 1;
        for (int t = 0; t + 2 < Indices.Length; t += 3)
        {
            int i = Indices[t], j = Indices[t + 1], k = Indices[t + 2];
            var (a, b, c) = (Positions[i], Positions[j], Positions[k]);
            longest = MathF.Max(longest, MathF.Max(Vector3.DistanceSquared(a, b), MathF.Max(Vector3.DistanceSquared(b, c), Vector3.DistanceSquared(c, a))));
            var (na, nb, nc) = (Normals[i], Normals[j], Normals[k]);
            leastTurn = MathF.Min(leastTurn, MathF.Min(Vector3.Dot(na, nb), MathF.Min(Vector3.Dot(nb, nc), Vector3.Dot(nc, na))));
        }
        LongestEdge = MathF.Sqrt(longest);
        Rounded = leastTurn < 0.99f;
        Faceted = leastTurn >= 0.9998f;
    }

    void CheckIndices()
    {
        int n = Positions.Length;
        foreach (var i in Indices)
            if ((uint)i >= (uint)n)
                throw new ArgumentException($"Mesh '{Name}': index {i} is outside its {n} vertices.");
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
