using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Collects vertices and triangles and makes a <see cref="Mesh"/>. Used by the primitive makers and
/// to compose models from transformed parts (a tree from a trunk and crowns). See <see cref="Mesh"/>
/// for the winding rule.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();
    bool anyColor;

    /// <summary>Colour given to the vertices added from now on (white keeps the material's colour).</summary>
    public Color VertexColor { get; set; } = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;

    public Vector3 NormalOf(int vertex) => normals[vertex];
    public Vector3 PositionOf(int vertex) => positions[vertex];

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        positions.Add(position);
        normals.Add(MathUtil.SafeNormalize(normal));
        uvs.Add(uv);
        colors.Add(VertexColor);
        if (VertexColor != Color.White) anyColor = true;
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>Adds the triangle so that it faces along <paramref name="outward"/> (for convex shapes whose outside is known).</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, outward) < 0) AddTriangle(a, c, b);
        else AddTriangle(a, b, c);
    }

    /// <summary>
    /// A flat rectangle from its bottom-left corner along <paramref name="right"/> and
    /// <paramref name="up"/> as seen from its front; the front faces <c>Cross(up, right)</c>.
    /// The texture spans <paramref name="uvSize"/> repeats across it, upright as seen from the front.
    /// </summary>
    public void AddQuad(Vector3 origin, Vector3 right, Vector3 up, Vector2 uvSize)
    {
        var n = Vector3.Cross(up, right);
        int i0 = AddVertex(origin, n, new Vector2(0, uvSize.Y));
        int i1 = AddVertex(origin + up, n, new Vector2(0, 0));
        int i2 = AddVertex(origin + up + right, n, new Vector2(uvSize.X, 0));
        int i3 = AddVertex(origin + right, n, new Vector2(uvSize.X, uvSize.Y));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>
    /// Appends <paramref name="mesh"/> moved by <paramref name="transform"/> (row-vector convention);
    /// normals follow the inverse transpose, and a mirroring transform keeps triangles facing out.
    /// With <paramref name="tint"/> the part's vertices take that colour (times their own).
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint = null) => Append(mesh, transform, tint, null);

    /// <summary>
    /// As <see cref="Append(Mesh, Matrix4x4, Color?)"/>, with only the triangles (by index in
    /// <paramref name="mesh"/>) that <paramref name="keep"/> marks, and only the vertices they use;
    /// null keeps them all.
    /// </summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color? tint, bool[]? keep)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Matrix4x4.Invert(transform, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool mirrored = transform.GetDeterminant() < 0;
        var src = mesh.Indices;
        var at = new int[mesh.VertexCount];
        Array.Fill(at, -1);
        int Vertex(int i)
        {
            if (at[i] >= 0) return at[i];
            positions.Add(Vector3.Transform(mesh.Positions[i], transform));
            normals.Add(MathUtil.SafeNormalize(Vector3.TransformNormal(mesh.Normals[i], normalMatrix)));
            uvs.Add(mesh.Uvs[i]);
            var c = mesh.Colors?[i] ?? Color.White;
            if (tint is { } t) c *= t;
            colors.Add(c);
            if (c != Color.White) anyColor = true;
            return at[i] = positions.Count - 1;
        }
        if (keep is null)
            for (int i = 0; i < mesh.VertexCount; i++) Vertex(i);
        for (int i = 0; i < src.Length; i += 3)
        {
            if (keep is not null && !keep[i / 3]) continue;
            int a = Vertex(src[i]), b = Vertex(src[i + 1]), c = Vertex(src[i + 2]);
            if (mirrored) AddTriangle(a, c, b);
            else AddTriangle(a, b, c);
        }
    }

    /// <summary>Appends a part placed at a position, rotation and scale.</summary>
    public void Append(Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Color? tint = null)
        => Append(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name)
        => new(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), anyColor ? colors.ToArray() : null);
}
