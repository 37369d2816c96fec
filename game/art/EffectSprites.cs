/*
 * Paints each sprite as a function of one point: a painter works out distances that are negative
 * inside a shape and positive outside, then lays colours over the pixel from the back layer to the
 * front. The dark silhouette goes first, the face is the same shape shrunk a little so that a rim
 * stays visible, and details and highlights follow. Register hands the painters to the particle
 * sheet and keeps the returned shapes in static properties, which hold only their default value
 * until it has run. The painters store nothing between calls.
 */
using System.Numerics;
using Rollmorph.Engine;
using static Rollmorph.Engine.SpriteArt;

namespace Rollmorph.Game;

/// <summary>
/// The game's picture sprites for its particle effects (the heart and its broken halves, the skull,
/// the bat with two wing frames), painted from distance fields in a cell from -1 to 1 (y up) with
/// their own colours and outline. Registered into the engine's particle sheet at setup.
/// </summary>
internal static class EffectSprites
{
    /// <summary>The heart of a life picked up.</summary>
    public static ParticleShape Heart { get; private set; }
    /// <summary>The halves of a heart broken when a life is lost.</summary>
    public static ParticleShape HeartHalfLeft { get; private set; }
    public static ParticleShape HeartHalfRight { get; private set; }
    public static ParticleShape Skull { get; private set; }
    /// <summary>A bat, flapping between two frames.</summary>
    public static ParticleShape Bat { get; private set; }

    /// <summary>Adds the sprites to the particle sheet under the names effect presets use ("Look": "Bat").</summary>
    public static void Register()
    {
        // Each rim colour passed here equals the outline its painter lays down first, so change
        // the two together: 0x5E / 255 is 0.37 and 0x14 / 255 is 0.08.
        var heartRim = new Color(0.37f, 0f, 0.08f);
        Heart = ParticleSprites.Register("Heart", heartRim, PaintHeart);
        HeartHalfLeft = ParticleSprites.Register("HeartHalfLeft", heartRim, PaintHeartHalfLeft);
        HeartHalfRight = ParticleSprites.Register("HeartHalfRight", heartRim, PaintHeartHalfRight);
        Skull = ParticleSprites.Register("Skull", new Color(0.13f, 0.06f, 0.16f), PaintSkull);
        Bat = ParticleSprites.Register("Bat", new Color(0.05f, 0.02f, 0.07f), BatWingsUp, BatWingsDown);
    }

    /// <summary>
    /// Shifting and scaling the point enlarges the heart by 1 / 0.68, about 1.47; dividing the
    /// result by 0.68 brings it back to cell units, so rim widths stay true.
    /// </summary>
    static float HeartDistance(Vector2 p) => HeartShape.Distance(new Vector2(p.X, p.Y + 0.86f) * 0.68f) / 0.68f;

    /// <summary>
    /// Negative to the left of the crack and positive to its right, which lets the two halves use
    /// it with opposite signs.
    /// </summary>
    static float Crack(Vector2 p)
    {
        // A zigzag line down the middle, in distance units (slope divided out).
        float t = (p.Y + 1) / 0.36f;
        // A triangle wave between 1 and -1 that repeats every 0.36 in height: at y = -1 it is 1
        // (crack at x = 0.07), at y = -0.82 it is -1 (crack at x = -0.07).
        float tri = 2 * MathF.Abs(t - MathF.Floor(t) - 0.5f) * 2 - 1;
        return (p.X - 0.07f * tri) / 1.07f;
    }

    public static void PaintHeart(Vector2 p, ref SpritePixel px) => PaintHeartShape(p, HeartDistance(p), shine: true, ref px);

    /// <summary>
    /// The larger of two distances is their overlap. The 0.025 holds each half back from the crack,
    /// leaving a gap of 0.05 between them.
    /// </summary>
    public static void PaintHeartHalfLeft(Vector2 p, ref SpritePixel px)
        => PaintHeartShape(p, MathF.Max(HeartDistance(p), Crack(p) + 0.025f), shine: true, ref px);

    /// <summary>
    /// No shine here: both highlights lie left of the middle and are not clipped to the shape, so
    /// they would float beside this half.
    /// </summary>
    public static void PaintHeartHalfRight(Vector2 p, ref SpritePixel px)
        => PaintHeartShape(p, MathF.Max(HeartDistance(p), -Crack(p) + 0.025f), shine: false, ref px);

    static void PaintHeartShape(Vector2 p, float d, bool shine, ref SpritePixel px)
    {
        px.Over(Hex(0x5E0014), Fill(d));
        float inner = d + 0.08f;
        var face = Color.Lerp(Hex(0xD0103A), Hex(0xFF5C7C), Sdf.SmoothStep(-0.7f, 0.6f, p.Y));
        // Darkens towards the rim: nothing at 0.22 inside the face, rising to a 55% blend at its
        // edge.
        face = Color.Lerp(face, Hex(0xA3002A), Sdf.SmoothStep(-0.22f, 0, inner) * 0.55f);
        px.Over(face, Fill(inner));
        if (!shine) return;
        px.Over(Color.White.WithAlpha(0.92f), Fill(Sdf.Ellipse(p, new Vector2(-0.4f, 0.36f), new Vector2(0.17f, 0.09f), 40)));
        px.Over(Color.White.WithAlpha(0.85f), Fill(Sdf.Circle(p, new Vector2(-0.17f, 0.53f), 0.045f)));
    }

    public static void PaintSkull(Vector2 p, ref SpritePixel px)
    {
        float cranium = Sdf.Circle(p, new Vector2(0, 0.2f), 0.64f);
        float jaw = Sdf.Box(p, new Vector2(0, -0.4f), new Vector2(0.36f, 0.26f), 0.13f);
        float d = Sdf.SmoothUnion(cranium, jaw, 0.14f);
        px.Over(Hex(0x22102A), Fill(d));
        float inner = d + 0.07f;
        var bone = Color.Lerp(Hex(0xD6CBAA), Hex(0xF7F3E6), Sdf.SmoothStep(-0.7f, 0.5f, p.Y));
        bone = Color.Lerp(bone, Hex(0xB3A684), Sdf.SmoothStep(-0.2f, 0, inner) * 0.5f);
        px.Over(bone, Fill(inner));

        var dark = Hex(0x2A1233);
        float eyes = MathF.Min(
            Sdf.Ellipse(p, new Vector2(-0.26f, 0.08f), new Vector2(0.2f, 0.17f), -18),
            Sdf.Ellipse(p, new Vector2(0.26f, 0.08f), new Vector2(0.2f, 0.17f), 18));
        px.Over(dark, Fill(eyes));
        Span<Vector2> nose = [new(-0.075f, -0.13f), new(0.075f, -0.13f), new(0, -0.28f)];
        // Taking 0.015 off the distance grows the triangle by that much and softens its corners.
        px.Over(dark, Fill(Sdf.Polygon(p, nose) - 0.015f));
        float teeth = Sdf.Segment(p, new Vector2(-0.27f, -0.47f), new Vector2(0.27f, -0.47f), 0.018f);
        for (int i = -2; i <= 2; i++)
        {
            if (i == 0) continue;
            float x = i * 0.1f + MathF.Sign(i) * -0.03f;
            teeth = MathF.Min(teeth, Sdf.Segment(p, new Vector2(x, -0.36f), new Vector2(x, -0.6f), 0.017f));
        }
        teeth = MathF.Min(teeth, Sdf.Segment(p, new Vector2(0, -0.36f), new Vector2(0, -0.6f), 0.017f));
        // Clips the tooth lines to 0.02 inside the bone, so they cannot run across the rim.
        px.Over(dark.WithAlpha(0.9f), Fill(MathF.Max(teeth, inner + 0.02f)));
        px.Over(Color.White.WithAlpha(0.75f), Fill(Sdf.Ellipse(p, new Vector2(-0.28f, 0.55f), new Vector2(0.16f, 0.07f), 28)));
    }

    public static void BatWingsUp(Vector2 p, ref SpritePixel px) => PaintBat(p, up: true, ref px);
    public static void BatWingsDown(Vector2 p, ref SpritePixel px) => PaintBat(p, up: false, ref px);

    // One wing (the right one), wings raised: shoulder, wrist, then finger tips round to the body.
    static readonly Vector2[] wingUp =
        [new(0.08f, 0.14f), new(0.46f, 0.5f), new(0.98f, 0.56f), new(0.93f, 0.1f), new(0.66f, -0.08f), new(0.36f, -0.12f), new(0.1f, -0.1f)];
    /// <summary>
    /// Keeps the point order of the raised wing, because PaintBat takes index 0 as shoulder, 1 as
    /// wrist and the rest as the scalloped edge.
    /// </summary>
    static readonly Vector2[] wingDown =
        [new(0.08f, 0.14f), new(0.5f, 0.16f), new(0.96f, -0.22f), new(0.78f, -0.52f), new(0.5f, -0.56f), new(0.27f, -0.44f), new(0.1f, -0.16f)];

    static void PaintBat(Vector2 p, bool up, ref SpritePixel px)
    {
        // Folds the left side onto the right, so one wing, ear, eye and fang serve both sides.
        var q = new Vector2(MathF.Abs(p.X), p.Y);
        var wing = up ? wingUp : wingDown;
        float dWing = Sdf.Polygon(q, wing);
        // Scallops: bites out of the membrane between neighbouring finger tips.
        for (int i = 2; i < wing.Length - 1; i++)
        {
            var a = wing[i];
            var b = wing[i + 1];
            var mid = (a + b) * 0.5f;
            float half = Vector2.Distance(a, b) * 0.5f;
            // Neighbouring points must differ, or this direction has no length to normalise.
            var dir = Vector2.Normalize(b - a);
            var outward = new Vector2(dir.Y, -dir.X);
            // Turns the normal away from a point high in the wing, so the bites come from outside
            // whichever way the points run.
            if (Vector2.Dot(outward, mid - new Vector2(0.5f, 0.2f)) < 0) outward = -outward;
            const float bite = 0.09f;
            // Radius of the circle that passes through both tips and cuts 0.09 deep between them.
            // For the first raised pair, half is about 0.231, so r is about 0.342 and the centre
            // lies 0.252 outside the edge.
            float r = (half * half + bite * bite) / (2 * bite);
            dWing = Sdf.Subtract(dWing, Sdf.Circle(q, mid + outward * (r - bite), r));
        }
        float body = Sdf.Ellipse(q, new Vector2(0, -0.08f), new Vector2(0.17f, 0.27f));
        float head = Sdf.Circle(q, new Vector2(0, 0.2f), 0.15f);
        Span<Vector2> ear = [new(0.03f, 0.28f), new(0.14f, 0.27f), new(0.13f, 0.47f)];
        float d = MathF.Min(MathF.Min(dWing, body), MathF.Min(head, Sdf.Polygon(q, ear)));

        px.Over(Hex(0x0C0612), Fill(d));
        float inner = d + 0.05f;
        bool onWing = dWing < MathF.Min(body, head);
        var face = onWing ? Color.Lerp(Hex(0x3A2458), Hex(0x58387F), Sdf.SmoothStep(-0.3f, 0.5f, q.Y)) : Hex(0x2A1A3E);
        px.Over(face, Fill(inner));
        var wrist = wing[1];
        // Starts larger than any distance within the cell, so the first bone replaces it.
        float bones = 10;
        for (int i = 2; i < wing.Length - 1; i++) bones = MathF.Min(bones, Sdf.Segment(q, wrist, wing[i], 0.014f));
        bones = MathF.Min(bones, Sdf.Segment(q, wing[0], wrist, 0.016f));
        px.Over(Hex(0x1C1028), Fill(MathF.Max(bones, inner + 0.02f)));
        px.Over(Hex(0xFFD43B), Fill(Sdf.Circle(q, new Vector2(0.055f, 0.22f), 0.036f)));
        Span<Vector2> fang = [new(0.02f, 0.12f), new(0.06f, 0.12f), new(0.04f, 0.06f)];
        px.Over(Color.White, Fill(Sdf.Polygon(q, fang)));
    }
}
