using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Rollmorph.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws widget boxes, shadows and icons with the distance-field shaders, one quad each (cut to what
/// the shape can colour: software GL shades every pixel of it, seen or not). A shape's
/// parameters go to its slot in the shader's uniform array and its quad names the slot in its vertex
/// colour, so a run of shapes of one shader is one draw call: the batch is drawn when the slots run
/// out, when the shader changes, and by <see cref="End"/> before text, textures or a clip change.
/// Draw order is kept. Coordinates are raylib's: pixels from the top-left. Main thread, window open.
/// </summary>
internal sealed class UiShapes : IDisposable
{
    /// <summary>Shapes drawn in one call; the icon array (Slots * IconVecs vec4s) stays inside the 256 vec4s every GL 3.3 offers.</summary>
    public const int Slots = 32;
    public const int BoxVecs = 5, IconVecs = 7;

    readonly Shader box, shadow, icon;
    readonly int bShapes, sShapes, iShapes;
    readonly Texture2D white;
    readonly Vector4[] pending = new Vector4[Slots * IconVecs];
    Shader? bound;
    int boundShapes, boundVecs, count;

    public UiShapes()
    {
        box = LoadShaderFromMemory(UiShaderSources.ShapeVertex(BoxVecs), UiShaderSources.Box);
        shadow = LoadShaderFromMemory(UiShaderSources.ShapeVertex(BoxVecs), UiShaderSources.ShadowBox);
        icon = LoadShaderFromMemory(UiShaderSources.ShapeVertex(IconVecs), UiShaderSources.Icon);
        if (!IsShaderValid(box) || !IsShaderValid(shadow) || !IsShaderValid(icon))
            throw new InvalidOperationException("The widget shaders did not compile; see the log above.");
        bShapes = GetShaderLocation(box, "uShapes");
        sShapes = GetShaderLocation(shadow, "uShapes");
        iShapes = GetShaderLocation(icon, "uShapes");
        var img = GenImageColor(1, 1, RayColor.White);
        white = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    /// <summary>
    /// A rounded box with a vertical gradient and an optional inner border. <paramref name="hidden"/>, when not
    /// empty, is a part of it that the next shape covers with full opacity: its pixels are left undrawn.
    /// </summary>
    public void Box(Rectangle r, EngineColor top, EngineColor bottom, float radius, EngineColor border, float borderWidth, Rectangle hidden = default)
    {
        var quad = Grow(r, 1);
        int at = Slot(box, bShapes, BoxVecs);
        pending[at] = new Vector4(quad.Width, quad.Height, radius, borderWidth);
        pending[at + 1] = new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height);
        pending[at + 2] = top.ToVector4();
        pending[at + 3] = bottom.ToVector4();
        pending[at + 4] = border.ToVector4();
        RoundQuad(quad, r, radius, 1, hidden);
    }

    /// <summary>A blurred rounded box: the shape fades out over <paramref name="softness"/> pixels each side of its edge (<paramref name="hidden"/> as for <see cref="Box"/>).</summary>
    public void Shadow(Rectangle r, float radius, float softness, EngineColor color, Rectangle hidden = default)
    {
        var quad = Grow(r, softness + 1);
        int at = Slot(shadow, sShapes, BoxVecs);
        pending[at] = new Vector4(quad.Width, quad.Height, radius, softness);
        pending[at + 1] = new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height);
        pending[at + 2] = color.ToVector4();
        pending[at + 3] = default;
        pending[at + 4] = default;
        RoundQuad(quad, r, radius, softness + 1, hidden);
    }

    /// <summary>A picture of the icon sheet <paramref name="sheet"/> (<see cref="UiIcons.Atlas"/> on the GPU), at its <paramref name="cell"/>.</summary>
    public void Icon(Rectangle r, Texture2D sheet, IconId iconId, IconCell cell, EngineColor color, EngineColor outline, float outlineWidth, EngineColor shadow)
    {
        // Room around the picture for its outline, its shadow and shapes that reach the box's edge.
        var quad = Grow(r, outlineWidth + MathF.Min(r.Width, r.Height) * 0.12f + 2);
        int at = Slot(icon, iShapes, IconVecs);
        pending[at] = new Vector4(quad.Width, quad.Height, cell.HalfTexelU, cell.HalfTexelV);
        pending[at + 1] = new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height);
        pending[at + 2] = new Vector4(cell.U0, cell.V0, cell.U1, cell.V1);
        pending[at + 3] = new Vector4(cell.IsPicture ? 1 : 0, outlineWidth, 0, 0);
        pending[at + 4] = color.ToVector4();
        pending[at + 5] = outline.ToVector4();
        pending[at + 6] = shadow.ToVector4();
        // fragTexCoord runs 0..1 over the quad as for the other shapes; only the part the icon can colour is drawn.
        var ink = Intersect(IconInk(r, cell, icon: iconId, outlineWidth), quad);
        Rlgl.SetTexture(sheet.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub((byte)count, 0, 0, 255);
        if (ink.Width > 0 && ink.Height > 0)
        {
            Vertex(new(ink.X, ink.Y), quad);
            Vertex(new(ink.X, ink.Y + ink.Height), quad);
            Vertex(new(ink.X + ink.Width, ink.Y + ink.Height), quad);
            Vertex(new(ink.X + ink.Width, ink.Y), quad);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        count++;
    }

    /// <summary>
    /// The pixels an icon in <paramref name="r"/> can colour, with a pixel to spare: a picture's rounded box and its
    /// shadow (0.06 of its height lower, fading out 3 pixels past its edge); a shape's ink box from the sheet where
    /// its distance is within the outline and the shadow's fade (2.5 pixels past the outline), the shadow <see cref="UiIcons.ShadowDrop"/> lower.
    /// </summary>
    static Rectangle IconInk(Rectangle r, IconCell cell, IconId icon, float outlineWidth)
    {
        if (cell.IsPicture)
        {
            var body = Grow(r, 1);
            var shade = Grow(new Rectangle(r.X, r.Y + r.Height * 0.06f, r.Width, r.Height), 3);
            return Grow(Union(body, shade), 1);
        }
        float hs = MathF.Min(r.Width, r.Height) * 0.5f;
        if (hs <= 0 || !UiIcons.TryInkBounds(icon, (MathF.Max(outlineWidth, 0) + 2.5f) / hs * 1.001f, out var box))
            return new Rectangle(float.MinValue / 4, float.MinValue / 4, float.MaxValue / 2, float.MaxValue / 2);
        if (box.X > box.Z) return default;
        float cx = r.X + r.Width * 0.5f, cy = r.Y + r.Height * 0.5f;
        float left = cx + box.X * hs, right = cx + box.Z * hs;
        float top = cy - box.W * hs, bottom = cy - box.Y * hs + UiIcons.ShadowDrop * hs;
        left = float.IsFinite(left) ? left - 1 : float.MinValue / 4;
        top = float.IsFinite(top) ? top - 1 : float.MinValue / 4;
        right = float.IsFinite(right) ? right + 1 : float.MaxValue / 4;
        bottom = float.IsFinite(bottom) ? bottom + 1 : float.MaxValue / 4;
        return new Rectangle(left, top, right - left, bottom - top);
    }

    static Rectangle Union(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        return new Rectangle(x0, y0, MathF.Max(a.X + a.Width, b.X + b.Width) - x0, MathF.Max(a.Y + a.Height, b.Y + b.Height) - y0);
    }

    static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    /// <summary>Binds <paramref name="s"/> and returns the index of a free slot's first vec4 in <see cref="pending"/>.</summary>
    int Slot(Shader s, int shapesLoc, int vecs)
    {
        if (bound is not { } b || b.Id != s.Id)
        {
            End();
            BeginShaderMode(s);
            bound = s;
            boundShapes = shapesLoc;
            boundVecs = vecs;
        }
        else if (count == Slots) Flush();
        return count * vecs;
    }

    /// <summary>
    /// The quad of a rounded box <paramref name="r"/> that shows nothing beyond <paramref name="margin"/> pixels
    /// from its edge, drawn as the octagon that holds that outline (its corners cut along the tangent at 45°:
    /// a round button's quad corners are a sixth of its pixels), less <paramref name="hidden"/> when given.
    /// The texture coordinates stay those of <paramref name="quad"/>, so the shader sees the same pixels.
    /// </summary>
    void RoundQuad(Rectangle quad, Rectangle r, float radius, float margin, Rectangle hidden)
    {
        float rr = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        float reach = rr + margin, cut = reach * (2 - MathF.Sqrt(2));
        // Corner cuts larger than half a side would fold the octagon: keep the plain quad's edges there.
        float cx = MathF.Min(cut, quad.Width * 0.5f), cy = MathF.Min(cut, quad.Height * 0.5f);
        float x0 = quad.X, y0 = quad.Y, x1 = quad.X + quad.Width, y1 = quad.Y + quad.Height;
        // Anticlockwise on screen (y down), as raylib's own quads, so back-face culling keeps it.
        Span<Vector2> outline = stackalloc Vector2[8];
        outline[0] = new(x0 + cx, y0); outline[1] = new(x0, y0 + cy);
        outline[2] = new(x0, y1 - cy); outline[3] = new(x0 + cx, y1);
        outline[4] = new(x1 - cx, y1); outline[5] = new(x1, y1 - cy);
        outline[6] = new(x1, y0 + cy); outline[7] = new(x1 - cx, y0);
        Rlgl.SetTexture(white.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The slot rides in the vertex colour's red; the shaders ignore the colour otherwise.
        Rlgl.Color4ub((byte)count, 0, 0, 255);
        if (hidden.Width <= 0 || hidden.Height <= 0) Polygon(outline, quad);
        else
        {
            // Four pieces round the hidden part: above it, below it, and either side of it.
            Span<Vector2> a = stackalloc Vector2[16];
            Span<Vector2> b = stackalloc Vector2[16];
            float hx0 = hidden.X, hy0 = hidden.Y, hx1 = hidden.X + hidden.Width, hy1 = hidden.Y + hidden.Height;
            Polygon(Clip(outline, a, 1, hy0, keepBelow: true), quad);
            Polygon(Clip(outline, a, 1, hy1, keepBelow: false), quad);
            var band = Clip(Clip(outline, a, 1, hy0, keepBelow: false), b, 1, hy1, keepBelow: true);
            Polygon(Clip(band, a, 0, hx0, keepBelow: true), quad);
            Polygon(Clip(band, a, 0, hx1, keepBelow: false), quad);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        count++;
    }

    /// <summary>The part of the convex polygon <paramref name="p"/> where coordinate <paramref name="axis"/> (0 x, 1 y) is at most <paramref name="value"/>, or at least it.</summary>
    static Span<Vector2> Clip(ReadOnlySpan<Vector2> p, Span<Vector2> into, int axis, float value, bool keepBelow)
    {
        // Kept where Side(v) <= 0.
        float Side(Vector2 v) => keepBelow ? (axis == 0 ? v.X : v.Y) - value : value - (axis == 0 ? v.X : v.Y);
        int n = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            float su = Side(u), sv = Side(v);
            if (su <= 0) into[n++] = u;
            if ((su < 0 && sv > 0) || (su > 0 && sv < 0)) into[n++] = Vector2.Lerp(u, v, su / (su - sv));
        }
        return into[..n];
    }

    /// <summary>A convex polygon as a fan of raylib quads (two fan triangles each; an odd one left over repeats its last corner).</summary>
    static void Polygon(ReadOnlySpan<Vector2> p, Rectangle quad)
    {
        if (p.Length < 3) return;
        for (int i = 1; i + 1 < p.Length; i += 2)
        {
            Vertex(p[0], quad);
            Vertex(p[i], quad);
            Vertex(p[i + 1], quad);
            Vertex(p[Math.Min(i + 2, p.Length - 1)], quad);
        }
    }

    static void Vertex(Vector2 v, Rectangle quad)
    {
        Rlgl.TexCoord2f((v.X - quad.X) / quad.Width, (v.Y - quad.Y) / quad.Height);
        Rlgl.Vertex2f(v.X, v.Y);
    }

    /// <summary>Sends the waiting shapes' parameters and draws them in one call.</summary>
    void Flush()
    {
        if (count == 0 || bound is not { } s) return;
        SetShaderValueV(s, boundShapes, pending, ShaderUniformDataType.Vec4, count * boundVecs);
        Rlgl.DrawRenderBatchActive();
        count = 0;
    }

    /// <summary>Draws the waiting shapes and goes back to raylib's default shader (before text, textures, a clip change or the end of the frame).</summary>
    public void End()
    {
        if (bound is null) return;
        Flush();
        EndShaderMode();
        bound = null;
    }

    /// <summary>
    /// The whole pixels of a rounded box (as <see cref="Box"/> draws it) where it is fully opaque when its colours
    /// are, or empty when that is too small to matter. Its distance is -0.5 or less there: within its straight
    /// sides less half a pixel, and at its corners inside the square through the arcs' 45° points; half a pixel spare.
    /// </summary>
    internal static Rectangle OpaqueInside(Rectangle r, float radius)
    {
        float rr = MathF.Max(0, MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f));
        float inset = rr * (1 - 1 / MathF.Sqrt(2)) + 1;
        float x0 = MathF.Ceiling(r.X + inset), y0 = MathF.Ceiling(r.Y + inset);
        float x1 = MathF.Floor(r.X + r.Width - inset), y1 = MathF.Floor(r.Y + r.Height - inset);
        return x1 - x0 >= 4 && y1 - y0 >= 4 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        UnloadShader(box);
        UnloadShader(shadow);
        UnloadShader(icon);
        UnloadTexture(white);
    }
}
