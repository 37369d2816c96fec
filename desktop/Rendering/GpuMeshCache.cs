using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Rollmorph.Engine.Mesh;

namespace Rollmorph.Desktop;

/// <summary>
/// GPU copies of engine meshes, keyed by the mesh object and refreshed when its Version changes.
/// Indexed meshes share the vertex arrays of a few <see cref="MeshPage"/>s, so drawing one after
/// another binds nothing anew; a mesh with more vertices than 16-bit indices reach gets an array of
/// its own. Copies not drawn for <see cref="IdleFramesBeforeUnload"/> frames are freed (meshes of
/// scenes that are gone). Main thread, with the window open.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    public const int IdleFramesBeforeUnload = 600;

    sealed class Entry
    {
        public GpuMesh Gpu;
        public MeshPage? Page;
        public int Vertices;
        public Mesh Own;   // the unindexed mesh's own raylib copy (no page)
        public int Version;
        public long LastUsedFrame;
    }

    readonly Dictionary<EngineMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    readonly List<MeshPage> pages = new();
    readonly bool shareArrays;
    long frame;

    /// <param name="shareArrays">False: every mesh gets a vertex array of its own (raylib's way; for comparisons).</param>
    public GpuMeshCache(bool shareArrays = true) => this.shareArrays = shareArrays;

    public int Count => entries.Count;
    /// <summary>Vertex arrays the meshes are spread over.</summary>
    public int Pages => pages.Count;
    /// <summary>Vertices and indices held in the pages, and their room.</summary>
    public (int Vertices, int Indices, int VertexRoom, int IndexRoom) PageUse
        => (pages.Sum(p => p.Vertices.Used), pages.Sum(p => p.Indices.Used), pages.Sum(p => p.VertexCapacity), pages.Sum(p => p.IndexCapacity));
    /// <summary>Counts the uploads: a caller that keeps a vertex array bound binds it again when this moved (an upload unbinds it).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading it on first use or after an edit.</summary>
    public GpuMesh Get(EngineMesh mesh)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { Version = mesh.Version };
            Upload(mesh, e);
            entries.Add(mesh, e);
        }
        else if (e.Version != mesh.Version)
        {
            Release(e);
            Upload(mesh, e);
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
            Release(e);
            entries.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Release(e);
        entries.Clear();
        foreach (var page in pages) page.Dispose();
        pages.Clear();
    }

    void Upload(EngineMesh src, Entry e)
    {
        Uploads++;
        if (src.VertexCount > ushort.MaxValue + 1 || !shareArrays)
        {
            e.Own = UploadRaylib(src);
            e.Page = null;
            bool indexed = e.Own.Indices != null;
            e.Gpu = new GpuMesh(e.Own.VaoId, indexed, 0, indexed ? src.Indices.Length : e.Own.VertexCount, 0);
            return;
        }
        int vertices = Math.Max(src.VertexCount, 1), count = src.Indices.Length;
        foreach (var page in pages)
            if (TryPlace(page, src, e, vertices, count)) return;
        // Each page twice the last one's room, so a few pages hold any level.
        int room = pages.Count == 0 ? 1 : 2 * pages[^1].VertexCapacity / MeshPage.FirstVertices;
        var fresh = new MeshPage(Math.Max(MeshPage.FirstVertices * room, vertices), Math.Max(MeshPage.FirstIndices * room, count));
        pages.Add(fresh);
        if (!TryPlace(fresh, src, e, vertices, count)) throw new InvalidOperationException($"{src} does not fit a new mesh page.");
    }

    static bool TryPlace(MeshPage page, EngineMesh src, Entry e, int vertices, int count)
    {
        int baseVertex = page.Vertices.Take(vertices);
        if (baseVertex < 0) return false;
        int firstIndex = count > 0 ? page.Indices.Take(count) : 0;
        if (firstIndex < 0)
        {
            page.Vertices.Give(baseVertex, vertices);
            return false;
        }
        page.Write(src, baseVertex, firstIndex);
        e.Page = page;
        e.Vertices = vertices;
        e.Gpu = new GpuMesh(page.VertexArray, Indexed: true, firstIndex, count, baseVertex);
        return true;
    }

    static void Release(Entry e)
    {
        if (e.Page is { } page)
        {
            page.Vertices.Give(e.Gpu.BaseVertex, e.Vertices);
            if (e.Gpu.Count > 0) page.Indices.Give(e.Gpu.FirstIndex, e.Gpu.Count);
            e.Page = null;
        }
        else UnloadMesh(e.Own);
    }

    /// <summary>
    /// raylib indexes with 16 bits; a mesh with more vertices is sent unindexed (three vertices per
    /// triangle). The CPU arrays are allocated with raylib's allocator, which UnloadMesh frees.
    /// </summary>
    internal static Mesh UploadRaylib(EngineMesh src)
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
