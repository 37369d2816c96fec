using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The sprite sheet of every particle look, painted by code once and shared: square cells in a
/// grid, row 0 at the top. The engine paints its own looks (glow, spark, smoke, star, bubble,
/// droplet, flame, chunk, ring, twinkle); the game registers its picture sprites at setup
/// (<see cref="Register"/>), before the sheet is first used. The window backend uploads
/// <see cref="Atlas"/> and draws each particle with the cell of its look (and frame, for a look
/// with several frames).
/// </summary>
public static class ParticleSprites
{
    public const int CellSize = 128;
    public const int Columns = 4;

    static readonly object gate = new();

    // Cell order; a look with several frames takes consecutive cells.
    static readonly List<(ParticleShape Shape, SpritePainter Paint, Color Fringe)> cells =
    [
        (ParticleShape.Glow, SpriteArt.Glow, Color.White),
        (ParticleShape.Spark, SpriteArt.Spark, Color.White),
        (ParticleShape.Smoke, SpriteArt.Smoke, new Color(0.7f, 0.7f, 0.7f)),
        (ParticleShape.Star, SpriteArt.Star, new Color(0.48f, 0.2f, 0f)),
        (ParticleShape.Bubble, SpriteArt.Bubble, Color.White),
        (ParticleShape.Droplet, SpriteArt.Droplet, new Color(0.17f, 0.44f, 0.77f)),
        (ParticleShape.Flame, SpriteArt.Flame, new Color(0.78f, 0.78f, 0.78f)),
        (ParticleShape.Chunk, SpriteArt.Chunk, new Color(0.16f, 0.15f, 0.14f)),
        (ParticleShape.Ring, SpriteArt.Ring, Color.White),
        (ParticleShape.Twinkle, SpriteArt.Twinkle, Color.White),
    ];

    static readonly Lazy<Texture> atlas = new(Build);
    static int[] firstCell = FirstCells();
    static int[] frameCount = FrameCounts();

    /// <summary>The sheet, painted on first use (about a tenth of a second: touch it at start-up); the same instance every time.</summary>
    public static Texture Atlas => atlas.Value;

    /// <summary>
    /// Adds a painted cell for a look; registering the same look again right after adds its next
    /// animation frame. Only before the sheet is first used: throws once it is painted.
    /// </summary>
    public static void Register(ParticleShape shape, SpritePainter paint, Color fringe)
    {
        ArgumentNullException.ThrowIfNull(paint);
        lock (gate)
        {
            if (atlas.IsValueCreated)
                throw new InvalidOperationException($"The particle sheet is painted already; register the '{shape}' sprite at setup, before anything draws.");
            if (FrameCountOrZero(shape) > 0 && cells[^1].Shape != shape)
                throw new InvalidOperationException($"The '{shape}' sprite has cells already; its frames must be registered one after the other.");
            cells.Add((shape, paint, fringe));
            firstCell = FirstCells();
            frameCount = FrameCounts();
        }
    }

    /// <summary>True when the look has a sprite (built in, or registered).</summary>
    public static bool Has(ParticleShape shape) => FrameCountOrZero(shape) > 0;

    /// <summary>How many animation frames a look has.</summary>
    public static int FrameCount(ParticleShape shape) => frameCount[Index(shape)];

    /// <summary>Texture coordinates (0..1, v down) of a look's frame; frames wrap. Cheap: called per particle.</summary>
    public static (float U0, float V0, float U1, float V1) Cell(ParticleShape shape, int frame = 0)
    {
        int s = Index(shape);
        int index = firstCell[s] + (int)((uint)frame % (uint)frameCount[s]);
        int rows = (cells.Count + Columns - 1) / Columns;
        int cx = index % Columns, cy = index / Columns;
        return ((float)cx / Columns, (float)cy / rows, (float)(cx + 1) / Columns, (float)(cy + 1) / rows);
    }

    static int FrameCountOrZero(ParticleShape shape)
    {
        int s = (int)shape;
        return (uint)s < (uint)frameCount.Length ? frameCount[s] : 0;
    }

    static int Index(ParticleShape shape)
    {
        int s = (int)shape;
        if ((uint)s >= (uint)firstCell.Length || firstCell[s] < 0)
            throw new ArgumentOutOfRangeException(nameof(shape), shape, "No sprite for this look (the game registers its picture sprites at setup).");
        return s;
    }

    static int[] FirstCells()
    {
        var first = new int[Enum.GetValues<ParticleShape>().Length];
        Array.Fill(first, -1);
        for (int i = cells.Count - 1; i >= 0; i--) first[(int)cells[i].Shape] = i;
        return first;
    }

    static int[] FrameCounts()
    {
        var counts = new int[Enum.GetValues<ParticleShape>().Length];
        foreach (var c in cells) counts[(int)c.Shape]++;
        return counts;
    }

    static Texture Build()
    {
        lock (gate) return Paint();
    }

    static Texture Paint()
    {
        int rows = (cells.Count + Columns - 1) / Columns;
        var tex = new Texture("particles", Columns * CellSize, rows * CellSize);
        SpriteArt.PixelSize = 2f / CellSize;
        // Cells are painted in parallel; each writes only its own pixels.
        Parallel.For(0, cells.Count, i => Paint(tex, i));
        tex.MarkChanged();
        return tex;
    }

    static void Paint(Texture tex, int index)
    {
        var (_, paint, fringe) = cells[index];
        int ox = index % Columns * CellSize, oy = index / Columns * CellSize;
        // Leave a one-pixel clear border so filtering never bleeds into the neighbour cell.
        for (int y = 1; y < CellSize - 1; y++)
        {
            for (int x = 1; x < CellSize - 1; x++)
            {
                var p = new Vector2((x + 0.5f) / CellSize * 2 - 1, 1 - (y + 0.5f) / CellSize * 2);
                var px = default(SpritePixel);
                paint(p, ref px);
                tex.SetPixel(ox + x, oy + y, Unpremultiply(px, fringe));
            }
        }
        for (int k = 0; k < CellSize; k++)
        {
            tex.SetPixel(ox + k, oy, fringe.WithAlpha(0));
            tex.SetPixel(ox + k, oy + CellSize - 1, fringe.WithAlpha(0));
            tex.SetPixel(ox, oy + k, fringe.WithAlpha(0));
            tex.SetPixel(ox + CellSize - 1, oy + k, fringe.WithAlpha(0));
        }
    }

    static Color Unpremultiply(SpritePixel px, Color fringe)
    {
        // Clear pixels keep the edge colour so bilinear filtering does not darken the rim.
        if (px.A < 1f / 255f) return fringe.WithAlpha(0);
        return new Color(px.R / px.A, px.G / px.A, px.B / px.A, px.A);
    }
}
