namespace Rollmorph.Engine;

/// <summary>
/// A texture as RGBA8 pixels in CPU memory, row 0 at the top. Made by our own code (procedural);
/// the window backend uploads it on first use and again when <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes, row-major from the top-left.</summary>
    public byte[] Pixels { get; }
    /// <summary>Smooth (bilinear) filtering; false: nearest.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>Bump after editing <see cref="Pixels"/> so the GPU copy is refreshed.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        int i = (y * Width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    public Color GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}
