using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;
using EngineColor = Rollmorph.Engine.Color;
using RayColor = Raylib_cs.Color;

namespace Rollmorph.Desktop;

/// <summary>
/// Draws the widgets over the 3D view: once per frame after the scene, inside BeginDrawing (or a
/// texture mode of the given size). Makes the fonts, gives the engine a text measurer from them,
/// and tells the engine the screen size so the next frame's layout and pointer use it. Create
/// after the window opens; main thread.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    readonly Runtime runtime;
    readonly FontSet fonts;
    readonly UiShapes shapes;
    readonly UiTextDrawer text;
    readonly GpuTextureCache textures = new();
    readonly UiBox[] clips = new UiBox[32];
    int clipDepth;
    float screenHeight;
    Scene? ringsScene;

    /// <summary>Loads the fonts named by <paramref name="fontPath"/> (--font), else the system's DejaVu Sans.</summary>
    public UiRenderer(Runtime runtime, string? fontPath = null)
        : this(runtime, FontSet.Load(fontPath ?? runtime?.Options.Settings.GetValueOrDefault(SettingKeys.Font), runtime?.Log ?? throw new ArgumentNullException(nameof(runtime))))
    {
    }

    /// <summary>With fonts loaded by the caller (tests choose where system fonts are looked for).</summary>
    internal UiRenderer(Runtime runtime, FontSet fonts)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
        this.fonts = fonts;
        shapes = new UiShapes();
        text = new UiTextDrawer(fonts);
        Measurer = new FontTextMeasurer(fonts);
        runtime.Ui.TextMeasurer = Measurer;
        runtime.Log.Info($"Widget text: {fonts.Description}.");
    }

    public ITextMeasurer Measurer { get; }

    /// <summary>True when a TTF font (with Cyrillic) is in use, false with the built-in stand-in.</summary>
    public bool HasTrueTypeFont => fonts.IsTrueType;

    /// <summary>The glyph number drawn for a character in the given style (tests: '?' stands in for missing ones).</summary>
    internal int GlyphFor(char c, bool bold, float px) => fonts.Pick(bold, px).GlyphOrFallback(c);

    internal bool HasGlyph(char c, bool bold, float px) => fonts.Pick(bold, px).Has(c);

    /// <summary>Outline and shadow styles whose rings are baked, over every atlas (tests).</summary>
    internal int BakedRingStyles => fonts.BakedRingStyles;

    /// <summary>True while text rings are being baked (tests).</summary>
    internal bool BakingRings => fonts.BakingRings;

    /// <summary>Draws the current screen's widgets, <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        runtime.Ui.ScreenSize = new Vector2(width, height);
        screenHeight = height;
        var list = runtime.Ui.BuildDrawList();
        clipDepth = 0;
        // Text rings are baked for the screen shown, before anything is drawn (a bake makes a new sheet).
        if (!ReferenceEquals(runtime.ActiveScene, ringsScene))
        {
            text.Forget();
            ringsScene = runtime.ActiveScene;
        }
        for (int i = 0; i < list.Count; i++)
            if (list[i].Kind == UiDrawKind.Text) text.Prepare(list[i]);
        text.BakeWanted();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Box:
                    shapes.Box(ToRect(c.Box), c.Color, c.Color2, c.Radius, c.BorderColor, c.BorderWidth, CoveredByNext(list, i));
                    break;
                case UiDrawKind.Shadow:
                    shapes.Shadow(ToRect(c.Box), c.Radius, c.Softness, c.Color, CoveredByNext(list, i));
                    break;
                case UiDrawKind.Icon:
                    shapes.Icon(ToRect(c.Box), textures.Get(UiIcons.Atlas), c.Icon, UiIcons.Cell(c.Icon), c.Color, c.BorderColor, c.BorderWidth, c.ShadowColor);
                    break;
                case UiDrawKind.Text:
                    shapes.End();
                    text.Draw(c, screenHeight);
                    break;
                case UiDrawKind.Texture:
                    shapes.End();
                    var tex = textures.Get(c.Texture!);
                    DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToRect(c.Box), Vector2.Zero, 0, ToRay(c.Color));
                    break;
                case UiDrawKind.PushClip:
                    PushClip(c.Box);
                    break;
                case UiDrawKind.PopClip:
                    PopClip();
                    break;
            }
        }
        shapes.End();
        if (clipDepth > 0)
        {
            clipDepth = 0;
            EndScissorMode();
        }
        textures.EndFrame();
    }

    /// <summary>
    /// The whole pixels that the command after <paramref name="i"/> paints with full opacity (a shadow under
    /// its button, a button's rim under its face), so the shape at <paramref name="i"/> leaves them undrawn:
    /// an opaque box's colour replaces what is under it. Empty when the next command is not an opaque box.
    /// </summary>
    Rectangle CoveredByNext(UiDrawList list, int i)
    {
        if (i + 1 >= list.Count) return default;
        ref readonly var next = ref list[i + 1];
        if (next.Kind != UiDrawKind.Box || next.Color.A < 1 || next.Color2.A < 1 || (next.BorderWidth > 0 && next.BorderColor.A < 1)) return default;
        return UiShapes.OpaqueInside(ToRect(next.Box), next.Radius);
    }

    void PushClip(UiBox box)
    {
        var clip = clipDepth > 0 ? clips[Math.Min(clipDepth, clips.Length) - 1].Intersect(box) : box;
        if (clipDepth < clips.Length) clips[clipDepth] = clip;
        clipDepth++;
        Scissor(clip);
    }

    void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        // Ending the scissor draws raylib's batch: the waiting shapes must have their parameters sent first.
        shapes.End();
        if (clipDepth == 0) EndScissorMode();
        else Scissor(clips[Math.Min(clipDepth, clips.Length) - 1]);
    }

    void Scissor(UiBox clip)
    {
        shapes.End();
        var r = ToRect(clip);
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>A y-up box in pixels as a raylib rectangle (y down from the top).</summary>
    Rectangle ToRect(UiBox b) => new(b.X, screenHeight - (b.Y + b.Height), b.Width, b.Height);

    internal static RayColor ToRay(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RayColor(r, g, b, a);
    }

    public void Dispose()
    {
        shapes.Dispose();
        textures.Dispose();
        fonts.Dispose();
    }
}
