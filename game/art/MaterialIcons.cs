using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Engine.SpriteArt;

namespace Rollmorph.Game;

/// <summary>One ball material's mark: a glyph (a distance field in a cell from -1 to 1, y up) and its colour.</summary>
public sealed record MaterialIconRow(TypeMaterials Material, IconShape Shape, Color Color)
{
    /// <summary>The glyph as a registered icon, for the menus ("Icon": "MaterialRubber").</summary>
    public IconId Icon { get; internal set; }
}

/// <summary>
/// A mark for each material the ball can take, so that materials differ by shape as well as by
/// colour: a ball with a band for rubber, a folded sheet for paper, tree rings for wood, a cracked
/// rock for stone, a nut for iron, a flame for fire, a drop for water, a snowflake for ice, a
/// volcano for lava, bubbles for soap and a tangle for tumbleweed. The help pages show the glyphs
/// as icons; the material gates wear them on a sign, painted into one sheet ("materialSigns",
/// a cell per row) whose cells a gate picks by texture offset.
/// </summary>
public static class MaterialIcons
{
    public static IReadOnlyList<MaterialIconRow> Rows { get; } =
    [
        new(TypeMaterials.Rubber, Rubber, Hex(0xF04438)),
        new(TypeMaterials.Paper, Paper, Hex(0xF4EEDC)),
        new(TypeMaterials.Wood, Wood, Hex(0xC98A4B)),
        new(TypeMaterials.Stone, Stone, Hex(0xA7ABB3)),
        new(TypeMaterials.Iron, Iron, Hex(0x8FA8C8)),
        new(TypeMaterials.Fire, Fire, Hex(0xFF9A1F)),
        new(TypeMaterials.Water, Water, Hex(0x3D9BFF)),
        new(TypeMaterials.Ice, Ice, Hex(0xA6EEFF)),
        new(TypeMaterials.Lava, Lava, Hex(0xFF5A26)),
        new(TypeMaterials.Soap, Soap, Hex(0xF7A8E6)),
        new(TypeMaterials.Tumbleweed, Tumbleweed, Hex(0xDDB86E)),
    ];

    /// <summary>Cells across and down the sign sheet.</summary>
    public const int SheetColumns = 4, SheetRows = 3;

    /// <summary>The sign sheet's texture generator name.</summary>
    public const string SheetGenerator = "materialSigns";

    /// <summary>The row of a material; null for one with no mark (indestructible, or one the ball cannot take).</summary>
    public static MaterialIconRow? Of(TypeMaterials material)
    {
        foreach (var row in Rows)
            if (row.Material == material) return row;
        return null;
    }

    /// <summary>The texture scale and offset that show <paramref name="material"/>'s cell of the sign sheet on a face mapped 0..1.</summary>
    public static (Vector2 Scale, Vector2 Offset)? SignCell(TypeMaterials material)
    {
        for (int i = 0; i < Rows.Count; i++)
            if (Rows[i].Material == material)
                return (new Vector2(1f / SheetColumns, 1f / SheetRows), new Vector2(i % SheetColumns / (float)SheetColumns, i / SheetColumns / (float)SheetRows));
        return null;
    }

    internal static void Register()
    {
        foreach (var row in Rows) row.Icon = UiIcons.Register("Material" + row.Material, row.Shape);
        ProceduralTextures.Register(SheetGenerator, Sheet);
    }

    // ---- The sign sheet: a navy plate with a white frame, the glyph in its colour with a white rim.

    static readonly Color Plate = Hex(0x1E2A5C), PlateLow = Hex(0x141C40), Rim = Hex(0xF4F6FF);
    const float GlyphScale = 0.7f, FrameWidth = 0.08f;

    static Texture Sheet(TextureRecipe recipe)
    {
        int cell = Math.Max(16, recipe.Size / SheetColumns);
        return TexturePainter.Paint(SheetGenerator, cell * SheetColumns, cell * SheetRows, (u, v) =>
        {
            int cx = Math.Min((int)(u * SheetColumns), SheetColumns - 1), cy = Math.Min((int)(v * SheetRows), SheetRows - 1);
            var p = new Vector2((u * SheetColumns - cx) * 2 - 1, -((v * SheetRows - cy) * 2 - 1));
            int index = cy * SheetColumns + cx;
            var c = SignPixel(index < Rows.Count ? Rows[index] : null, p, 2f / cell);
            return new Vector3(c.R, c.G, c.B);
        });
    }

    static Color SignPixel(MaterialIconRow? row, Vector2 p, float pixel)
    {
        var color = Color.Lerp(PlateLow, Plate, Sdf.SmoothStep(-1, 1, p.Y));
        float frame = -Sdf.Box(p, Vector2.Zero, new Vector2(1 - FrameWidth), 0.18f);
        color = Color.Lerp(color, Rim, Coverage(frame, pixel));
        if (row is null) return color;
        float gp = pixel / GlyphScale;
        float d = row.Shape(p / GlyphScale);
        // A dark halo, a white rim, then the glyph's colour, lighter at the top.
        color = Color.Lerp(color, PlateLow, Coverage(d - 0.2f, gp) * 0.8f);
        color = Color.Lerp(color, Rim, Coverage(d - 0.11f, gp));
        var fill = Color.Lerp(row.Color * 0.85f, Color.Lerp(row.Color, Color.White, 0.3f), Sdf.SmoothStep(-0.9f, 0.9f, p.Y / GlyphScale));
        return Color.Lerp(color, fill.WithAlpha(1), Coverage(d, gp));
    }

    static float Coverage(float d, float pixel) => Math.Clamp(0.5f - d / pixel, 0, 1);

    // ---- The glyphs.

    static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Sdf.Circle(p, c, r)) - halfWidth;

    /// <summary>A ball with a slanted band across it.</summary>
    static float Rubber(Vector2 p)
    {
        float ball = Sdf.Circle(p, Vector2.Zero, 0.86f);
        var q = Sdf.Rotate(p, -18);
        float band = MathF.Abs(q.Y) - 0.2f;
        float gap = MathF.Abs(band) - 0.075f;
        return MathF.Max(ball, -gap);
    }

    /// <summary>A sheet with its top corner folded over and three lines of writing.</summary>
    static float Paper(Vector2 p)
    {
        Span<Vector2> sheet = [new(-0.62f, -0.86f), new(0.62f, -0.86f), new(0.62f, 0.4f), new(0.16f, 0.86f), new(-0.62f, 0.86f)];
        float body = Sdf.Polygon(p, sheet);
        float fold = Sdf.Triangle(p, new(0.08f, 0.86f), new(0.08f, 0.32f), new(0.62f, 0.32f));
        body = MathF.Max(body, -(fold + 0.08f));
        body = MathF.Min(body, fold + 0.02f);
        float lines = MathF.Min(Sdf.Segment(p, new(-0.38f, 0.05f), new(0.38f, 0.05f), 0.07f),
                      MathF.Min(Sdf.Segment(p, new(-0.38f, -0.24f), new(0.38f, -0.24f), 0.07f),
                                Sdf.Segment(p, new(-0.38f, -0.53f), new(0.12f, -0.53f), 0.07f)));
        return MathF.Max(body, -lines);
    }

    /// <summary>The end of a log: bark, two growth rings and the heart.</summary>
    static float Wood(Vector2 p)
    {
        float log = Sdf.Circle(p, Vector2.Zero, 0.88f);
        float rings = MathF.Min(Ring(p, new(0.04f, 0.02f), 0.62f, 0.065f), Ring(p, new(0.07f, 0.04f), 0.34f, 0.065f));
        float crack = Sdf.Segment(p, new(0.2f, 0.2f), new(0.9f, 0.75f), 0.07f);
        return MathF.Max(log, -MathF.Min(rings, crack));
    }

    /// <summary>A rough rock on a flat base, cracked.</summary>
    static float Stone(Vector2 p)
    {
        Span<Vector2> rock = [new(-0.94f, -0.7f), new(0.92f, -0.7f), new(0.96f, -0.12f), new(0.66f, 0.46f),
                              new(0.2f, 0.74f), new(-0.24f, 0.58f), new(-0.7f, 0.36f), new(-0.96f, -0.18f)];
        float body = Sdf.Polygon(p, rock) + 0.04f;
        float crack = MathF.Min(Sdf.Segment(p, new(0.2f, 0.8f), new(0.3f, 0.22f), 0.06f),
                      MathF.Min(Sdf.Segment(p, new(0.3f, 0.22f), new(0.06f, -0.22f), 0.06f),
                                Sdf.Segment(p, new(-0.98f, 0.0f), new(-0.5f, -0.1f), 0.06f)));
        return MathF.Max(body, -crack);
    }

    /// <summary>A hexagonal nut with its hole.</summary>
    static float Iron(Vector2 p)
    {
        var q = Vector2.Abs(p);
        const float r = 0.8f;
        // A hexagon with flat top and bottom: the larger of the distances to its three edge directions.
        float hex = MathF.Max(q.Y, q.X * 0.8660254f + q.Y * 0.5f) - r;
        return MathF.Max(hex - 0.04f, -Sdf.Circle(p, Vector2.Zero, 0.34f));
    }

    static float Drop(Vector2 p, Vector2 bottom, float radius, Vector2 tip)
    {
        float round = Sdf.Circle(p, bottom, radius);
        var side = new Vector2(radius * 0.92f, 0);
        float cone = Sdf.Triangle(p, bottom - side + new Vector2(0, radius * 0.35f), bottom + side + new Vector2(0, radius * 0.35f), tip);
        return Sdf.SmoothUnion(round, cone, 0.08f);
    }

    /// <summary>A flame: a tall tongue with two smaller ones at its sides, and a hollow heart.</summary>
    static float Fire(Vector2 p)
    {
        float main = Drop(p, new(0, -0.38f), 0.5f, new(0.06f, 0.94f));
        float left = Drop(p, new(-0.42f, -0.46f), 0.32f, new(-0.62f, 0.36f));
        float right = Drop(p, new(0.42f, -0.46f), 0.32f, new(0.66f, 0.3f));
        float flame = Sdf.SmoothUnion(main, Sdf.SmoothUnion(left, right, 0.1f), 0.12f);
        float heart = Drop(p, new(0, -0.5f), 0.2f, new(0, -0.02f));
        return MathF.Max(flame, -heart);
    }

    /// <summary>A drop with a gleam.</summary>
    static float Water(Vector2 p)
    {
        float drop = Drop(p, new(0, -0.3f), 0.6f, new(0, 0.94f));
        var g = p - new Vector2(-0.26f, -0.3f);
        float gleam = MathF.Max(Ring(g, Vector2.Zero, 0.3f, 0.07f), MathF.Min(-g.X, g.Y));
        return MathF.Max(drop, -gleam);
    }

    /// <summary>A snowflake: six arms, each with a pair of branches.</summary>
    static float Ice(Vector2 p)
    {
        // Fold into one arm along +y: sectors of 60 degrees, mirrored.
        float a = MathF.Atan2(p.X, p.Y);
        const float sector = MathF.PI / 3;
        a = MathF.Abs(a - sector * MathF.Round(a / sector));
        var q = p.Length() * new Vector2(MathF.Sin(a), MathF.Cos(a));
        float arm = Sdf.Segment(q, Vector2.Zero, new(0, 0.86f), 0.09f);
        var root = new Vector2(0, 0.5f);
        float branch = Sdf.Segment(q, root, root + 0.3f * new Vector2(MathF.Sin(0.85f), MathF.Cos(0.85f)), 0.08f);
        return MathF.Min(arm, branch);
    }

    /// <summary>A volcano throwing up three drops of lava.</summary>
    static float Lava(Vector2 p)
    {
        Span<Vector2> mountain = [new(-0.94f, -0.82f), new(0.94f, -0.82f), new(0.3f, 0.12f), new(0.12f, 0.04f),
                                  new(0f, 0.14f), new(-0.12f, 0.04f), new(-0.3f, 0.12f)];
        float hill = Sdf.Polygon(p, mountain) - 0.03f;
        float drops = MathF.Min(Sdf.Circle(p, new(0, 0.48f), 0.14f),
                      MathF.Min(Sdf.Circle(p, new(-0.4f, 0.68f), 0.12f), Sdf.Circle(p, new(0.42f, 0.72f), 0.12f)));
        float flow = Sdf.Segment(p, new(0.08f, 0.0f), new(0.3f, -0.5f), 0.07f);
        return MathF.Min(MathF.Max(hill, -flow), drops);
    }

    /// <summary>Three bubbles, the big one with a shine.</summary>
    static float Soap(Vector2 p)
    {
        float big = Ring(p, new(-0.2f, -0.22f), 0.56f, 0.1f);
        float mid = Ring(p, new(0.52f, 0.46f), 0.3f, 0.09f);
        float small = Ring(p, new(-0.5f, 0.66f), 0.18f, 0.08f);
        float shine = Sdf.Segment(p, new(-0.5f, -0.02f), new(-0.32f, 0.14f), 0.07f);
        return MathF.Min(MathF.Min(big, mid), MathF.Min(small, shine));
    }

    /// <summary>A tumbleweed: a ring of twigs tangled with three loops across it.</summary>
    static float Tumbleweed(Vector2 p)
    {
        float ring = Ring(p, Vector2.Zero, 0.8f, 0.08f);
        float loops = float.MaxValue;
        for (int i = 0; i < 3; i++)
            loops = MathF.Min(loops, MathF.Abs(EllipseEdge(Sdf.Rotate(p, -(20 + i * 60)), new Vector2(0.78f, 0.34f))) - 0.065f);
        return MathF.Min(ring, loops);
    }

    /// <summary>Distance to an ellipse's edge, close to it (its level set divided by its slope), for a strongly squashed one.</summary>
    static float EllipseEdge(Vector2 q, Vector2 radii)
    {
        float k = (q / radii).Length();
        if (k < 1e-5f) return -MathF.Min(radii.X, radii.Y);
        var slope = q / (radii * radii) / k;
        return (k - 1) / MathF.Max(slope.Length(), 1e-5f);
    }
}
