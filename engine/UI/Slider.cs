using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A horizontal slider with a <see cref="Value"/> from 0 (left) to 1 (right). A press anywhere on
/// it moves the handle to the pointer, and dragging follows. Setting <see cref="Value"/> to a
/// different value runs <see cref="OnValueChanged"/> with it (also from code, once the widget is in
/// a scene); <see cref="SetValueWithoutNotify"/> does not.
/// </summary>
public sealed class Slider : Selectable
{
    float value;
    UiEvent<float> onValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public UiEvent<float> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UiEvent<float>();
    }

    public ButtonStyle FillStyle { get; set; } = ButtonStyle.Accent;
    public Color TrackColor { get; set; } = UiPalette.Track;
    public Color HandleColor { get; set; } = Color.White;

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (TakeUnit(ref value, v) && notify) Report(onValueChanged, value);
    }

    internal override bool PassesDragToScrollView => false;

    /// <summary>The handle's travel: from the left end's centre to the right end's, pixels.</summary>
    static (float X0, float X1) Travel(UiBox box)
    {
        float r = box.Height * 0.5f;
        return (box.X + r, box.Right - r);
    }

    internal override void PointerDown(Vector2 position, UiSystem ui) => Follow(position);
    internal override void PointerDrag(Vector2 position, UiSystem ui) => Follow(position);

    void Follow(Vector2 position)
    {
        if (!Interactable) return;
        var (x0, x1) = Travel(Box);
        if (x1 <= x0) return;
        Value = (position.X - x0) / (x1 - x0);
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        var box = node.Box;
        var (x0, x1) = Travel(box);
        float trackH = box.Height * 0.42f;
        var track = new UiBox(box.X + box.Height * 0.15f, box.Center.Y - trackH * 0.5f, box.Width - box.Height * 0.3f, trackH);
        list.AddBox(track, UiPalette.Dimmed(TrackColor, node.Dim), UiPalette.Dimmed(UiPalette.Shade(TrackColor, 0.1f), node.Dim),
                    trackH * 0.5f, new Color(0, 0, 0, 0.25f * node.Dim), Px(node, 2));

        var fill = Interactable ? UiPalette.For(FillStyle) : UiPalette.Disabled;
        float hx = x0 + (x1 - x0) * value;
        var filled = new UiBox(track.X, track.Y, MathF.Max(trackH, hx - track.X), trackH);
        list.AddBox(filled, UiPalette.Dimmed(fill.Top, node.Dim), UiPalette.Dimmed(fill.Bottom, node.Dim), trackH * 0.5f,
                    UiPalette.Dimmed(fill.Border, node.Dim), Px(node, 2));

        float d = box.Height * (IsPressed ? 0.92f : 0.84f);
        var handle = new UiBox(hx - d * 0.5f, box.Center.Y - d * 0.5f, d, d);
        list.AddShadow(handle.Offset(new Vector2(0, -Px(node, 3))), d * 0.5f, Px(node, 5), UiPalette.Shadow);
        var hc = UiPalette.Dimmed(HandleColor, node.Dim);
        list.AddBox(handle, hc, UiPalette.Dimmed(UiPalette.Shade(HandleColor, -0.18f), node.Dim), d * 0.5f,
                    UiPalette.Dimmed(fill.Border, node.Dim), Px(node, 3));
        float dot = d * 0.36f;
        var center = new UiBox(hx - dot * 0.5f, box.Center.Y - dot * 0.5f, dot, dot);
        list.AddBox(center, UiPalette.Dimmed(fill.Top, node.Dim), UiPalette.Dimmed(fill.Bottom, node.Dim), dot * 0.5f);
    }
}
