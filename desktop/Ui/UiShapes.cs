using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Rollmorph.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws widget boxes, shadows and icons with the distance-field shaders, one quad each. A shape's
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

    /// <summary>A rounded box with a vertical gradient and an optional inner border.</summary>
    public void Box(Rectangle r, EngineColor top, EngineColor bottom, float radius, EngineColor border, float borderWidth)
    {
        var quad = Grow(r, 1);
        int at = Slot(box, bShapes, BoxVecs);
        pending[at] = new Vector4(quad.Width, quad.Height, radius, borderWidth);
        pending[at + 1] = new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height);
        pending[at + 2] = top.ToVector4();
        pending[at + 3] = bottom.ToVector4();
        pending[at + 4] = border.ToVector4();
        Quad(white, new Rectangle(0, 0, 1, 1), quad);
    }

    /// <summary>A blurred rounded box: the shape fades out over <paramref name="softness"/> pixels each side of its edge.</summary>
    public void Shadow(Rectangle r, float radius, float softness, EngineColor color)
    {
        var quad = Grow(r, softness + 1);
        int at = Slot(shadow, sShapes, BoxVecs);
        pending[at] = new Vector4(quad.Width, quad.Height, radius, softness);
        pending[at + 1] = new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height);
        pending[at + 2] = color.ToVector4();
        pending[at + 3] = default;
        pending[at + 4] = default;
        Quad(white, new Rectangle(0, 0, 1, 1), quad);
    }

    /// <summary>A picture of the icon sheet <paramref name="sheet"/> (<see cref="UiIcons.Atlas"/> on the GPU), at its <paramref name="cell"/>.</summary>
    public void Icon(Rectangle r, Texture2D sheet, IconCell cell, EngineColor color, EngineColor outline, float outlineWidth, EngineColor shadow)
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
        // The whole sheet over the quad, so fragTexCoord runs 0..1 over it as for the other shapes.
        Quad(sheet, new Rectangle(0, 0, sheet.Width, sheet.Height), quad);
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

    void Quad(Texture2D texture, Rectangle source, Rectangle quad)
    {
        // The slot rides in the vertex colour's red; the shaders ignore the colour otherwise.
        DrawTexturePro(texture, source, quad, Vector2.Zero, 0, new RayColor((byte)count, (byte)0, (byte)0, (byte)255));
        count++;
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

    static Rectangle Grow(Rectangle r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    public void Dispose()
    {
        UnloadShader(box);
        UnloadShader(shadow);
        UnloadShader(icon);
        UnloadTexture(white);
    }
}
