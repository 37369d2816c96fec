/*
 * Builds the small images for the training panels in code and keeps one texture per kind in a
 * static dictionary. Get is the way in, called from TrainingPicture.Awake: it looks the kind up
 * under a lock and, on a miss, hands a new PictureCanvas to that kind's scene method and stores
 * what Done returns. Scene methods work from back to front, because each shape blends over what is
 * already there, so the order of their calls decides what hides what. RoadAway, Road and Touch are
 * pieces used by more than one scene.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>The pictures of the training panels.</summary>
public enum TrainingPictureKind { DragForward, DragSideways, GateChange, JumpGap, BridgeWeight }

/// <summary>
/// Paints the training pictures, each a small scene that shows the move: steering by dragging, a
/// ball changing material in a gate and smashing a crate, a jump over a gap, a heavy ball breaking
/// a bridge that a light one crosses. Painted once per kind and kept.
/// </summary>
public static class TrainingPictures
{
    /// <summary>
    /// The scenes place their shapes at fixed pixel positions chosen for this size, so changing it
    /// alone does not scale them.
    /// </summary>
    public const int Width = 480, Height = 270;

    /// <summary>
    /// Read and written only while holding gate, since a Dictionary cannot take a write alongside
    /// other access. Callers share the texture itself, so painting into one changes it wherever it
    /// is shown.
    /// </summary>
    static readonly Dictionary<TrainingPictureKind, Texture> painted = new();
    static readonly object gate = new();

    /// <summary>
    /// A string that does not parse gives white instead of an exception, which in the static fields
    /// below would stop the whole class from initialising. A mistyped colour therefore shows only
    /// as white in the picture.
    /// </summary>
    static Color Hex(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    static readonly Color SkyTop = Hex("#7CC8FF"), SkyBottom = Hex("#E4F5FF"), Grass = Hex("#63B350"), GrassDark = Hex("#3F8A35");
    static readonly Color Asphalt = Hex("#555A66"), Line = Hex("#FFFFFFE0"), Wood = Hex("#A8733C"), WoodDark = Hex("#6B4420");
    static readonly Color Rubber = Hex("#E8413C"), Stone = Hex("#9C9A96"), Iron = Hex("#5C6470"), Paper = Hex("#F3EBD8");
    static readonly Color Water = Hex("#3C8FD8"), WaterDeep = Hex("#1E5FA8"), White = Color.White, Good = Hex("#3FBF4F"), Bad = Hex("#E8413C");

    /// <summary>The picture, painted once and shared. Painted outside the lock, so a level showing one already painted never waits while the title screen's warm-up paints another.</summary>
    public static Texture Get(TrainingPictureKind kind)
    {
        lock (gate)
            if (painted.TryGetValue(kind, out var done)) return done;
        var canvas = new PictureCanvas("Training" + kind, Width, Height);
        switch (kind)
        {
            case TrainingPictureKind.DragForward: DragForward(canvas); break;
            case TrainingPictureKind.DragSideways: DragSideways(canvas); break;
            case TrainingPictureKind.GateChange: GateChange(canvas); break;
            case TrainingPictureKind.JumpGap: JumpGap(canvas); break;
            // Takes BridgeWeight and also any kind without a case above, so a new enum member gets
            // the bridge picture until it has its own case.
            default: BridgeWeight(canvas); break;
        }
        var texture = canvas.Done();
        // Two threads that both miss can each paint the same kind. The first to arrive stores its
        // texture; for the other TryAdd returns false, so it drops its own and returns the stored
        // one.
        lock (gate) return painted.TryAdd(kind, texture) ? texture : painted[kind];
    }

    static void Backdrop(PictureCanvas c, float groundY)
    {
        c.FillRoundRect(0, 0, Width, Height, 26, SkyTop, SkyBottom);
        c.FillCircle(70, 52, 26, Hex("#FFE36BE0"));
        c.FillRoundRect(300, 34, 120, 34, 17, Hex("#FFFFFFD0"));
        c.FillRoundRect(330, 20, 60, 34, 17, Hex("#FFFFFFD0"));
        c.FillRoundRect(0, groundY, Width, Height - groundY, 26, Grass, GrassDark);
        // Squares off the top of the ground: this 30 pixel strip covers the upper corners of
        // radius 26, leaving only the bottom ones round.
        c.FillRoundRect(0, groundY, Width, 30, 0, Grass);
    }

    /// <summary>A road running away from the viewer, with its centre line.</summary>
    static void RoadAway(PictureCanvas c, float horizon)
    {
        c.FillRoundRect(0, 0, Width, Height, 26, SkyTop, SkyBottom);
        c.FillRoundRect(0, horizon, Width, Height - horizon, 26, Grass, GrassDark);
        c.FillRoundRect(0, horizon, Width, 30, 0, Grass);
        var a = new Vector2(215, horizon); var b = new Vector2(265, horizon);
        var d = new Vector2(60, Height); var e = new Vector2(420, Height);
        // Two triangles sharing the diagonal from a to e make the road, 50 pixels wide at the
        // horizon and 360 at the bottom.
        c.Triangle(a, b, e, Asphalt);
        c.Triangle(a, e, d, Asphalt);
        // Squaring t crowds the dashes near the horizon and stretches them towards the viewer.
        // With horizon 90, t = 0.08 gives a dash from about y 91 to 95, and t = 0.74 one from
        // about 189 to 214. The last, at t = 0.96, would reach about 288, and the canvas clips it
        // at the bottom.
        for (float t = 0.08f; t < 1; t += 0.22f)
        {
            float y0 = horizon + (Height - horizon) * t * t, y1 = horizon + (Height - horizon) * (t + 0.09f) * (t + 0.09f);
            c.Line(240, y0, 240, y1, 2 + 6 * t, Line);
        }
    }

    /// <summary>A finger's touch: a soft ring around a dot.</summary>
    static void Touch(PictureCanvas c, float x, float y)
    {
        c.FillCircle(x, y, 30, Hex("#FFFFFF50"));
        c.Ring(x, y, 30, 4, White);
        c.FillCircle(x, y, 14, White);
    }

    static void DragForward(PictureCanvas c)
    {
        RoadAway(c, 90);
        c.Ball(240, 150, 30, Rubber, White);
        Touch(c, 360, 235);
        c.Arrow(360, 200, 360, 70, 14, White);
        c.Arrow(240, 112, 240, 96, 8, Hex("#FFFFFFA0"));
    }

    static void DragSideways(PictureCanvas c)
    {
        RoadAway(c, 90);
        c.Ball(240, 170, 30, Rubber, White);
        Touch(c, 240, 236);
        c.Arrow(212, 236, 90, 236, 14, White);
        c.Arrow(268, 236, 390, 236, 14, White);
        // The two curves mirror each other about x = 240. A count of 6 draws 7 dots, as both ends
        // get one.
        c.DottedCurve(new Vector2(240, 138), new Vector2(190, 110), new Vector2(170, 96), 6, 4, Hex("#FFFFFFB0"));
        c.DottedCurve(new Vector2(240, 138), new Vector2(290, 110), new Vector2(310, 96), 6, 4, Hex("#FFFFFFB0"));
    }

    static void Road(PictureCanvas c, float x0, float x1, float y)
    {
        c.FillRoundRect(x0, y, x1 - x0, 30, 6, Asphalt);
        // A dash is drawn only if it ends before x1: on a road from 0 to 180 they start at 14, 72
        // and 130, and 188 is left out.
        for (float x = x0 + 14; x + 30 < x1; x += 58) c.FillRoundRect(x, y + 13, 30, 5, 2.5f, Line);
    }

    static void GateChange(PictureCanvas c)
    {
        Backdrop(c, 205);
        Road(c, 0, Width, 198);
        c.Ball(70, 170, 28, Rubber, White);
        c.Arrow(108, 170, 170, 170, 9, White);
        // The gate: two posts, a lintel, and the swirl of the new material inside.
        c.FillCircle(240, 150, 40, Hex("#C9D3DEB0"));
        c.Ring(240, 150, 30, 5, Hex("#FFFFFFC0"));
        c.Ring(240, 150, 16, 4, Hex("#FFFFFFA0"));
        // The posts go over the disc, which spans x 200 to 280, so their inner edges at 206 and
        // 274 trim it.
        c.FillRoundRect(190, 84, 16, 116, 5, Wood, WoodDark);
        c.FillRoundRect(274, 84, 16, 116, 5, Wood, WoodDark);
        c.FillRoundRect(180, 74, 120, 20, 6, Hex("#C78A4A"), WoodDark);
        c.Arrow(312, 170, 350, 170, 9, White);
        c.Ball(385, 170, 28, Stone, Hex("#77746F"));
        // A crate the stone ball smashes.
        c.Triangle(new Vector2(420, 150), new Vector2(446, 136), new Vector2(440, 166), Wood);
        c.Triangle(new Vector2(428, 182), new Vector2(458, 176), new Vector2(446, 198), WoodDark);
        c.FillRoundRect(450, 150, 18, 18, 3, Wood);
        c.Line(418, 130, 406, 118, 4, White);
        c.Line(432, 126, 436, 110, 4, White);
    }

    static void JumpGap(PictureCanvas c)
    {
        c.FillRoundRect(0, 0, Width, Height, 26, SkyTop, SkyBottom);
        c.FillRoundRect(0, 215, Width, 55, 26, WaterDeep, Water);
        c.FillRoundRect(0, 215, Width, 20, 0, Water);
        c.FillRoundRect(0, 198, 180, 72, 20, Grass, GrassDark);
        c.FillRoundRect(310, 198, 170, 72, 20, Grass, GrassDark);
        // The road covers y 190 to 220 and so hides the banks' rounded upper corners.
        Road(c, 0, 180, 190);
        Road(c, 310, 480, 190);
        c.Ball(80, 162, 28, Rubber, White);
        // The control point pulls the curve without lying on it: at t = 0.5, y is 0.25 * 150 + 0.5
        // * 20 + 0.25 * 150 = 85, the top of the jump.
        c.DottedCurve(new Vector2(110, 150), new Vector2(245, 20), new Vector2(370, 150), 14, 5, White);
        c.FillCircle(390, 162, 28, Hex("#E8413C70"));
        // The jump button, tapped.
        c.FillCircle(245, 230, 30, Good);
        c.Ring(245, 230, 30, 4, Hex("#1E6B2A"));
        c.Arrow(245, 246, 245, 212, 8, White);
        c.Ring(245, 230, 40, 3, Hex("#FFFFFFB0"));
    }

    static void BridgeWeight(PictureCanvas c)
    {
        c.FillRoundRect(0, 0, Width, Height, 26, SkyTop, SkyBottom);
        c.FillRoundRect(0, 210, Width, 60, 26, WaterDeep, Water);
        c.FillRoundRect(0, 210, Width, 20, 0, Water);
        c.FillRoundRect(0, 176, 70, 94, 20, Grass, GrassDark);
        c.FillRoundRect(410, 176, 70, 94, 20, Grass, GrassDark);
        // Planks: whole under the light ball, broken under the heavy one.
        for (float x = 70; x < 240; x += 22) c.FillRoundRect(x, 178, 19, 14, 3, Wood, WoodDark);
        // Planks are 19 wide at steps of 22. The left run ends at x 243 and this one starts at
        // 370, leaving the hole for the heavy ball.
        for (float x = 370; x < 410; x += 22) c.FillRoundRect(x, 178, 19, 14, 3, Wood, WoodDark);
        c.Triangle(new Vector2(262, 180), new Vector2(284, 188), new Vector2(270, 206), Wood);
        c.Triangle(new Vector2(346, 182), new Vector2(366, 178), new Vector2(356, 204), Wood);
        c.Line(70, 166, 410, 166, 4, WoodDark);
        c.Ball(150, 150, 26, Paper, Hex("#D9CCB0"));
        c.Ball(316, 204, 28, Iron, Hex("#3E444C"));
        c.FillCircle(290, 222, 7, Hex("#FFFFFFC0"));
        c.FillCircle(344, 218, 6, Hex("#FFFFFFC0"));
        c.FillCircle(326, 236, 5, Hex("#FFFFFFA0"));
        // A tick over the light ball, a cross over the heavy one.
        c.FillCircle(150, 78, 26, Good);
        c.Line(138, 78, 147, 88, 7, White);
        c.Line(147, 88, 164, 68, 7, White);
        c.FillCircle(316, 110, 26, Bad);
        c.Line(305, 99, 327, 121, 7, White);
        c.Line(327, 99, 305, 121, 7, White);
    }
}
