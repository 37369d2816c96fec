using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A scroll bar with a <see cref="Value"/> from 0 to 1: for a vertical bar 1 puts the handle at the
/// top (the start of the list), for a horizontal one 0 puts it at the left. Linked to a
/// <see cref="ScrollView"/> (its VerticalScrollBar) the two follow each other: scrolling the view
/// moves the bar and runs the bar's <see cref="OnValueChanged"/>; setting the bar scrolls the view.
/// </summary>
public sealed class ScrollBar : Selectable
{
    float value;
    float handleSize = 0.2f;
    float grab;
    UiEvent<float> onValueChanged = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>Length of the handle as a share of the bar, 0..1 (a linked view sets it from what is visible).</summary>
    public float HandleSize
    {
        get => handleSize;
        set => handleSize = float.IsNaN(value) ? handleSize : Math.Clamp(value, 0f, 1f);
    }

    public UiDirection Direction { get; set; } = UiDirection.Vertical;
    /// <summary>Not drawn while its linked view shows all of its content (a panel that only scrolls at a large UI scale).</summary>
    public bool HideWhenAllShown { get; set; }
    public Color TrackColor { get; set; } = UiPalette.Track;
    public Color HandleColor { get; set; } = Color.White;

    public UiEvent<float> OnValueChanged
    {
        get => onValueChanged;
        set => onValueChanged = value ?? new UiEvent<float>();
    }

    /// <summary>The scroll view this bar drives; set by the view.</summary>
    public ScrollView? View { get; internal set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (!TakeUnit(ref value, v)) return;
        View?.FollowBar(value);
        if (notify) Report(onValueChanged, value);
    }

    /// <summary>The linked view scrolled: show it, and tell the bar's listeners.</summary>
    internal void MirrorView(float v)
    {
        if (v == value) return;
        value = v;
        Report(onValueChanged, v);
    }

    internal override bool PassesDragToScrollView => false;

    bool Vertical => Direction == UiDirection.Vertical;

    (float Length, float Handle, float Travel) Measure(UiBox box)
    {
        float length = Vertical ? box.Height : box.Width;
        float thickness = Vertical ? box.Width : box.Height;
        float handle = MathF.Min(length, MathF.Max(length * handleSize, thickness * 1.5f));
        return (length, handle, length - handle);
    }

    /// <summary>The handle's box inside the bar's box.</summary>
    public UiBox HandleBox(UiBox box)
    {
        var (_, handle, travel) = Measure(box);
        float start = value * travel;
        return Vertical ? new UiBox(box.X, box.Y + start, box.Width, handle) : new UiBox(box.X + start, box.Y, handle, box.Height);
    }

    float Along(Vector2 p, UiBox box) => Vertical ? p.Y - box.Y : p.X - box.X;

    internal override void PointerDown(Vector2 position, UiSystem ui)
    {
        if (!Interactable) return;
        var box = Box;
        var (_, handle, _) = Measure(box);
        var hb = HandleBox(box);
        // On the handle: keep the grab point; on the track: jump so the handle centres on the pointer.
        grab = hb.Contains(position) ? Along(position, box) - value * Measure(box).Travel : handle * 0.5f;
        Follow(position);
    }

    internal override void PointerDrag(Vector2 position, UiSystem ui) => Follow(position);

    void Follow(Vector2 position)
    {
        if (!Interactable) return;
        var box = Box;
        var (_, _, travel) = Measure(box);
        if (travel <= 0) return;
        Value = (Along(position, box) - grab) / travel;
    }

    internal override bool Scroll(float notches, UiSystem ui)
    {
        if (!Interactable) return false;
        if (View is { } view) return view.ScrollBy(notches, ui);
        Value += notches * 0.1f * (Vertical ? 1f : -1f);
        return true;
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        if (HideWhenAllShown && View is { RangePx: <= 0 }) return;
        var box = node.Box;
        float thickness = Vertical ? box.Width : box.Height;
        list.AddBox(box, UiPalette.Dimmed(TrackColor, node.Dim), UiPalette.Dimmed(TrackColor, node.Dim), thickness * 0.5f);
        var hb = HandleBox(box).Inset(Px(node, 2));
        var top = UiPalette.Dimmed(Interactable ? (IsPressed || IsHovered ? UiPalette.Shade(HandleColor, -0.06f) : HandleColor) : UiPalette.Disabled.Top, node.Dim);
        list.AddBox(hb, top, UiPalette.Dimmed(UiPalette.Shade(top, -0.15f), node.Dim), MathF.Min(hb.Width, hb.Height) * 0.5f);
    }
}
