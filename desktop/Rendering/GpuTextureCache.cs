using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Rollmorph.Engine.Texture;

namespace Rollmorph.Desktop;

/// <summary>
/// GPU copies of engine textures (repeat wrap; mipmapped bilinear, or nearest), keyed by the texture
/// object and refreshed when its Version changes; idle copies are freed like meshes. Once uploaded,
/// the GPU copy is the only one (on software GL it is in the game's own memory, so keeping the
/// engine's array too would hold every drawn texture twice): the pixels are read back from it
/// when code reads them again, and before an idle copy is freed. Main thread.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable, Rollmorph.Engine.ITexturePixelKeeper
{
    readonly int thread = Environment.CurrentManagedThreadId;

    sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
        public long LastUsedFrame;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    long frame;

    public int Count => entries.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.Version };
            entries.Add(texture, e);
            texture.LendPixels(this);
        }
        else if (e.Version != texture.Version)
        {
            // Uploaded before the old copy goes: reading the pixels may read them back from it.
            var fresh = Upload(texture);
            UnloadTexture(e.Gpu);
            e.Gpu = fresh;
            e.Version = texture.Version;
            texture.LendPixels(this);
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    /// <summary>Reads a lent texture's pixels back from its GPU copy, which stays.</summary>
    public byte[] PixelsOf(EngineTexture texture)
    {
        if (Environment.CurrentManagedThreadId != thread)
            throw new InvalidOperationException($"Texture '{texture.Name}' is held on the GPU; its pixels can be read on the window's thread only.");
        if (!entries.TryGetValue(texture, out var e))
            throw new InvalidOperationException($"Texture '{texture.Name}' was lent to a GPU cache that no longer has it.");
        return ReadBack(e.Gpu, texture);
    }

    /// <summary>The top level of <paramref name="gpu"/>, as the RGBA bytes <paramref name="texture"/> was uploaded from.</summary>
    internal static byte[] ReadBack(Texture2D gpu, EngineTexture texture)
    {
        var image = LoadImageFromTexture(gpu);
        try
        {
            var bytes = new byte[texture.Width * texture.Height * 4];
            if (image.Data == null || image.Width != texture.Width || image.Height != texture.Height || image.Format != PixelFormat.UncompressedR8G8B8A8)
                throw new InvalidOperationException($"Texture '{texture.Name}' could not be read back from the GPU.");
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
        finally { UnloadImage(image); }
    }

    /// <summary>Frees the GPU copy, first giving the pixels back when it holds the only copy.</summary>
    void Release(EngineTexture texture, Entry e)
    {
        if (texture.IsLentTo(this)) texture.ReturnPixels(ReadBack(e.Gpu, texture));
        UnloadTexture(e.Gpu);
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (texture, e) in entries)
        {
            if (frame - e.LastUsedFrame < GpuMeshCache.IdleFramesBeforeUnload) continue;
            Release(texture, e);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        // The textures outlive the window (their tables are the process's), so they get their pixels back.
        foreach (var (texture, e) in entries) Release(texture, e);
        entries.Clear();
    }

    static Texture2D Upload(EngineTexture src)
    {
        Texture2D gpu;
        fixed (byte* p = src.Pixels)
        {
            var image = new Image { Data = p, Width = src.Width, Height = src.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            gpu = LoadTextureFromImage(image);
        }
        if (src.Smooth)
        {
            if (src.Mipmapped) GenTextureMipmaps(ref gpu);
            // Bilinear within the nearest mip level: half the texel reads of trilinear on software GL.
            SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        else SetTextureFilter(gpu, TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }
}
