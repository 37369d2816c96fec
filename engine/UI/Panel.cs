using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>A rounded background: a window, a card, a header ribbon, or a full-screen dimmer.</summary>
public sealed class Panel : Widget
{
    public Panel() => BlocksPointer = true;

    public Color Color { get; set; } = UiPalette.Window;
    /// <summary>Bottom of a vertical gradient; null: flat <see cref="Color"/>.</summary>
    public Color? GradientColor { get; set; }
    /// <summary>Reference units.</summary>
    public float CornerRadius { get; set; } = 28;
    public Color BorderColor { get; set; } = Color.Clear;
    /// <summary>Reference units.</summary>
    public float BorderWidth { get; set; }
    /// <summary>A soft drop shadow under the panel.</summary>
    public bool Shadow { get; set; } = true;
    /// <summary>A window over the screen: while it is shown, the menu keys move the focus only among its widgets.</summary>
    public bool Modal { get; set; }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        var top = UiPalette.Dimmed(Color, node.Dim);
        var bottom = UiPalette.Dimmed(GradientColor ?? Color, node.Dim);
        float r = Px(node, CornerRadius);
        if (Shadow && top.A > 0.5f)
            list.AddShadow(node.Box.Offset(new Vector2(0, -Px(node, 6))), r, Px(node, 14), UiPalette.Shadow with { A = 0.45f * top.A });
        list.AddBox(node.Box, top, bottom, r, UiPalette.Dimmed(BorderColor, node.Dim), Px(node, BorderWidth));
    }
}
