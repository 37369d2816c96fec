using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Rollmorph.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws widget boxes, shadows and icons with the distance-field shaders, one quad each. Every
/// shape has its own uniforms, so each is flushed before the next; the shader stays bound across
/// consecutive shapes and is released by <see cref="End"/> before text or textures draw.
/// Coordinates are raylib's: pixels from the top-left. Main thread, window open.
/// </summary>
internal sealed class UiShapes : IDisposable
{
    readonly Shader box, shadow, icon;
    readonly int bQuad, bRect, bRadius, bTop, bBottom, bBorder, bBorderWidth;
    readonly int sQuad, sRect, sRadius, sSoft, sTop;
    readonly int iQuad, iRect, iCell, iHalfTexel, iPicture, iColor, iOutlineColor, iOutline, iShadow;
    readonly Texture2D white;
    Shader? bound;

    public UiShapes()
    {
        box = LoadShaderFromMemory(null, UiShaderSources.Box);
        shadow = LoadShaderFromMemory(null, UiShaderSources.ShadowBox);
        icon = LoadShaderFromMemory(null, UiShaderSources.Icon);
        if (!IsShaderValid(box) || !IsShaderValid(shadow) || !IsShaderValid(icon))
            throw new InvalidOperationException("The widget shaders did not compile; see the log above.");
        bQuad = GetShaderLocation(box, "uQuad");
        bRect = GetShaderLocation(box, "uRect");
        bRadius = GetShaderLocation(box, "uRadius");
        bTop = GetShaderLocation(box, "uTop");
        bBottom = GetShaderLocation(box, "uBottom");
        bBorder = GetShaderLocation(box, "uBorder");
        bBorderWidth = GetShaderLocation(box, "uBorderWidth");
        sQuad = GetShaderLocation(shadow, "uQuad");
        sRect = GetShaderLocation(shadow, "uRect");
        sRadius = GetShaderLocation(shadow, "uRadius");
        sSoft = GetShaderLocation(shadow, "uSoft");
        sTop = GetShaderLocation(shadow, "uTop");
        iQuad = GetShaderLocation(icon, "uQuad");
        iRect = GetShaderLocation(icon, "uRect");
        iCell = GetShaderLocation(icon, "uCell");
        iHalfTexel = GetShaderLocation(icon, "uHalfTexel");
        iPicture = GetShaderLocation(icon, "uPicture");
        iColor = GetShaderLocation(icon, "uColor");
        iOutlineColor = GetShaderLocation(icon, "uOutlineColor");
        iOutline = GetShaderLocation(icon, "uOutline");
        iShadow = GetShaderLocation(icon, "uShadow");
        var img = GenImageColor(1, 1, RayColor.White);
        white = LoadTextureFromImage(img);
        UnloadImage(img);
    }

    /// <summary>A rounded box with a vertical gradient and an optional inner border.</summary>
    public void Box(Rectangle r, EngineColor top, EngineColor bottom, float radius, EngineColor border, float borderWidth)
    {
        var quad = Grow(r, 1);
        Use(box);
        SetShaderValue(box, bQuad, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(box, bRect, new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height), ShaderUniformDataType.Vec4);
        SetShaderValue(box, bRadius, radius, ShaderUniformDataType.Float);
        SetShaderValue(box, bTop, top.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(box, bBottom, bottom.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(box, bBorder, border.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(box, bBorderWidth, borderWidth, ShaderUniformDataType.Float);
        Quad(quad);
    }

    /// <summary>A blurred rounded box: the shape fades out over <paramref name="softness"/> pixels each side of its edge.</summary>
    public void Shadow(Rectangle r, float radius, float softness, EngineColor color)
    {
        var quad = Grow(r, softness + 1);
        Use(shadow);
        SetShaderValue(shadow, sQuad, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(shadow, sRect, new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height), ShaderUniformDataType.Vec4);
        SetShaderValue(shadow, sRadius, radius, ShaderUniformDataType.Float);
        SetShaderValue(shadow, sSoft, softness, ShaderUniformDataType.Float);
        SetShaderValue(shadow, sTop, color.ToVector4(), ShaderUniformDataType.Vec4);
        Quad(quad);
    }

    /// <summary>A picture of the icon sheet <paramref name="sheet"/> (<see cref="UiIcons.Atlas"/> on the GPU), at its <paramref name="cell"/>.</summary>
    public void Icon(Rectangle r, Texture2D sheet, IconCell cell, EngineColor color, EngineColor outline, float outlineWidth, EngineColor shadow)
    {
        // Room around the picture for its outline, its shadow and shapes that reach the box's edge.
        var quad = Grow(r, outlineWidth + MathF.Min(r.Width, r.Height) * 0.12f + 2);
        Use(icon);
        SetShaderValue(icon, iQuad, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        SetShaderValue(icon, iRect, new Vector4(r.X - quad.X, r.Y - quad.Y, r.Width, r.Height), ShaderUniformDataType.Vec4);
        SetShaderValue(icon, iCell, new Vector4(cell.U0, cell.V0, cell.U1, cell.V1), ShaderUniformDataType.Vec4);
        SetShaderValue(icon, iHalfTexel, new Vector2(cell.HalfTexelU, cell.HalfTexelV), ShaderUniformDataType.Vec2);
        SetShaderValue(icon, iPicture, cell.IsPicture ? 1 : 0, ShaderUniformDataType.Int);
        SetShaderValue(icon, iColor, color.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(icon, iOutlineColor, outline.ToVector4(), ShaderUniformDataType.Vec4);
        SetShaderValue(icon, iOutline, outlineWidth, ShaderUniformDataType.Float);
        SetShaderValue(icon, iShadow, shadow.ToVector4(), ShaderUniformDataType.Vec4);
        // The whole sheet over the quad, so fragTexCoord runs 0..1 over it as for the other shapes.
        DrawTexturePro(sheet, new Rectangle(0, 0, sheet.Width, sheet.Height), quad, Vector2.Zero, 0, RayColor.White);
        Rlgl.DrawRenderBatchActive();
    }

    void Use(Shader s)
    {
        if (bound is { } b && b.Id == s.Id) return;
        End();
        BeginShaderMode(s);
        bound = s;
    }

    void Quad(Rectangle quad)
    {
        DrawTexturePro(white, new Rectangle(0, 0, 1, 1), quad, Vector2.Zero, 0, RayColor.White);
        // The next shape sets new uniforms: draw this one with the current ones first.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Back to raylib's default shader (before text, textures, or the end of the frame).</summary>
    public void End()
    {
        if (bound is null) return;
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
