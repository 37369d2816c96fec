using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The pictures widgets can show, by name, painted by code into one sheet: one-colour shapes (a
/// distance field, so the window backend draws them crisp at any size with an outline and a
/// shadow) and many-coloured pictures (flags). The engine has the two its widgets need
/// (<see cref="Tick"/>, <see cref="ChevronDown"/>); the game registers the rest at setup, before
/// scene files that name them load. Registering after the sheet is painted paints it again on its
/// next use. Thread-safe.
/// </summary>
public static class UiIcons
{
    /// <summary>Pixels along a side of a sheet cell.</summary>
    public const int CellSize = 128;
    public const int Columns = 8;
    /// <summary>A cell spans -Reach..Reach in shape units, room for outlines and shadows around the -1..1 picture.</summary>
    public const float Reach = 1.4f;
    /// <summary>Distances kept in the sheet, shape units: red 0 is <see cref="DistanceMin"/>, 255 <see cref="DistanceMax"/>.</summary>
    public const float DistanceMin = -0.5f, DistanceMax = 1.0f;

    sealed record Entry(string Name, IconShape? Shape, IconShade? Shade, IconPicture? Picture, float Aspect);

    static readonly object gate = new();
    // Replaced whole on each registration, so readers on other threads never see it change; slot 0 is no picture.
    static Entry[] entries = [new Entry("None", null, null, null, 1f)];
    static Dictionary<string, int> byName = new(StringComparer.Ordinal);
    static volatile Texture? atlas;
    // Per cell, per threshold step, the texels (x0, y0, x1, y1 in the cell, y down) whose distance is below it.
    static volatile int[]? inkBoxes;
    const int InkSteps = 16;

    /// <summary>A tick: the chosen entry of a list.</summary>
    public static IconId Tick { get; } = Register("Tick", p => MathF.Min(
        Sdf.Segment(p, new Vector2(-0.64f, 0.04f), new Vector2(-0.2f, -0.42f), 0.19f),
        Sdf.Segment(p, new Vector2(-0.2f, -0.42f), new Vector2(0.66f, 0.52f), 0.19f)));

    /// <summary>A downward chevron: a drop-down list's button.</summary>
    public static IconId ChevronDown { get; } = Register("ChevronDown", p => MathF.Min(
        Sdf.Segment(p, new Vector2(-0.62f, 0.3f), new Vector2(0f, -0.32f), 0.18f),
        Sdf.Segment(p, new Vector2(0f, -0.32f), new Vector2(0.62f, 0.3f), 0.18f)));

    /// <summary>Every registered name, in registration order.</summary>
    public static IReadOnlyList<string> Names => entries.Skip(1).Select(e => e.Name).ToArray();

    /// <summary>Every registered picture, in registration order.</summary>
    public static IReadOnlyList<IconId> All => Enumerable.Range(1, entries.Length - 1).Select(i => new IconId(i)).ToArray();

    /// <summary>Registers a one-colour shape under <paramref name="name"/>; the same name again replaces its drawing and keeps its id.</summary>
    public static IconId Register(string name, IconShape shape, IconShade? shade = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        return Add(new Entry(name, shape, shade, null, 1f));
    }

    /// <summary>Registers a many-coloured picture <paramref name="aspect"/> times as wide as it is high.</summary>
    public static IconId RegisterPicture(string name, IconPicture picture, float aspect)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (!(aspect is >= 0.25f and <= 4f)) throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "A picture's aspect must be 0.25 to 4.");
        return Add(new Entry(name, null, null, picture, aspect));
    }

    static IconId Add(Entry entry)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(entry.Name);
        if (entry.Name == "None") throw new ArgumentException("'None' means no picture; choose another name.", nameof(entry));
        lock (gate)
        {
            var next = (Entry[])entries.Clone();
            if (byName.TryGetValue(entry.Name, out int index)) next[index] = entry;
            else
            {
                index = next.Length;
                Array.Resize(ref next, index + 1);
                next[index] = entry;
                byName = new Dictionary<string, int>(byName, StringComparer.Ordinal) { [entry.Name] = index };
            }
            entries = next;
            atlas = null;
            inkBoxes = null;
            return new IconId(index);
        }
    }

    /// <summary>The picture registered under <paramref name="name"/> ("None" is no picture).</summary>
    public static bool TryFind(string name, out IconId id)
    {
        if (name == "None") { id = IconId.None; return true; }
        bool found = byName.TryGetValue(name, out int index);
        id = found ? new IconId(index) : IconId.None;
        return found;
    }

    /// <summary>The picture registered under <paramref name="name"/>; throws naming the known ones when there is none.</summary>
    public static IconId Find(string name)
    {
        if (TryFind(name, out var id)) return id;
        throw new ArgumentException($"No icon '{name}'{NameSuggestions.Hint(name, Names)}; known: {string.Join(", ", Names)}.", nameof(name));
    }

    internal static string NameOf(IconId id) => Get(id).Name;

    /// <summary>Width over height of the picture: 1 for shapes, the registered aspect for pictures.</summary>
    public static float Aspect(IconId id) => Get(id).Aspect;

    /// <summary>True for a many-coloured picture, false for a one-colour shape.</summary>
    public static bool IsPicture(IconId id) => Get(id).Picture is not null;

    /// <summary>The sheet of every registered picture, painted on first use; the same instance until something new is registered.</summary>
    public static Texture Atlas => atlas ?? Paint();

    /// <summary>
    /// Where a picture lies in <see cref="Atlas"/> (texture coordinates, v down): the whole cell for a
    /// shape, the picture's own box for a many-coloured one; and half a sheet pixel in the cell's own
    /// 0..1 units, for sampling inside its edge. Cheap: called per drawn icon.
    /// </summary>
    public static IconCell Cell(IconId id)
    {
        var known = entries;
        int index = (uint)id.Index < (uint)known.Length ? id.Index : 0;
        var e = known[index];
        int slot = Math.Max(index - 1, 0);
        int rows = Math.Max(1, (known.Length - 1 + Columns - 1) / Columns);
        float w = Columns * CellSize, h = rows * CellSize;
        var (x0, y0, pw, ph) = PictureBox(slot, e);
        return new IconCell(x0 / w, y0 / h, (x0 + pw) / w, (y0 + ph) / h, 0.5f / pw, 0.5f / ph, e.Picture is not null);
    }

    static Entry Get(IconId id)
    {
        var known = entries;
        return (uint)id.Index < (uint)known.Length ? known[id.Index] : known[0];
    }

    // A shape fills its cell; a picture keeps its aspect, centred, with a margin of its own edge
    // colours around it, so filtering blends no other cell into it.
    const int PictureMargin = 8;

    static (int X, int Y, int W, int H) PictureBox(int slot, Entry e)
    {
        int cx = slot % Columns * CellSize, cy = slot / Columns * CellSize;
        if (e.Picture is null) return (cx, cy, CellSize, CellSize);
        int room = CellSize - 2 * PictureMargin;
        int pw = e.Aspect >= 1 ? room : Math.Max(1, (int)MathF.Round(room * e.Aspect));
        int ph = e.Aspect >= 1 ? Math.Max(1, (int)MathF.Round(room / e.Aspect)) : room;
        return (cx + (CellSize - pw) / 2, cy + (CellSize - ph) / 2, pw, ph);
    }

    static Texture Paint()
    {
        lock (gate)
        {
            if (atlas is { } painted) return painted;
            var known = entries;
            int count = known.Length - 1;
            int rows = Math.Max(1, (count + Columns - 1) / Columns);
            // The window reads the sheet at full size only (a distance is exact at any scale read there).
            var tex = new Texture("icons", Columns * CellSize, rows * CellSize) { Mipmapped = false };
            // Cells are painted in parallel; each writes only its own pixels.
            var ink = new int[count * InkSteps * 4];
            Parallel.For(0, count, slot => { PaintCell(tex, slot, known[slot + 1]); FindInk(tex, slot, known[slot + 1], ink); });
            tex.MarkChanged();
            inkBoxes = ink;
            atlas = tex;
            return tex;
        }
    }

    /// <summary>
    /// The box, in shape units (y up; x0, y0, x1, y1), outside which a one-colour shape's distance as read from the
    /// sheet (filtered between texels, beyond the cell growing) is at least <paramref name="below"/>: what the
    /// shape, its outline and its shadow can colour lies inside it. False for a picture, a distance past
    /// <see cref="DistanceMax"/>, or before the sheet is painted; a side the cell's edge reaches is unbounded.
    /// </summary>
    public static bool TryInkBounds(IconId id, float below, out Vector4 box)
    {
        box = default;
        var known = entries;
        var ink = inkBoxes;
        int index = (uint)id.Index < (uint)known.Length ? id.Index : 0;
        int slot = index - 1;
        if (ink is null || atlas is null || slot < 0 || known[index].Picture is not null || slot * InkSteps * 4 >= ink.Length) return false;
        int step = (int)MathF.Ceiling(below / DistanceMax * InkSteps) - 1;
        if (below <= 0 || step >= InkSteps) return false;
        int at = (slot * InkSteps + Math.Max(step, 0)) * 4;
        int x0 = ink[at], y0 = ink[at + 1], x1 = ink[at + 2], y1 = ink[at + 3];
        if (x0 > x1) return true; // nothing below it anywhere: an empty box
        // Filtering reads the two texels round a point, so a point can be below only within a texel of one that is.
        float Unit(float t) => (t * 2 - 1) * Reach;
        box = new Vector4(
            x0 <= 0 ? float.NegativeInfinity : Unit((x0 - 0.5f) / CellSize),
            y1 >= CellSize - 1 ? float.NegativeInfinity : -Unit((y1 + 1.5f) / CellSize),
            x1 >= CellSize - 1 ? float.PositiveInfinity : Unit((x1 + 1.5f) / CellSize),
            y0 <= 0 ? float.PositiveInfinity : -Unit((y0 - 0.5f) / CellSize));
        return true;
    }

    static void FindInk(Texture tex, int slot, Entry e, int[] ink)
    {
        int base_ = slot * InkSteps * 4;
        for (int k = 0; k < InkSteps; k++)
        {
            ink[base_ + k * 4] = ink[base_ + k * 4 + 1] = int.MaxValue;
            ink[base_ + k * 4 + 2] = ink[base_ + k * 4 + 3] = int.MinValue;
        }
        if (e.Picture is not null) return;
        int x0 = slot % Columns * CellSize, y0 = slot / Columns * CellSize;
        for (int y = 0; y < CellSize; y++)
            for (int x = 0; x < CellSize; x++)
            {
                // The distance as the shader decodes it from the stored byte.
                float d = DistanceMin + tex.Pixels[((y0 + y) * tex.Width + x0 + x) * 4] / 255f * (DistanceMax - DistanceMin);
                for (int k = 0; k < InkSteps; k++)
                {
                    if (d >= (k + 1) * (DistanceMax / InkSteps)) continue;
                    int at = base_ + k * 4;
                    ink[at] = Math.Min(ink[at], x); ink[at + 1] = Math.Min(ink[at + 1], y);
                    ink[at + 2] = Math.Max(ink[at + 2], x); ink[at + 3] = Math.Max(ink[at + 3], y);
                }
            }
    }

    /// <summary>How far below a shape its shadow falls, shape units: blue holds the distance that far above.</summary>
    public const float ShadowDrop = 0.1f;

    static byte Encode(float distance) => (byte)MathF.Round(Math.Clamp((distance - DistanceMin) / (DistanceMax - DistanceMin), 0, 1) * 255);

    static void PaintCell(Texture tex, int slot, Entry e)
    {
        var (bx, by, pw, ph) = PictureBox(slot, e);
        int x0 = slot % Columns * CellSize, y0 = slot / Columns * CellSize;
        var px = tex.Pixels;
        for (int y = 0; y < CellSize; y++)
            for (int x = 0; x < CellSize; x++)
            {
                int i = ((y0 + y) * tex.Width + x0 + x) * 4;
                if (e.Picture is { } picture)
                {
                    // The margin repeats the picture's edge.
                    float u = Math.Clamp((x0 + x - bx + 0.5f) / pw, 0.5f / pw, 1 - 0.5f / pw);
                    float v = Math.Clamp((y0 + y - by + 0.5f) / ph, 0.5f / ph, 1 - 0.5f / ph);
                    var (r, g, b, _) = picture(new Vector2(u, v), 1f / ph).ToBytes();
                    px[i] = r; px[i + 1] = g; px[i + 2] = b; px[i + 3] = 255;
                    continue;
                }
                var p = new Vector2(((x + 0.5f) / CellSize * 2 - 1) * Reach, -((y + 0.5f) / CellSize * 2 - 1) * Reach);
                px[i] = Encode(e.Shape!(p));
                // Shade: 128 is none, 1 and 255 the darkest and lightest.
                float s = e.Shade is { } shade ? Math.Clamp(shade(p), -1, 1) : 0;
                px[i + 1] = (byte)MathF.Round(128 + s * 127);
                px[i + 3] = 255;
            }
        if (e.Picture is null) PaintShadowDistance(tex, x0, y0);
    }

    /// <summary>
    /// Blue: the shadow's distance, the shape's <see cref="ShadowDrop"/> above, so the shadow falls that much
    /// lower and the window draws body, outline and shadow from one read of the sheet. It is the red distances
    /// read there as a filtered read of the sheet reads them (between the four texels round the point, held to
    /// the cell, growing beyond it), so the shadow is the one the red channel gives.
    /// </summary>
    static void PaintShadowDistance(Texture tex, int x0, int y0)
    {
        var px = tex.Pixels;
        float up = ShadowDrop / (2 * Reach) * CellSize;
        for (int y = 0; y < CellSize; y++)
        {
            float sy = Math.Clamp(y - up, 0, CellSize - 1);
            int ya = (int)sy, yb = Math.Min(ya + 1, CellSize - 1);
            float fy = sy - ya;
            float above = (CellSize * 0.5f - (y + 0.5f - up)) / (CellSize * 0.5f) * Reach;
            float beyond = MathF.Max(above - Reach, 0);
            for (int x = 0; x < CellSize; x++)
            {
                int i = ((y0 + y) * tex.Width + x0 + x) * 4;
                float a = px[((y0 + ya) * tex.Width + x0 + x) * 4], b = px[((y0 + yb) * tex.Width + x0 + x) * 4];
                float d = DistanceMin + (a + (b - a) * fy) / 255f * (DistanceMax - DistanceMin);
                px[i + 2] = Encode(d + beyond);
            }
        }
    }
}

/// <summary>Where a picture lies in the icon sheet; see <see cref="UiIcons.Cell"/>.</summary>
public readonly record struct IconCell(float U0, float V0, float U1, float V1, float HalfTexelU, float HalfTexelV, bool IsPicture);
