/*
 * Describes the menu pictures as functions of a point and registers them in the engine's icon
 * sheet, keeping the returned ids in static properties for the rest of the game. Icon functions
 * return a signed distance, negative inside; flag functions return a colour for a uv point with v
 * running down. Shapes are built by combining distances: Min joins, Max with a negated shape cuts
 * a hole, and subtracting a number fattens and rounds the outline. GameArt.Register runs Register
 * under its lock before it starts painting the sheet in the background, so the icons are in place
 * by then.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The game's menu and HUD icons (hearts, stars, the perks, the menu buttons' pictures) as distance
/// fields in a cell from -1 to 1 (y up), and the language flags as pictures, registered into the
/// engine's icon sheet at setup; scene files name them ("Icon": "Heart"). The tick and the
/// drop-down chevron are the engine's own.
/// </summary>
public static class MenuIcons
{
    /// <summary>
    /// The ids hold their default value until Register has run, so code that copies one earlier
    /// keeps a value that names no icon registered here.
    /// </summary>
    public static IconId Heart { get; private set; }
    public static IconId Star { get; private set; }
    public static IconId Jump { get; private set; }
    public static IconId Speed { get; private set; }
    public static IconId Shield { get; private set; }
    public static IconId Lock { get; private set; }
    public static IconId Close { get; private set; }
    public static IconId Play { get; private set; }
    public static IconId Pause { get; private set; }
    public static IconId Settings { get; private set; }
    public static IconId Restart { get; private set; }
    public static IconId Home { get; private set; }
    public static IconId ArrowLeft { get; private set; }
    public static IconId ArrowRight { get; private set; }
    public static IconId Plus { get; private set; }
    public static IconId Sound { get; private set; }
    public static IconId Music { get; private set; }
    public static IconId Video { get; private set; }
    public static IconId Help { get; private set; }
    public static IconId Trophy { get; private set; }
    public static IconId Credits { get; private set; }
    public static IconId Bridge { get; private set; }
    public static IconId FlagUs { get; private set; }
    public static IconId FlagUk { get; private set; }
    public static IconId FlagRu { get; private set; }

    /// <summary>The red the heart icon is shown in (lives, the life pickup): "#FF4D6D" in scene files.</summary>
    public static readonly Color HeartColor = Color.FromBytes(0xFF, 0x4D, 0x6D);

    /// <summary>Flags are 3:2.</summary>
    const float FlagAspect = 1.5f;

    internal static void Register()
    {
        // HeartShape has its tip at y = 0 and its top near 1.1. Enlarged 1.6 times and lowered by
        // 0.88, it runs from about -0.88 to 0.88 and sits centred in the cell. The final * 1.6
        // turns the distance back into cell units, so the edge stays as sharp as on the other
        // icons.
        Heart = UiIcons.Register("Heart", p => HeartShape.Distance(new Vector2(p.X, p.Y + 0.88f) / 1.6f) * 1.6f);
        Star = UiIcons.Register("Star", p => Sdf.Star5(p - new Vector2(0, -0.05f), 0.86f, 0.5f) - 0.09f);
        Jump = UiIcons.Register("Jump", JumpShape);
        // Two equal chevrons 0.78 apart. Joining the bare lines first and subtracting 0.17 once
        // gives the strokes one thickness and round ends.
        Speed = UiIcons.Register("Speed", p => MathF.Min(
            Chevron(p, new(-0.72f, 0.62f), new(-0.14f, 0), new(-0.72f, -0.62f)),
            Chevron(p, new(0.06f, 0.62f), new(0.64f, 0), new(0.06f, -0.62f))) - 0.17f);
        // The point is scaled by 1.06 and the distance divided by it, which shrinks the shield
        // without distorting its distances. ShieldShade repeats the 1.06 to keep its inner shield
        // in proportion, so change both together.
        Shield = UiIcons.Register("Shield", p => ShieldShape(p * 1.06f) / 1.06f - 0.04f, ShieldShade);
        Lock = UiIcons.Register("Lock", LockShape);
        Close = UiIcons.Register("Close", p => MathF.Min(
            Line(p, new(-0.56f, -0.56f), new(0.56f, 0.56f)), Line(p, new(-0.56f, 0.56f), new(0.56f, -0.56f))) - 0.19f);
        Play = UiIcons.Register("Play", p => Sdf.Triangle(p, new(-0.46f, 0.64f), new(-0.46f, -0.64f), new(0.68f, 0)) - 0.12f);
        Pause = UiIcons.Register("Pause", p => MathF.Min(
            Sdf.Box(p, new(-0.34f, 0), new(0.2f, 0.72f), 0.1f), Sdf.Box(p, new(0.34f, 0), new(0.2f, 0.72f), 0.1f)));
        Settings = UiIcons.Register("Settings", GearShape);
        // (0.5, -0.866) is the sine and cosine of 150 degrees, so the arc covers 300 degrees and
        // the turn puts its gap at the upper right, from 15 to 75 degrees. The arrowhead's base is
        // centred on the arc's end, 0.6 * (cos 75, sin 75) = (0.155, 0.58). Changing the radius or
        // the turn means moving the triangle too.
        Restart = UiIcons.Register("Restart", p => MathF.Min(
            Arc(Sdf.Rotate(p, -135), new(0.5f, -0.866f), 0.6f, 0.14f),
            Sdf.Triangle(p, new(0.233f, 0.89f), new(0.077f, 0.27f), new(0.5f, 0.5f)) - 0.04f));
        Home = UiIcons.Register("Home", HomeShape);
        ArrowLeft = UiIcons.Register("ArrowLeft", p => Chevron(p, new(0.28f, 0.66f), new(-0.34f, 0), new(0.28f, -0.66f)) - 0.2f);
        ArrowRight = UiIcons.Register("ArrowRight", p => Chevron(p, new(-0.28f, 0.66f), new(0.34f, 0), new(-0.28f, -0.66f)) - 0.2f);
        Plus = UiIcons.Register("Plus", p => MathF.Min(Line(p, new(-0.64f, 0), new(0.64f, 0)), Line(p, new(0, -0.64f), new(0, 0.64f))) - 0.19f);
        Sound = UiIcons.Register("Sound", SoundShape);
        Music = UiIcons.Register("Music", MusicShape);
        Video = UiIcons.Register("Video", p => MathF.Min(
            Sdf.Box(p, new(-0.16f, 0), new(0.56f, 0.46f), 0.14f),
            Sdf.Triangle(p, new(0.34f, 0), new(0.86f, 0.38f), new(0.86f, -0.38f)) - 0.04f));
        Help = UiIcons.Register("Help", HelpShape);
        Trophy = UiIcons.Register("Trophy", TrophyShape);
        Credits = UiIcons.Register("Credits", ScrollShape);
        Bridge = UiIcons.Register("Bridge", BridgeShape);
        // Flags carry their own colours, so they go in as pictures with an aspect ratio instead of
        // as distance fields.
        FlagUs = UiIcons.RegisterPicture("FlagUs", UsFlag, FlagAspect);
        FlagUk = UiIcons.RegisterPicture("FlagUk", UkFlag, FlagAspect);
        FlagRu = UiIcons.RegisterPicture("FlagRu", RuFlag, FlagAspect);
    }

    /// <summary>
    /// The line has no thickness of its own; callers subtract half the stroke width after joining
    /// their lines.
    /// </summary>
    static float Line(Vector2 p, Vector2 a, Vector2 b) => Sdf.Segment(p, a, b, 0);

    static float Chevron(Vector2 p, Vector2 a, Vector2 tip, Vector2 b) => MathF.Min(Line(p, a, tip), Line(p, tip, b));

    /// <summary>An arc of radius <paramref name="ra"/> and half-thickness <paramref name="rb"/>, centred on +y, spanning ± the aperture whose (sin, cos) is <paramref name="sc"/>.</summary>
    static float Arc(Vector2 p, Vector2 sc, float ra, float rb)
    {
        // Folding x leaves one end of the arc to handle. The comparison asks whether the point
        // lies beyond that end, seen from the centre: if so, the distance is to the end point,
        // which rounds the cap, otherwise to the circle. With an aperture of 45 degrees, the point
        // (1, 0) is beyond it.
        p.X = MathF.Abs(p.X);
        return (sc.Y * p.X > sc.X * p.Y ? (p - sc * ra).Length() : MathF.Abs(p.Length() - ra)) - rb;
    }

    static float JumpShape(Vector2 p)
    {
        // The shaft runs up past the head's base at 0.08, so the two fuse, while a gap of about
        // 0.11 stays between its rounded foot and the ground line.
        float shaft = Sdf.Segment(p, new(0, -0.5f), new(0, 0.15f), 0.17f);
        float head = Sdf.Triangle(p, new(-0.62f, 0.08f), new(0.62f, 0.08f), new(0, 0.86f)) - 0.05f;
        float ground = Sdf.Segment(p, new(-0.6f, -0.86f), new(0.6f, -0.86f), 0.08f);
        return MathF.Min(MathF.Min(shaft, head), ground);
    }

    static float ShieldShape(Vector2 p)
    {
        // The overlap of two circles set 0.7 to either side makes the curved flanks and the point
        // at the bottom, near y = -0.96. The next line cuts the top flat at 0.84.
        float v = MathF.Max(Sdf.Circle(p, new(0.7f, 0.3f), 1.44f), Sdf.Circle(p, new(-0.7f, 0.3f), 1.44f));
        return MathF.Max(v, p.Y - 0.84f);
    }

    /// <summary>An inner shield, its left half lit and its right half in shade.</summary>
    static float ShieldShade(Vector2 p)
    {
        // The extra 1.22 makes this shield smaller than the outer one, and dividing by 1.3 roughly
        // restores the distance scale. Outside it the shade is 0, which leaves a plain rim.
        float inner = ShieldShape(p * 1.06f * 1.22f + new Vector2(0, 0.06f)) / 1.3f;
        return inner < -0.02f ? (p.X < 0 ? 0.22f : -0.08f) : 0;
    }

    static float LockShape(Vector2 p)
    {
        float body = Sdf.Box(p, new(0, -0.36f), new(0.72f, 0.56f), 0.18f);
        var s = p - new Vector2(0, 0.2f);
        // Above s.Y = 0 the shackle is a half ring of radius 0.44; below, x is folded and a box of
        // no width gives two straight legs. Both branches measure the distance to |x| = 0.44 at
        // the joint, so no seam shows. The legs end inside the body.
        float shackle = s.Y > 0
            ? MathF.Abs(s.Length() - 0.44f) - 0.13f
            : MathF.Abs(Sdf.Box(new Vector2(MathF.Abs(s.X) - 0.44f, s.Y + 0.2f), Vector2.Zero, new(0, 0.2f))) - 0.13f;
        float hole = MathF.Min(Sdf.Circle(p, new(0, -0.26f), 0.13f), Sdf.Box(p, new(0, -0.48f), new(0.055f, 0.16f)));
        // The keyhole is cut after the union, so it goes through whatever lies there.
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    static float GearShape(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        const float sector = MathF.Tau / 8;
        float x = a + sector * 0.5f;
        // Folds the angle into one tooth's sector, centred on 0, so a single box draws eight
        // teeth. An angle of 50 degrees becomes 5, measured from the tooth at 45. Floor also
        // handles the negative angles from Atan2: -50 becomes -5.
        float ai = x - sector * MathF.Floor(x / sector) - sector * 0.5f;
        var q = p.Length() * new Vector2(MathF.Cos(ai), MathF.Sin(ai));
        // The tooth spans 0.54 to 0.98 from the centre, so its root is buried in the disc of
        // radius 0.64.
        float gear = MathF.Min(p.Length() - 0.64f, Sdf.Box(q, new(0.76f, 0), new(0.22f, 0.17f), 0.06f));
        return MathF.Max(gear, -(p.Length() - 0.27f));
    }

    static float HomeShape(Vector2 p)
    {
        float roof = Sdf.Triangle(p, new(-0.88f, 0.02f), new(0.88f, 0.02f), new(0, 0.86f)) - 0.04f;
        float body = Sdf.Box(p, new(0, -0.4f), new(0.6f, 0.5f), 0.08f);
        // The door reaches down to -0.92, just below the body's foot at -0.9, so the cut is open
        // at the bottom and leaves no sill.
        float door = Sdf.Box(p, new(0, -0.58f), new(0.17f, 0.34f), 0.06f);
        return MathF.Max(MathF.Min(roof, body), -door);
    }

    static float SoundShape(Vector2 p)
    {
        float speaker = MathF.Min(Sdf.Box(p, new(-0.56f, 0), new(0.2f, 0.26f), 0.05f),
                                  Sdf.Triangle(p, new(-0.5f, 0), new(0.06f, 0.66f), new(0.06f, -0.66f)) - 0.04f);
        // Arc is centred on +y, so the point is turned a quarter to make the two sound waves face
        // right, away from the speaker.
        var q = Sdf.Rotate(p - new Vector2(0.02f, 0), 90);
        var aperture = new Vector2(0.707f, 0.707f);
        return MathF.Min(speaker, MathF.Min(Arc(q, aperture, 0.42f, 0.075f), Arc(q, aperture, 0.72f, 0.075f)));
    }

    static float MusicShape(Vector2 p)
    {
        // Stretching y by 1.25 before measuring flattens the note head to an ellipse, 0.28 by
        // 0.224 in half size. The result is an exact distance only along x.
        float head = ((p - new Vector2(-0.3f, -0.56f)) * new Vector2(1, 1.25f)).Length() - 0.28f;
        float stem = Sdf.Segment(p, new(-0.05f, -0.56f), new(-0.05f, 0.72f), 0.085f);
        float flag = Sdf.Segment(p, new(-0.05f, 0.72f), new(0.48f, 0.34f), 0.11f);
        return MathF.Min(head, MathF.Min(stem, flag));
    }

    static float HelpShape(Vector2 p)
    {
        // The aperture is 130 degrees to each side, and the turn of 20 leaves the gap at the lower
        // left. The hook's lower end falls near (0.18, 0.05), where the stem begins, so the two
        // have to move together.
        float hook = Arc(Sdf.Rotate(p - new Vector2(0, 0.36f), 20), new(0.766f, -0.643f), 0.36f, 0.13f);
        float stem = Sdf.Segment(p, new(0.17f, 0.06f), new(0, -0.22f), 0.13f);
        float dot = Sdf.Circle(p, new(0, -0.68f), 0.15f);
        return MathF.Min(MathF.Min(hook, stem), dot);
    }

    /// <summary>A hanging bridge side on: the deck on two piers, a post at each end and the rope sagging between them.</summary>
    static float BridgeShape(Vector2 p)
    {
        float deck = Sdf.Box(p, new(0, -0.12f), new(0.92f, 0.1f), 0.04f);
        // Folding x draws the right half and mirrors it. The rope ends at x = 0, where it meets
        // its own reflection.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        float piers = Sdf.Segment(q, new(0.56f, -0.2f), new(0.56f, -0.78f), 0.1f);
        float posts = Sdf.Segment(q, new(0.78f, -0.05f), new(0.78f, 0.72f), 0.09f);
        float rope = MathF.Min(Sdf.Segment(q, new(0.78f, 0.68f), new(0.4f, 0.26f), 0.085f),
                               Sdf.Segment(q, new(0.4f, 0.26f), new(0, 0.16f), 0.085f));
        return MathF.Min(MathF.Min(deck, piers), MathF.Min(posts, rope));
    }

    static float TrophyShape(Vector2 p)
    {
        // Keeps the part of the circle below y = 0.78, its own centre height, which makes a bowl
        // with a flat rim.
        float cup = MathF.Max(Sdf.Circle(p, new(0, 0.78f), 0.66f), p.Y - 0.78f);
        var h = new Vector2(MathF.Abs(p.X) - 0.58f, p.Y - 0.5f);
        float handles = MathF.Abs(h.Length() - 0.2f) - 0.07f;
        float stem = Sdf.Box(p, new(0, -0.2f), new(0.1f, 0.28f));
        float foot = Sdf.Box(p, new(0, -0.66f), new(0.44f, 0.14f), 0.06f);
        // The handle rings are limited to the outside of the cup, so within the cup its own
        // distance alone counts.
        return MathF.Min(MathF.Min(cup, MathF.Max(handles, -cup)), MathF.Min(stem, foot));
    }

    /// <summary>A scroll of paper, rolled at its top and foot, with three lines written on it: the credits.</summary>
    static float ScrollShape(Vector2 p)
    {
        float sheet = Sdf.Box(p, new(0, 0), new(0.5f, 0.64f), 0.04f);
        float rolls = MathF.Min(Sdf.Box(p, new(0, 0.7f), new(0.68f, 0.14f), 0.14f), Sdf.Box(p, new(0, -0.7f), new(0.68f, 0.14f), 0.14f));
        float lines = MathF.Min(Sdf.Box(p, new(0, 0.24f), new(0.3f, 0.055f)),
            MathF.Min(Sdf.Box(p, new(0, 0), new(0.3f, 0.055f)), Sdf.Box(p, new(-0.08f, -0.24f), new(0.22f, 0.055f))));
        // The written lines are cut from the sheet before the rolls are added, so the rolls stay
        // whole.
        return MathF.Min(MathF.Max(sheet, -lines), rolls);
    }

    static readonly Color FlagWhite = Color.White;

    static Color RuFlag(Vector2 uv, float texel)
        => uv.Y < 1f / 3 ? FlagWhite : uv.Y < 2f / 3 ? new Color(0f, 0.22f, 0.65f) : new Color(0.84f, 0.17f, 0.12f);

    static Color UsFlag(Vector2 uv, float texel)
    {
        if (uv.X < 0.42f && uv.Y < 7f / 13)
        {
            // Divides the blue corner into 6 by 5 cells; the fractional part of c is the place in
            // a cell. The distance from the cell's middle draws a soft round dot for a star, white
            // up to 0.2 and blue from 0.3. The cells are nearly square in the 3:2 picture, which
            // keeps the dots round.
            var c = new Vector2(uv.X / 0.42f * 6, uv.Y / (7f / 13) * 5);
            float star = (c - new Vector2(MathF.Floor(c.X), MathF.Floor(c.Y)) - new Vector2(0.5f)).Length();
            return Color.Lerp(FlagWhite, new Color(0.24f, 0.23f, 0.43f), Sdf.SmoothStep(0.2f, 0.3f, star));
        }
        // Thirteen stripes with the even ones red, so the top and bottom stripes are both red:
        // uv.Y = 0.5 gives 6, a red one.
        return (int)MathF.Floor(uv.Y * 13) % 2 == 0 ? new Color(0.7f, 0.13f, 0.2f) : FlagWhite;
    }

    /// <summary>Blue field, white and red saltires, white and red cross; widths in units of the flag's height.</summary>
    static Color UkFlag(Vector2 uv, float texel)
    {
        var size = new Vector2(FlagAspect, 1);
        // Centres the point and measures it in flag heights, x from -0.75 to 0.75, so that the
        // bands have the same width in both directions.
        var p = (uv - new Vector2(0.5f)) * size;
        var d1 = Vector2.Normalize(size);
        var d2 = Vector2.Normalize(new Vector2(size.X, -size.Y));
        // The cross product with a unit vector is the distance from the line through the centre
        // along it; the smaller of the two belongs to the nearer diagonal.
        float diag = MathF.Min(MathF.Abs(p.X * d1.Y - p.Y * d1.X), MathF.Abs(p.X * d2.Y - p.Y * d2.X));
        float edge = texel * 0.5f;
        var red = new Color(0.78f, 0.06f, 0.18f);
        var col = new Color(0f, 0.13f, 0.41f);
        // Each Lerp paints its band over the colour so far: inside the band the step is 0 and the
        // new colour wins, outside it is 1 and the old one stays, with a blend one texel wide. The
        // order matters, white before its narrower red, and the saltires before the cross that
        // covers them. The numbers are half widths, so the upright cross keeps a white border of
        // 0.17 - 0.1 = 0.07.
        col = Color.Lerp(FlagWhite, col, Sdf.SmoothStep(-edge, edge, diag - 0.1f));
        col = Color.Lerp(red, col, Sdf.SmoothStep(-edge, edge, diag - 0.035f));
        float cross = MathF.Min(MathF.Abs(p.X), MathF.Abs(p.Y));
        col = Color.Lerp(FlagWhite, col, Sdf.SmoothStep(-edge, edge, cross - 0.17f));
        col = Color.Lerp(red, col, Sdf.SmoothStep(-edge, edge, cross - 0.1f));
        return col;
    }
}
