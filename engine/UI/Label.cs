using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Text in its box, wrapped at spaces and shrunk (down to <see cref="MinFontSize"/>) when it would
/// not fit, so longer Russian texts stay inside the same boxes as English ones. An outline and a
/// drop shadow keep it readable over the 3D view.
/// </summary>
public sealed class Label : Widget
{
    string text = "";
    TextLayout? layout;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Reference units (pixels at 1280x720).</summary>
    public float FontSize { get; set; } = 32;
    /// <summary>Smallest size when shrinking to fit, reference units; 0: half of <see cref="FontSize"/>.</summary>
    public float MinFontSize { get; set; }
    public bool ShrinkToFit { get; set; } = true;
    public Color Color { get; set; } = UiPalette.Text;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; } = true;
    /// <summary>Line distance as a multiple of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1.05f;
    /// <summary>Outline thickness, reference units; 0: none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = UiPalette.Outline;
    public bool Shadow { get; set; } = true;
    public Color ShadowColor { get; set; } = UiPalette.Shadow;
    /// <summary>Reference units, y up (the default falls 2 units below the text).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -2);

    /// <summary>The lines of the last layout (for tests and tools).</summary>
    public TextLayout Layout => layout ??= new TextLayout();

    public Label() => BlocksPointer = false;

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        if (text.Length == 0) return;
        float px = Px(node, FontSize);
        float minPx = MinFontSize > 0 ? Px(node, MinFontSize) : px * 0.5f;
        float outline = Px(node, OutlineWidth);
        Layout.Update(text, px, minPx, MathF.Max(1, node.Box.Width - 2 * outline), MathF.Max(1, node.Box.Height),
                      Wrap, ShrinkToFit, Bold, LineSpacing, ui.TextMeasurer);
        var color = UiPalette.Dimmed(Color, node.Dim);
        var shadow = Shadow ? UiPalette.Dimmed(ShadowColor, node.Dim) : Color.Clear;
        list.AddText(node.Box, Layout, color, Align, UiPalette.Dimmed(OutlineColor, node.Dim), outline,
                     Shadow ? Px(node, ShadowOffset) : Vector2.Zero, shadow);
    }
}
