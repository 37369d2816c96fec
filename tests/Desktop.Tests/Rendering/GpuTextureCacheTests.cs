using Rollmorph.Engine;
using Color = Rollmorph.Engine.Color;

namespace Rollmorph.Desktop.Tests.Rendering;

/// <summary>The GPU copy of a drawn texture is its only copy: the pixels come back exactly when read or when the copy goes.</summary>
[Collection(WindowCollection.Name)]
public class GpuTextureCacheTests(WindowFixture window)
{
    static Texture Painted(string name)
    {
        var t = new Texture(name, 64, 32);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
                t.SetPixel(x, y, new Color(x / 63f, y / 31f, (x ^ y) / 64f, (x + y) % 3 == 0 ? 0.5f : 1f));
        return t;
    }

    [WindowFact]
    public void An_uploaded_texture_lends_its_pixels_and_gets_them_back_exactly()
    {
        window.EnsureOpen();
        var read = Painted("read");
        var idle = Painted("idle");
        var expected = (byte[])read.Pixels.Clone();
        using (var cache = new GpuTextureCache())
        {
            cache.Get(read);
            cache.Get(idle);
            Assert.False(read.HasPixels);
            Assert.False(idle.HasPixels);

            // Read again (a painter, say): read back from the GPU copy, which stays for drawing.
            Assert.Equal(expected, read.Pixels);
            Assert.True(read.HasPixels);

            // Edited and drawn again: uploaded anew and lent again.
            read.SetPixel(0, 0, Color.White);
            read.MarkChanged();
            expected = (byte[])read.Pixels.Clone();
            cache.Get(read);
            Assert.False(read.HasPixels);
            Assert.Equal(expected, read.Pixels);

            // A copy idle long enough is freed, and the texture has its pixels again.
            for (int i = 0; i < GpuMeshCache.IdleFramesBeforeUnload + 240; i++) cache.EndFrame();
            Assert.Equal(0, cache.Count);
            Assert.True(idle.HasPixels);
            Assert.Equal(Painted("again").Pixels, idle.Pixels);
            cache.Get(idle);
        }
        // The window's caches go before the textures, which are the process's.
        Assert.True(idle.HasPixels);
        Assert.Equal(Painted("again").Pixels, idle.Pixels);
    }
}
