using System.Numerics;

namespace Rollmorph.Engine;

public sealed partial class UiSystem
{
    /// <summary>Pointer travel, reference units, after which a press on a button inside a scroll view scrolls instead.</summary>
    const float DragThreshold = 12f;

    bool captured;          // a press that began on a widget is held (or ended this frame)
    bool releaseCapture;    // the press ended: give the pointer back to the game next frame
    Vector2 pressStart;
    ScrollView? pressScrollView;
    bool handedToScroll;
    Dropdown? listPress;
    Vector2 lastPointer;

    /// <summary>Whether the press being held (or just released) began on a widget.</summary>
    public bool IsPressHeldByWidgets => captured;

    /// <summary>
    /// The widgets' part of a frame: lays out, then applies the frame's pointer: hover, press,
    /// drag, release (a click when press and release are on the same widget), wheel, and the
    /// gliding of flicked scroll views. Handlers bound to widgets run from here.
    /// </summary>
    internal void BeginFrame(PointerInput pointer, float deltaTime)
    {
        DeltaTime = deltaTime;
        if (releaseCapture)
        {
            captured = false;
            releaseCapture = false;
        }
        Layout();
        // A press held on a widget that went away (a scene change, a closed panel) ends without a click.
        if (PressTarget is { } held && (held.IsDestroyed || !held.IsActiveAndEnabled))
        {
            PressTarget = null;
            held.PointerCancel(this);
        }
        var pos = new Vector2(pointer.Position.X, pointer.Position.Y);
        Hovered = OpenDropdown is null ? SelectableOf(WidgetAt(pos)) : null;
        // The open list's highlighted row follows the pointer when it moves; otherwise the arrows keep it.
        if (OpenDropdown is { } open && (pos != lastPointer || pointer.Pressed)) open.HoverRow = open.RowAt(pos, ScreenSize);
        lastPointer = pos;

        if (pointer.Pressed) Press(pos);
        else if (pointer.Held) Drag(pos);
        if (pointer.Released) Release(pos);
        if (pointer.Wheel != 0) Wheel(pos, pointer.Wheel);

        for (int i = 0; i < scrollViews.Count; i++)
            if (!ReferenceEquals(scrollViews[i], PressTarget)) scrollViews[i].Glide(deltaTime);
    }

    void Press(Vector2 pos)
    {
        // A press whose release we never saw (down, up and down between two frames) ends here.
        if (PressTarget is { } stale)
        {
            PressTarget = null;
            stale.PointerCancel(this);
        }
        listPress = null;
        pressStart = pos;
        pressScrollView = null;
        handedToScroll = false;

        if (OpenDropdown is { } dd)
        {
            // While a list is open every press is the widgets': on an entry it chooses, elsewhere it closes.
            captured = true;
            int row = dd.RowAt(pos, ScreenSize);
            if (row >= 0)
            {
                listPress = dd;
                dd.ListPressed(row);
            }
            else OpenList(null);
            return;
        }

        var hit = WidgetAt(pos);
        if (hit is null) return;
        captured = true;
        var sel = SelectableOf(hit);
        if (sel is not null && sel.Interactable)
        {
            // The pointer takes over: the focus follows the press but is not shown until a menu key.
            focused = sel;
            FocusVisible = false;
            PressTarget = sel;
            sel.PointerDown(pos, this);
        }
        if (sel is not ScrollView) pressScrollView = ScrollViewAround(hit.GameObject);
    }

    void Drag(Vector2 pos)
    {
        if (listPress is not null) return;
        if (pressScrollView is { } view && !handedToScroll && (PressTarget is null || PressTarget.PassesDragToScrollView)
            && Vector2.Distance(pos, pressStart) > DragThreshold * view.Rect.Scale)
        {
            handedToScroll = true;
            var old = PressTarget;
            PressTarget = view;
            old?.PointerCancel(this);
            view.PointerDown(pressStart, this);
        }
        PressTarget?.PointerDrag(pos, this);
    }

    void Release(Vector2 pos)
    {
        if (listPress is { } dd)
        {
            listPress = null;
            int row = dd.RowAt(pos, ScreenSize);
            dd.ListReleased(row);
            if (row >= 0) OpenList(null);
        }
        else if (PressTarget is { } target)
        {
            // The release point counts (a slider tapped and let go within one frame moves there).
            if (!ReferenceEquals(target, pressScrollView)) target.PointerDrag(pos, this);
            bool over = ReferenceEquals(SelectableOf(WidgetAt(pos)), target);
            PressTarget = null;
            target.PointerUp(pos, over, this);
        }
        pressScrollView = null;
        if (captured) releaseCapture = true;
    }

    void Wheel(Vector2 pos, float notches)
    {
        if (OpenDropdown is not null) return;
        var hit = WidgetAt(pos);
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.Enabled && !s.IsDestroyed && s.Scroll(notches, this)) return;
        }
    }

    /// <summary>The widget's own selectable, or the nearest one above it (an icon inside a button).</summary>
    static Selectable? SelectableOf(Widget? w)
    {
        for (var t = w?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Selectable s && s.Enabled && !s.IsDestroyed) return s;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    static ScrollView? ScrollViewAround(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { Enabled: true, IsDestroyed: false, Interactable: true } v) return v;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>Takes the press away from a widget being switched off.</summary>
    internal void CancelPress(Selectable s)
    {
        if (ReferenceEquals(PressTarget, s))
        {
            PressTarget = null;
            s.PointerCancel(this);
        }
        if (ReferenceEquals(Hovered, s)) Hovered = null;
        if (ReferenceEquals(OpenDropdown, s)) OpenList(null);
    }

    internal void OpenList(Dropdown? d)
    {
        if (OpenDropdown is { } old && !ReferenceEquals(old, d)) old.HoverRow = -1;
        OpenDropdown = d;
        if (d is not null) Hovered = null;
    }
}
