using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Rollmorph.Engine.Mesh;

namespace Rollmorph.Desktop;

/// <summary>
/// GPU copies of engine meshes, keyed by the mesh object and refreshed when its Version changes.
/// Copies not drawn for <see cref="IdleFramesBeforeUnload"/> frames are freed (meshes of scenes
/// that are gone). Main thread, with the window open.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const int IdleFramesBeforeUnload = 600;

    sealed class Entry
    {
        public Mesh Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    public int Count => entries.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it on first use or after an edit.</summary>
    public Mesh Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Gpu = Upload(mesh), Version = mesh.Version };
            entries.Add(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            UnloadMesh(e.Gpu);
            e.Gpu = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Once per drawn frame: frees copies that have not been used for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (mesh, e) in entries)
        {
            if (frame - e.LastUsedFrame < IdleFramesBeforeUnload) continue;
            UnloadMesh(e.Gpu);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) UnloadMesh(e.Gpu);
        entries.Clear();
    }

    /// <summary>
    /// raylib indexes with 16 bits; a mesh with more vertices is sent unindexed (three vertices per
    /// triangle). The CPU arrays are allocated with raylib's allocator, which UnloadMesh frees.
    /// </summary>
    static Mesh Upload(EngineMesh src)
    {
        bool indexed = src.VertexCount <= ushort.MaxValue + 1;
        int vertexCount = indexed ? src.VertexCount : src.Indices.Length;
        var gpu = new Mesh(vertexCount, src.TriangleCount);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        if (src.Colors is not null) gpu.AllocColors();
        var pos = new Span<Vector3>(gpu.Vertices, vertexCount);
        var nor = new Span<Vector3>(gpu.Normals, vertexCount);
        var uv = new Span<Vector2>(gpu.TexCoords, vertexCount);
        var col = src.Colors is null ? default : new Span<Color>(gpu.Colors, vertexCount);
        if (indexed)
        {
            src.Positions.CopyTo(pos);
            src.Normals.CopyTo(nor);
            src.Uvs.CopyTo(uv);
            if (src.Colors is { } colors)
                for (int i = 0; i < vertexCount; i++) col[i] = ToRaylib(colors[i]);
            gpu.AllocIndices();
            var idx = new Span<ushort>(gpu.Indices, src.Indices.Length);
            for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)src.Indices[i];
        }
        else
        {
            for (int i = 0; i < vertexCount; i++)
            {
                int v = src.Indices[i];
                pos[i] = src.Positions[v];
                nor[i] = src.Normals[v];
                uv[i] = src.Uvs[v];
                if (src.Colors is { } colors) col[i] = ToRaylib(colors[v]);
            }
        }
        UploadMesh(ref gpu, false);
        FreeCpuCopy(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Once on the GPU nothing reads raylib's copy of the arrays (the engine mesh keeps its own, and
    /// an edit uploads anew), so the vertex arrays are freed; UnloadMesh frees the rest.
    /// </summary>
    static void FreeCpuCopy(ref Mesh gpu)
    {
        MemFree(gpu.Vertices); gpu.Vertices = null;
        MemFree(gpu.Normals); gpu.Normals = null;
        MemFree(gpu.TexCoords); gpu.TexCoords = null;
        if (gpu.Colors != null) { MemFree(gpu.Colors); gpu.Colors = null; }
        // The indices stay: DrawMesh draws indexed only while the mesh has them (two bytes each).
    }

    internal static Color ToRaylib(Rollmorph.Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Color(r, g, b, a);
    }
}
