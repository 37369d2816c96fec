namespace Rollmorph.Engine;

/// <summary>
/// A texture as RGBA8 pixels in CPU memory, row 0 at the top. Made by our own code (procedural);
/// the window backend uploads it on first use and again when <see cref="Version"/> changes.
/// While it is on the GPU the backend may hold the only copy of the pixels (see
/// <see cref="LendPixels"/>): reading <see cref="Pixels"/> then asks for them back, on the thread
/// that draws; a texture is painted before it is drawn, so no other thread meets that.
/// A texture made with <see cref="OnDemand"/> is painted when first read (or ahead, on a worker,
/// with <see cref="PaintAhead"/>): until then it holds no pixels at all.
/// </summary>
public sealed class Texture
{
    byte[]? pixels;
    ITexturePixelKeeper? keeper;
    int width, height;
    // Set until an on-demand texture is painted; cleared (after its pixels are in) under paintGate.
    Func<Texture>? painter;
    readonly object paintGate = new();
    Task? ahead;

    public Texture(string name, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    Texture(string name, Func<Texture> paint)
    {
        Name = name;
        painter = paint;
    }

    /// <summary>
    /// A texture painted by <paramref name="paint"/> when first read (its size, its pixels), or ahead
    /// with <see cref="PaintAhead"/>: memory is spent only on the textures something draws or reads.
    /// The painter runs once and must always give the same picture; its texture's pixels are taken over.
    /// </summary>
    public static Texture OnDemand(string name, Func<Texture> paint)
    {
        ArgumentNullException.ThrowIfNull(paint);
        return new Texture(name, paint);
    }

    public string Name { get; }
    public int Width { get { Paint(); return width; } }
    public int Height { get { Paint(); return height; } }
    /// <summary>RGBA bytes, row-major from the top-left.</summary>
    public byte[] Pixels { get { Paint(); return pixels ?? TakeBack(); } }

    /// <summary>False while the only copy of the pixels is held by a keeper (the GPU copy), or an on-demand texture is not painted yet.</summary>
    public bool HasPixels => pixels is not null;

    /// <summary>False while an on-demand texture waits to be painted.</summary>
    public bool IsPainted => Volatile.Read(ref painter) is null;

    /// <summary>Paints an on-demand texture now, on this thread, unless it is painted (waits while a worker paints it).</summary>
    public void Paint()
    {
        if (Volatile.Read(ref painter) is null) return;
        lock (paintGate)
        {
            if (painter is not { } paint) return;
            var made = paint();
            if (made.width <= 0 || made.height <= 0 || made.pixels is null)
                throw new InvalidOperationException($"Texture '{Name}': its painter gave no pixels.");
            width = made.width;
            height = made.height;
            Smooth = made.Smooth;
            Mipmapped = made.Mipmapped;
            pixels = made.pixels;
            Volatile.Write(ref painter, null);
        }
    }

    /// <summary>Starts painting an on-demand texture on a worker (once); the task ends when it is painted.</summary>
    public Task PaintAhead()
    {
        if (IsPainted) return Task.CompletedTask;
        if (Volatile.Read(ref ahead) is { } started) return started;
        var task = new Task(Paint);
        if (Interlocked.CompareExchange(ref ahead, task, null) is { } other) return other;
        task.Start(TaskScheduler.Default);
        return task;
    }

    /// <summary>
    /// Hands the pixels to <paramref name="by"/>, which holds an exact copy (the GPU copy), and
    /// drops this one: memory the game would otherwise keep twice. The keeper gives them back when
    /// they are read again or when it lets its copy go (<see cref="ReturnPixels"/>).
    /// </summary>
    internal void LendPixels(ITexturePixelKeeper by)
    {
        ArgumentNullException.ThrowIfNull(by);
        keeper = by;
        pixels = null;
    }

    /// <summary>True when <paramref name="by"/> holds the only copy of the pixels.</summary>
    internal bool IsLentTo(ITexturePixelKeeper by) => pixels is null && ReferenceEquals(keeper, by);

    /// <summary>The keeper gives the pixels back (exactly what it was lent).</summary>
    internal void ReturnPixels(byte[] returned)
    {
        ArgumentNullException.ThrowIfNull(returned);
        if (returned.Length != Width * Height * 4)
            throw new ArgumentException($"Texture '{Name}': {returned.Length} bytes given back for {Width} x {Height} pixels.", nameof(returned));
        pixels = returned;
        keeper = null;
    }

    byte[] TakeBack()
    {
        var from = keeper ?? throw new InvalidOperationException($"Texture '{Name}' has no pixels and no keeper.");
        ReturnPixels(from.PixelsOf(this));
        return pixels!;
    }
    /// <summary>Smooth (bilinear) filtering; false: nearest.</summary>
    public bool Smooth { get; set; } = true;
    /// <summary>
    /// Smaller copies for drawing it small (with <see cref="Smooth"/>); false keeps the full-size level
    /// alone, for a sheet that is only ever read there (a third less memory on the GPU).
    /// </summary>
    public bool Mipmapped { get; set; } = true;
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

/// <summary>Holds the only copy of a texture's pixels (the window backend's GPU copy) and gives it back on request.</summary>
internal interface ITexturePixelKeeper
{
    /// <summary>The texture's pixels, exactly as they were lent; the keeper's own copy stays.</summary>
    byte[] PixelsOf(Texture texture);
}
