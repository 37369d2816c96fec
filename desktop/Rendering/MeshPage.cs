using System.Buffers;
using System.Numerics;
using Raylib_cs;
using EngineMesh = Rollmorph.Engine.Mesh;

namespace Rollmorph.Desktop;

/// <summary>
/// Where a mesh lies on the GPU: its vertex array, and for an indexed mesh the range of the page's
/// indices it uses with the vertex they count from (<see cref="MeshPage"/>); an unindexed one is
/// drawn from vertex 0 of an array of its own.
/// </summary>
internal readonly record struct GpuMesh(uint VertexArray, bool Indexed, int FirstIndex, int Count, int BaseVertex);

/// <summary>
/// One vertex array whose buffers hold the vertices and 16-bit indices of many meshes, each in a
/// range of its own (the indices count from the mesh's first vertex). Drawing mesh after mesh from one
/// page binds nothing anew: on software GL a draw that binds another vertex array makes the GL check
/// its whole state again. Buffers are given their full size at once (software GL holds all of it in
/// memory: a first page of <see cref="FirstVertices"/> is about 0.9 MB) and filled range by range.
/// Main thread, window open.
/// </summary>
internal sealed unsafe class MeshPage : IDisposable
{
    /// <summary>The first page's room: a level's meshes in view hold about 5,000-8,000 vertices and three times as many indices.</summary>
    public const int FirstVertices = 1 << 14, FirstIndices = 3 << 14;
    const int FloatType = 0x1406, UnsignedByteType = 0x1401;

    readonly uint positions, texCoords, normals, colors, indices;

    public MeshPage(int vertices, int indexCount)
    {
        VertexCapacity = vertices;
        IndexCapacity = indexCount;
        Vertices = new RangeAllocator(vertices);
        Indices = new RangeAllocator(indexCount);
        VertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(VertexArray);
        // raylib's attribute places, which it binds the shaders' vertexPosition, vertexTexCoord, vertexNormal and vertexColor to.
        positions = Attribute(0, 3, FloatType, false, vertices * 12);
        texCoords = Attribute(1, 2, FloatType, false, vertices * 8);
        normals = Attribute(2, 3, FloatType, false, vertices * 12);
        colors = Attribute(3, 4, UnsignedByteType, true, vertices * 4);
        indices = Rlgl.LoadVertexBufferElement(null, indexCount * 2, false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public uint VertexArray { get; }
    public int VertexCapacity { get; }
    public int IndexCapacity { get; }
    public RangeAllocator Vertices { get; }
    public RangeAllocator Indices { get; }

    static uint Attribute(uint at, int components, int type, bool normalized, int bytes)
    {
        uint id = Rlgl.LoadVertexBuffer(null, bytes, false);
        Rlgl.SetVertexAttribute(at, components, type, normalized, 0, 0);
        Rlgl.EnableVertexAttribute(at);
        return id;
    }

    /// <summary>Writes <paramref name="src"/> at <paramref name="baseVertex"/> and <paramref name="firstIndex"/> (ranges taken from this page); leaves no vertex array bound.</summary>
    public void Write(EngineMesh src, int baseVertex, int firstIndex)
    {
        int n = src.VertexCount;
        fixed (Vector3* p = src.Positions) Rlgl.UpdateVertexBuffer(positions, p, n * 12, baseVertex * 12);
        fixed (Vector2* p = src.Uvs) Rlgl.UpdateVertexBuffer(texCoords, p, n * 8, baseVertex * 8);
        fixed (Vector3* p = src.Normals) Rlgl.UpdateVertexBuffer(normals, p, n * 12, baseVertex * 12);
        var rgba = ArrayPool<uint>.Shared.Rent(n);
        try
        {
            // A mesh without colours is white, as raylib's default for a missing colour attribute.
            for (int i = 0; i < n; i++) rgba[i] = src.Colors is { } c ? Pack(c[i]) : 0xFFFFFFFF;
            fixed (uint* p = rgba) Rlgl.UpdateVertexBuffer(colors, p, n * 4, baseVertex * 4);
        }
        finally { ArrayPool<uint>.Shared.Return(rgba); }
        var idx = src.Indices;
        var shorts = ArrayPool<ushort>.Shared.Rent(idx.Length);
        try
        {
            for (int i = 0; i < idx.Length; i++) shorts[i] = (ushort)idx[i];
            // The element buffer belongs to the bound vertex array: bind this page's before writing it.
            Rlgl.EnableVertexArray(VertexArray);
            fixed (ushort* p = shorts) Rlgl.UpdateVertexBufferElements(indices, p, idx.Length * 2, firstIndex * 2);
            Rlgl.DisableVertexArray();
        }
        finally { ArrayPool<ushort>.Shared.Return(shorts); }
        Rlgl.DisableVertexBuffer();
    }

    static uint Pack(Rollmorph.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexArray(VertexArray);
        foreach (var id in new[] { positions, texCoords, normals, colors, indices }) Rlgl.UnloadVertexBuffer(id);
    }
}

/// <summary>First-fit ranges of a fixed span (0 to capacity), freed ranges joined with their free neighbours.</summary>
internal sealed class RangeAllocator
{
    readonly List<(int Start, int Length)> free = new();

    public RangeAllocator(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        Capacity = capacity;
        if (capacity > 0) free.Add((0, capacity));
    }

    public int Capacity { get; }
    public int Used { get; private set; }

    /// <summary>The start of a free range of <paramref name="length"/>, now taken; -1 when none is long enough.</summary>
    public int Take(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(length);
        for (int i = 0; i < free.Count; i++)
        {
            var (start, len) = free[i];
            if (len < length) continue;
            if (len == length) free.RemoveAt(i);
            else free[i] = (start + length, len - length);
            Used += length;
            return start;
        }
        return -1;
    }

    /// <summary>Gives back a range that <see cref="Take"/> gave.</summary>
    public void Give(int start, int length)
    {
        int i = 0;
        while (i < free.Count && free[i].Start < start) i++;
        if (i > 0 && free[i - 1].Start + free[i - 1].Length > start || i < free.Count && start + length > free[i].Start)
            throw new InvalidOperationException($"range {start}+{length} is already free");
        bool joinsBefore = i > 0 && free[i - 1].Start + free[i - 1].Length == start;
        bool joinsAfter = i < free.Count && start + length == free[i].Start;
        if (joinsBefore && joinsAfter)
        {
            free[i - 1] = (free[i - 1].Start, free[i - 1].Length + length + free[i].Length);
            free.RemoveAt(i);
        }
        else if (joinsBefore) free[i - 1] = (free[i - 1].Start, free[i - 1].Length + length);
        else if (joinsAfter) free[i] = (start, length + free[i].Length);
        else free.Insert(i, (start, length));
        Used -= length;
    }
}
