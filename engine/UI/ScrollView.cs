using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A box that shows part of a taller <see cref="Content"/> (one of its children), clipped to the
/// box, scrolled by dragging (also when the drag starts on a button inside), by the wheel, or by its
/// <see cref="VerticalScrollBar"/>. <see cref="Value"/> 1 shows the top of the content, 0 the
/// bottom. Setting it from code scrolls at once and runs <see cref="OnValueChanged"/>.
/// </summary>
public sealed class ScrollView : Selectable
{
    const float InertiaDecay = 4f;   // 1/s
    const float InertiaStop = 15f;   // px/s

    float value = 1f;
    ScrollBar? bar;
    UiEvent<float> onValueChanged = new();
    bool dragging;
    float dragStartValue, dragStartY, lastY, velocity;

    public UiRect? Content { get; set; }

    public ScrollBar? VerticalScrollBar
    {
        get => bar;
        set
        {
            if (bar is not null && bar.View == this) bar.View = null;
            bar = value;
            if (bar is null) return;
            bar.View = this;
            bar.SetValueWithoutNotify(this.value);
        }
    }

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

    /// <summary>Content moved per wheel notch, reference units.</summary>
    public float WheelStep { get; set; } = 90;
    /// <summary>Keep gliding after a flick.</summary>
    public bool Inertia { get; set; } = true;
    /// <summary>Background; clear by default.</summary>
    public Color Color { get; set; } = Color.Clear;

    /// <summary>How far the content can move, pixels (0 when it fits), from the last layout.</summary>
    public float RangePx { get; private set; }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    void Set(float v, bool notify)
    {
        if (!TakeUnit(ref value, v)) return;
        bar?.MirrorView(value);
        if (notify) Report(onValueChanged, value);
    }

    /// <summary>The linked bar was moved.</summary>
    internal void FollowBar(float v)
    {
        if (v == value) return;
        value = v;
        velocity = 0;
        Report(onValueChanged, v);
    }

    internal override bool PassesDragToScrollView => false;

    /// <summary>Moves the content box so the part <see cref="Value"/> asks for shows in the viewport.</summary>
    internal UiBox PlaceContent(UiBox viewport, UiBox content)
    {
        RangePx = MathF.Max(0, content.Height - viewport.Height);
        if (bar is not null) bar.HandleSize = content.Height > 0 ? viewport.Height / content.Height : 1f;
        float dy = viewport.Top - content.Top + (1f - value) * RangePx;
        return content.Offset(new Vector2(0, dy));
    }

    internal override void PointerDown(Vector2 position, UiSystem ui)
    {
        dragging = true;
        dragStartValue = value;
        dragStartY = lastY = position.Y;
        velocity = 0;
    }

    internal override void PointerDrag(Vector2 position, UiSystem ui)
    {
        if (!dragging || RangePx <= 0) return;
        // Dragging up pulls the content up, towards its end.
        Value = dragStartValue - (position.Y - dragStartY) / RangePx;
        float dt = ui.DeltaTime;
        if (dt > 0) velocity = velocity * 0.5f + (position.Y - lastY) / dt * 0.5f;
        lastY = position.Y;
    }

    internal override void PointerUp(Vector2 position, bool over, UiSystem ui)
    {
        dragging = false;
        if (!Inertia) velocity = 0;
    }

    internal override void PointerCancel(UiSystem ui)
    {
        dragging = false;
        velocity = 0;
    }

    internal override bool Scroll(float notches, UiSystem ui) => ScrollBy(notches, ui);

    internal bool ScrollBy(float notches, UiSystem ui)
    {
        if (RangePx <= 0 || !Interactable) return false;
        velocity = 0;
        Value += notches * WheelStep * Rect.Scale / RangePx;
        return true;
    }

    /// <summary>Scrolls (from the next layout) so a box of the content, in pixels of the last layout, is inside the view.</summary>
    public void EnsureVisible(UiBox box)
    {
        if (RangePx <= 0) return;
        var view = Box;
        float margin = 12 * Rect.Scale;
        velocity = 0;
        if (box.Top + margin > view.Top) Value += (box.Top + margin - view.Top) / RangePx;
        else if (box.Y - margin < view.Y) Value -= (view.Y - (box.Y - margin)) / RangePx;
    }

    /// <summary>Glides after a flick; called once per frame by the widget system.</summary>
    internal void Glide(float dt)
    {
        if (dragging || velocity == 0 || RangePx <= 0) return;
        float before = value;
        Value = value - velocity * dt / RangePx;
        velocity *= MathF.Exp(-InertiaDecay * dt);
        if (MathF.Abs(velocity) < InertiaStop || value == before) velocity = 0;
    }

    internal override void Draw(UiDrawList list, in UiNode node, UiSystem ui)
    {
        if (Color.A > 0) list.AddBox(node.Box, UiPalette.Dimmed(Color, node.Dim), UiPalette.Dimmed(Color, node.Dim), Px(node, 18));
    }
}
