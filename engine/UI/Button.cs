using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A chunky rounded button: a glossy face on a darker rim that sinks when pressed. A click is a
/// press and a release both on the button while it is <see cref="Selectable.Interactable"/>; then
/// <see cref="OnClick"/> runs. Its children (a label, an icon) move with the face and grey out
/// with it.
/// </summary>
public sealed class Button : Selectable
{
    UiEvent onClick = new();

    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;
    /// <summary>A face colour of its own instead of the style's (hover, press and rim follow from it).</summary>
    public Color? FaceColor { get; set; }
    /// <summary>Reference units.</summary>
    public float CornerRadius { get; set; } = 22;
    /// <summary>Height of the rim under the face, reference units.</summary>
    public float Depth { get; set; } = 6;
    public bool Shadow { get; set; } = true;

    public UiEvent OnClick
    {
        get => onClick;
        set => onClick = value ?? new UiEvent();
    }

    /// <summary>How far the face (and the children) sink while pressed, pixels.</summary>
    internal float PressOffset(float scale) => IsPressed && Interactable ? Depth * 0.7f * scale : 0f;

    internal override void PointerUp(Vector2 position, bool over, UiSystem ui)
    {
        if (over && Interactable) OnClick.Invoke(Runtime);
    }

    UiPalette.ButtonColors Colors()
    {
        if (!Interactable) return UiPalette.Disabled;
        if (FaceColor is not { } c) return UiPalette.For(Style);
        return new UiPalette.ButtonColors(UiPalette.Shade(c, 0.3f), c, UiPalette.Shade(c, -0.35f), UiPalette.Shade(c, -0.5f), Color.White);
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        var look = Colors();
        float lift = 0;
        if (Interactable && IsPressed) lift = -0.08f;
        else if (Interactable && IsHovered) lift = 0.1f;
        Color top = UiPalette.Dimmed(UiPalette.Shade(look.Top, lift), node.Dim);
        Color bottom = UiPalette.Dimmed(UiPalette.Shade(look.Bottom, lift), node.Dim);
        Color rim = UiPalette.Dimmed(look.Rim, node.Dim);
        Color border = UiPalette.Dimmed(look.Border, node.Dim);

        var box = node.Box;
        float r = Px(node, CornerRadius);
        float depth = MathF.Min(Px(node, Depth), box.Height * 0.3f);
        float sink = PressOffset(node.Scale);
        if (Shadow) list.AddShadow(box.Offset(new Vector2(0, -Px(node, 4))), r, Px(node, 8), UiPalette.Shadow);

        // Rim: the whole box in the dark colour; the face covers all of it but the bottom edge.
        list.AddBox(box, rim, UiPalette.Shade(rim, -0.15f), r, border, Px(node, 2));
        var face = new UiBox(box.X, box.Y + depth - sink, box.Width, box.Height - depth);
        list.AddBox(face, top, bottom, r, border, Px(node, 2));
        // Gloss on the upper half of the face.
        float inset = Px(node, 5);
        var gloss = new UiBox(face.X + inset, face.Y + face.Height * 0.5f, face.Width - 2 * inset, face.Height * 0.5f - inset);
        list.AddBox(gloss, new Color(1, 1, 1, 0.35f * node.Dim), new Color(1, 1, 1, 0.04f * node.Dim), MathF.Max(0, r - inset));
    }
}
