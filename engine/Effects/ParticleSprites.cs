using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The sprite sheet of every particle look, painted by code once and shared: square cells in a
/// grid, row 0 at the top. The engine paints its own looks (glow, spark, smoke, star, bubble,
/// droplet, flame, chunk, ring, twinkle); the game registers its picture sprites by name at setup
/// (<see cref="Register"/>), before effect presets that name them are read and before the sheet is
/// first used. The window backend uploads <see cref="Atlas"/> and draws each particle with the
/// cell of its look (and frame, for a look with several frames).
/// </summary>
public static class ParticleSprites
{
    public const int CellSize = 128;
    public const int Columns = 4;

    sealed record Look(string Name, SpritePainter[] Frames, Color Fringe);

    /// <summary>Where each look's frames start in the sheet, and how many there are; replaced whole on each registration.</summary>
    sealed class Layout
    {
        public Layout(Look[] looks)
        {
            Looks = looks;
            First = new int[looks.Length];
            for (int i = 0; i < looks.Length; i++)
            {
                First[i] = Cells;
                Cells += looks[i].Frames.Length;
            }
            Rows = (Cells + Columns - 1) / Columns;
        }

        public readonly Look[] Looks;
        public readonly int[] First;
        public readonly int Cells;
        public readonly int Rows;
    }

    static readonly object gate = new();

    // Slot order is the built-in handles' order (ParticleShape.Glow is slot 0 ...); a look with
    // several frames takes consecutive cells.
    static volatile Layout layout = new(
    [
        new("Glow", [SpriteArt.Glow], Color.White),
        new("Spark", [SpriteArt.Spark], Color.White),
        new("Smoke", [SpriteArt.Smoke], new Color(0.7f, 0.7f, 0.7f)),
        new("Star", [SpriteArt.Star], new Color(0.48f, 0.2f, 0f)),
        new("Bubble", [SpriteArt.Bubble], Color.White),
        new("Droplet", [SpriteArt.Droplet], new Color(0.17f, 0.44f, 0.77f)),
        new("Flame", [SpriteArt.Flame], new Color(0.78f, 0.78f, 0.78f)),
        new("Chunk", [SpriteArt.Chunk], new Color(0.16f, 0.15f, 0.14f)),
        new("Ring", [SpriteArt.Ring], Color.White),
        new("Twinkle", [SpriteArt.Twinkle], Color.White),
    ]);

    static readonly Lazy<Texture> atlas = new(Build);
    static bool painted;

    /// <summary>The sheet, painted on first use (about a tenth of a second: touch it at start-up); the same instance every time.</summary>
    public static Texture Atlas => atlas.Value;

    /// <summary>
    /// Adds a look painted by <paramref name="frames"/> (one cell each, in animation order) under
    /// <paramref name="name"/>, its clear pixels keeping the <paramref name="fringe"/> colour; the
    /// same name again replaces its painting and keeps its handle. Only before the sheet is first
    /// used: throws once it is painted.
    /// </summary>
    public static ParticleShape Register(string name, Color fringe, params SpritePainter[] frames)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(frames);
        if (frames.Length == 0) throw new ArgumentException($"The '{name}' sprite needs at least one frame.", nameof(frames));
        foreach (var f in frames) ArgumentNullException.ThrowIfNull(f, nameof(frames));
        lock (gate)
        {
            if (painted)
                throw new InvalidOperationException($"The particle sheet is painted already; register the '{name}' sprite at setup, before anything draws.");
            var looks = (Look[])layout.Looks.Clone();
            int index = Array.FindIndex(looks, l => l.Name == name);
            var look = new Look(name, (SpritePainter[])frames.Clone(), fringe);
            if (index >= 0) looks[index] = look;
            else
            {
                index = looks.Length;
                Array.Resize(ref looks, index + 1);
                looks[index] = look;
            }
            layout = new Layout(looks);
            return new ParticleShape(index);
        }
    }

    /// <summary>Every look's name, built-in first, then in registration order.</summary>
    public static IReadOnlyList<string> Names => layout.Looks.Select(l => l.Name).ToArray();

    /// <summary>Every look, in the order of <see cref="Names"/>.</summary>
    public static IReadOnlyList<ParticleShape> All => Enumerable.Range(0, layout.Looks.Length).Select(i => new ParticleShape(i)).ToArray();

    /// <summary>The look registered under <paramref name="name"/> (names are case-sensitive).</summary>
    public static bool TryFind(string name, out ParticleShape shape)
    {
        int index = Array.FindIndex(layout.Looks, l => l.Name == name);
        shape = index >= 0 ? new ParticleShape(index) : default;
        return index >= 0;
    }

    /// <summary>The look registered under <paramref name="name"/>; throws naming the known ones when there is none.</summary>
    public static ParticleShape Find(string name)
    {
        if (TryFind(name, out var shape)) return shape;
        throw new ArgumentException(UnknownMessage(name), nameof(name));
    }

    /// <summary>"no particle look 'X' (did you mean 'Y'?); known: ...", for errors that name a look.</summary>
    public static string UnknownMessage(string name)
    {
        var names = Names;
        return $"no particle look '{name}'{NameSuggestions.Hint(name, names)}; known: {string.Join(", ", names)}";
    }

    internal static string NameOf(ParticleShape shape)
    {
        var looks = layout.Looks;
        return (uint)shape.Index < (uint)looks.Length ? looks[shape.Index].Name : $"#{shape.Index}";
    }

    /// <summary>How many animation frames a look has.</summary>
    public static int FrameCount(ParticleShape shape)
    {
        var l = layout;
        return l.Looks[Index(l, shape)].Frames.Length;
    }

    /// <summary>Texture coordinates (0..1, v down) of a look's frame; frames wrap. Cheap: called per particle.</summary>
    public static (float U0, float V0, float U1, float V1) Cell(ParticleShape shape, int frame = 0)
    {
        var l = layout;
        int s = Index(l, shape);
        int index = l.First[s] + (int)((uint)frame % (uint)l.Looks[s].Frames.Length);
        int cx = index % Columns, cy = index / Columns;
        return ((float)cx / Columns, (float)cy / l.Rows, (float)(cx + 1) / Columns, (float)(cy + 1) / l.Rows);
    }

    static int Index(Layout l, ParticleShape shape)
    {
        int s = shape.Index;
        if ((uint)s >= (uint)l.Looks.Length)
            throw new ArgumentOutOfRangeException(nameof(shape), s, "No such particle look.");
        return s;
    }

    static Texture Build()
    {
        lock (gate)
        {
            painted = true;
            return Paint();
        }
    }

    static Texture Paint()
    {
        var l = layout;
        var cells = new (SpritePainter Paint, Color Fringe)[l.Cells];
        for (int s = 0; s < l.Looks.Length; s++)
            for (int f = 0; f < l.Looks[s].Frames.Length; f++)
                cells[l.First[s] + f] = (l.Looks[s].Frames[f], l.Looks[s].Fringe);
        var tex = new Texture("particles", Columns * CellSize, l.Rows * CellSize);
        SpriteArt.PixelSize = 2f / CellSize;
        // Cells are painted in parallel; each writes only its own pixels.
        Parallel.For(0, cells.Length, i => Paint(tex, i, cells[i].Paint, cells[i].Fringe));
        tex.MarkChanged();
        return tex;
    }

    static void Paint(Texture tex, int index, SpritePainter paint, Color fringe)
    {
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
