using System.Numerics;

namespace Rollmorph.Engine;

public enum UiDrawKind
{
    /// <summary>A rounded box with a vertical gradient and an optional border.</summary>
    Box,
    /// <summary>A soft, blurred rounded box (a drop shadow or a glow).</summary>
    Shadow,
    /// <summary>Lines of a <see cref="TextLayout"/> aligned in the box, with an outline and a drop shadow.</summary>
    Text,
    /// <summary>A registered icon (<see cref="UiIcons"/>) filling the box.</summary>
    Icon,
    /// <summary>A texture stretched over the box.</summary>
    Texture,
    /// <summary>Later commands are clipped to the box (nested clips intersect) until the matching pop.</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One thing to draw. Boxes are screen pixels with y up (as <see cref="UiBox"/>); the backend turns
/// them into its own coordinates. Which fields matter depends on <see cref="Kind"/>.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public UiBox Box;
    /// <summary>Fill (top of the gradient), text, icon or texture tint, or shadow colour.</summary>
    public Color Color;
    /// <summary>Bottom of the gradient (Box).</summary>
    public Color Color2;
    /// <summary>Box border, or text and icon outline.</summary>
    public Color BorderColor;
    /// <summary>Border or outline width, pixels.</summary>
    public float BorderWidth;
    /// <summary>Corner radius, pixels (clamped to half the short side).</summary>
    public float Radius;
    /// <summary>Shadow blur, pixels.</summary>
    public float Softness;
    public IconId Icon;
    public TextLayout? Text;
    public TextAlign Align;
    /// <summary>Text drop-shadow offset, pixels, y up (zero: no shadow).</summary>
    public Vector2 ShadowOffset;
    public Color ShadowColor;
    public Texture? Texture;
}

/// <summary>
/// The widgets of a frame as drawing commands in back-to-front order. Rebuilt by
/// <see cref="UiSystem.BuildDrawList"/>; the storage is reused, so a steady frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    UiDrawCommand[] items = new UiDrawCommand[256];

    public int Count { get; private set; }

    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public void Clear()
    {
        // Drop references so destroyed widgets' text and textures can be collected.
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    ref UiDrawCommand Next(UiDrawKind kind, UiBox box)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Kind = kind;
        c.Box = box;
        return ref c;
    }

    public void AddBox(UiBox box, Color top, Color bottom, float radius, Color border = default, float borderWidth = 0)
    {
        if (box.IsEmpty || (top.A <= 0 && bottom.A <= 0 && (borderWidth <= 0 || border.A <= 0))) return;
        ref var c = ref Next(UiDrawKind.Box, box);
        c.Color = top;
        c.Color2 = bottom;
        c.Radius = radius;
        c.BorderColor = border;
        c.BorderWidth = borderWidth;
    }

    public void AddShadow(UiBox box, float radius, float softness, Color color)
    {
        if (box.IsEmpty || color.A <= 0) return;
        ref var c = ref Next(UiDrawKind.Shadow, box);
        c.Color = color;
        c.Radius = radius;
        c.Softness = MathF.Max(0.5f, softness);
    }

    public void AddText(UiBox box, TextLayout text, Color color, TextAlign align,
                        Color outline, float outlineWidth, Vector2 shadowOffset, Color shadowColor)
    {
        if (text.Lines.Count == 0 || color.A <= 0) return;
        ref var c = ref Next(UiDrawKind.Text, box);
        c.Text = text;
        c.Color = color;
        c.Align = align;
        c.BorderColor = outline;
        c.BorderWidth = outlineWidth;
        c.ShadowOffset = shadowOffset;
        c.ShadowColor = shadowColor;
    }

    public void AddIcon(UiBox box, IconId icon, Color color, Color outline = default, float outlineWidth = 0, Color shadow = default)
    {
        if (box.IsEmpty || icon.IsNone || color.A <= 0) return;
        ref var c = ref Next(UiDrawKind.Icon, box);
        c.Icon = icon;
        c.Color = color;
        c.BorderColor = outline;
        c.BorderWidth = outlineWidth;
        c.ShadowColor = shadow;
    }

    public void AddTexture(UiBox box, Texture texture, Color tint)
    {
        if (box.IsEmpty || tint.A <= 0) return;
        ref var c = ref Next(UiDrawKind.Texture, box);
        c.Texture = texture;
        c.Color = tint;
    }

    public void PushClip(UiBox box) => Next(UiDrawKind.PushClip, box);

    public void PopClip() => Next(UiDrawKind.PopClip, default);
}
