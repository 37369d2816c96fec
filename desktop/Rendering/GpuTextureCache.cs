using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Rollmorph.Engine.Texture;

namespace Rollmorph.Desktop;

/// <summary>
/// GPU copies of engine textures (repeat wrap; mipmapped bilinear, or nearest), keyed by the texture
/// object and refreshed when its Version changes; idle copies are freed like meshes. Main thread.
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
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
        }
        else if (e.Version != texture.Version)
        {
            UnloadTexture(e.Gpu);
            e.Gpu = Upload(texture);
            e.Version = texture.Version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    public void EndFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        foreach (var (texture, e) in entries)
        {
            if (frame - e.LastUsedFrame < GpuMeshCache.IdleFramesBeforeUnload) continue;
            UnloadTexture(e.Gpu);
            entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) UnloadTexture(e.Gpu);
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
            GenTextureMipmaps(ref gpu);
            // Bilinear within the nearest mip level: half the texel reads of trilinear on software GL.
            SetTextureFilter(gpu, TextureFilter.Bilinear);
        }
        else SetTextureFilter(gpu, TextureFilter.Point);
        SetTextureWrap(gpu, TextureWrap.Repeat);
        return gpu;
    }
}
