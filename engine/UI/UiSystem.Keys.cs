using System.Numerics;

namespace Rollmorph.Engine;

public sealed partial class UiSystem
{
    /// <summary>Slider step per arrow press.</summary>
    const float SliderKeyStep = 0.05f;

    Selectable? focused;

    /// <summary>
    /// The widget the menu keys act on: set by the arrows and Tab, and by a pointer press on a widget.
    /// Null when none (or when it went away).
    /// </summary>
    public Selectable? Focused => focused is not null && IsFocusable(focused) ? focused : null;

    /// <summary>Whether the focus is shown (and Enter acts on it): true once a menu key moved it, false after a pointer press.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>
    /// While set, the next key pressed goes to it and to nothing else (a key-binding row waiting for
    /// its key): the menu keys stop and every key and pad button pressed that frame is marked used,
    /// so Esc closes no panel and the game sees none of them. Esc, or the pad's B or Back (the menus'
    /// back buttons, so a player with only a pad can cancel too), calls it with <see cref="Key.None"/>
    /// (cancel). The callee clears it when done.
    /// </summary>
    public Action<Key>? KeyCapture { get; set; }

    /// <summary>
    /// While set, the next pad button pressed goes to it and to nothing else (a binding row waiting
    /// for its button); a key pressed meanwhile goes nowhere. Esc, or the pad's Back, calls it with
    /// <see cref="PadButton.None"/> (cancel); B is a button the level binds, so it is taken. The
    /// callee clears it when done.
    /// </summary>
    public Action<PadButton>? PadCapture { get; set; }

    /// <summary>Gives the focus to a widget (null clears it); <paramref name="visible"/> shows the ring at once.</summary>
    public void SetFocus(Selectable? s, bool visible = true)
    {
        focused = s;
        FocusVisible = s is not null && visible;
        if (s is not null && visible) ScrollIntoView(s);
    }

    /// <summary>
    /// The menu keys, after the pointer: arrows (and the pad's d-pad and stick, repeating while held)
    /// move the focus to the nearest widget that way (or step a focused slider; with no widget that way,
    /// up and down scroll the window's scroll view), Tab and Shift+Tab
    /// go through the widgets in order, Enter, Space or the pad's A works the focused button or list,
    /// and Esc (or the pad's B) closes an open list. Only widgets inside the topmost open
    /// <see cref="Panel.Modal"/> panel take the focus. Keys and buttons the widgets used are marked used.
    /// </summary>
    internal void HandleKeys(KeyboardInput kb, GamepadInput pad)
    {
        if (KeyCapture is { } capture)
        {
            var pressed = kb.FirstPressed();
            bool cancel = pressed == Key.Escape || pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Back);
            pad.MarkPressedUsed();
            if (pressed == Key.None && !cancel) return;
            kb.MarkPressedUsed();
            capture(cancel ? Key.None : pressed);
            return;
        }
        if (PadCapture is { } padCapture)
        {
            var button = pad.FirstPressed();
            bool cancel = kb.WasPressed(Key.Escape) || pad.WasPressed(PadButton.Back);
            kb.MarkPressedUsed();
            pad.MarkPressedUsed();
            if (cancel) padCapture(PadButton.None);
            else if (button != PadButton.None) padCapture(button);
            return;
        }
        if (OpenDropdown is { } open)
        {
            ListKeys(open, kb, pad);
            return;
        }
        var scope = ModalScope();
        var current = Focused;
        if (current is not null && !IsCandidate(NodeOf(current), scope)) current = null;

        // A key moves the focus only where there is something to focus; otherwise it stays the game's.
        bool padStep = false;
        if (DirectionPressed(kb, out var dir, out var key) || (padStep = pad.MenuStep != Vector2.Zero))
        {
            if (padStep) dir = pad.MenuStep;
            if (current is Slider slider && FocusVisible && dir.X != 0)
            {
                kb.MarkUsed(key);
                slider.Value += dir.X * SliderKeyStep;
                return;
            }
            var next = current is null || !FocusVisible ? current ?? FirstFocusable(scope) : Nearest(current, dir, scope);
            if (next is null) return;
            kb.MarkUsed(key);
            // Nothing that way: up and down scroll the window's body instead (text below the last button).
            if (next == current && dir.Y != 0 && ScrollingView(current, scope) is { } view) view.ScrollBy(dir.Y, this);
            else SetFocus(next);
            return;
        }
        if (kb.WasPressedOrRepeated(Key.Tab))
        {
            var next = current is null ? FirstFocusable(scope) : Neighbour(current, kb.ShiftHeld ? -1 : 1, scope);
            if (next is null) return;
            kb.MarkUsed(Key.Tab);
            SetFocus(next);
            return;
        }
        bool enter = kb.WasPressed(Key.Enter), space = kb.WasPressed(Key.Space);
        bool padA = pad.WasPressedUnused(PadButton.A);
        if ((enter || space || padA) && current is not null && FocusVisible)
        {
            if (padA) pad.MarkUsed(PadButton.A);
            else kb.MarkUsed(enter ? Key.Enter : Key.Space);
            Activate(current);
        }
        else if (padA && (current ?? FirstFocusable(scope)) is { } shown)
        {
            // A pad has no pointer: its A first shows where the focus is.
            pad.MarkUsed(PadButton.A);
            SetFocus(shown);
        }
    }

    void ListKeys(Dropdown open, KeyboardInput kb, GamepadInput pad)
    {
        int count = open.Options.Count;
        int row = open.HoverRow >= 0 ? open.HoverRow : open.Value;
        var step = pad.MenuStep;
        if (kb.WasPressedOrRepeated(Key.Down) || step.Y < 0) { open.HoverRow = (row + 1) % Math.Max(1, count); kb.MarkUsed(Key.Down); }
        else if (kb.WasPressedOrRepeated(Key.Up) || step.Y > 0) { open.HoverRow = (row - 1 + count) % Math.Max(1, count); kb.MarkUsed(Key.Up); }
        else if (kb.WasPressed(Key.Enter) || kb.WasPressed(Key.Space) || pad.WasPressed(PadButton.A))
        {
            kb.MarkUsed(Key.Enter);
            kb.MarkUsed(Key.Space);
            pad.MarkUsed(PadButton.A);
            OpenList(null);
            if (row >= 0 && row < count) open.Value = row;
        }
        else if (kb.WasPressed(Key.Escape) || kb.WasPressed(Key.Tab) || pad.WasPressed(PadButton.B) || pad.WasPressed(PadButton.Back))
        {
            kb.MarkUsed(Key.Escape);
            kb.MarkUsed(Key.Tab);
            pad.MarkUsed(PadButton.B);
            pad.MarkUsed(PadButton.Back);
            OpenList(null);
        }
    }

    static bool DirectionPressed(KeyboardInput kb, out Vector2 dir, out Key key)
    {
        (dir, key) = kb.WasPressedOrRepeated(Key.Up) ? (Vector2.UnitY, Key.Up)
            : kb.WasPressedOrRepeated(Key.Down) ? (-Vector2.UnitY, Key.Down)
            : kb.WasPressedOrRepeated(Key.Left) ? (-Vector2.UnitX, Key.Left)
            : kb.WasPressedOrRepeated(Key.Right) ? (Vector2.UnitX, Key.Right)
            : (Vector2.Zero, Key.None);
        return key != Key.None;
    }

    void Activate(Selectable s)
    {
        if (!s.Interactable) return;
        switch (s)
        {
            case Button b: b.OnClick.Invoke(runtime); break;
            case Dropdown d:
                d.Show();
                d.HoverRow = d.Value;
                break;
        }
    }

    /// <summary>The topmost shown modal panel (drawn last), or null.</summary>
    Panel? ModalScope()
    {
        for (int i = nodeCount - 1; i >= 0; i--)
            if (nodes[i].Widget is Panel { Modal: true } p && IsShown(p)) return p;
        return null;
    }

    static bool IsInside(Widget w, Widget scope)
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, scope.GameObject)) return true;
        return false;
    }

    bool IsFocusable(Selectable s)
        => IsShown(s) && s.Interactable && s is not ScrollView and not ScrollBar && NodeOf(s) >= 0;

    bool IsCandidate(int i, Panel? scope)
        => i >= 0 && nodes[i].Widget is Selectable s && !nodes[i].Box.IsEmpty && IsFocusable(s)
           && (scope is null ? s.AlwaysReachable || !InKeysOnlyInPanelsCanvas(s) : IsInside(s, scope))
           && !IsListedBefore(i, s);

    static bool InKeysOnlyInPanelsCanvas(Widget w)
    {
        for (var t = w.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.KeysOnlyInPanels;
        return false;
    }

    // A widget appears once per layout; this guards against a selectable with two nodes.
    bool IsListedBefore(int i, Selectable s) => NodeOf(s) != i;

    int NodeOf(Selectable s)
    {
        for (int i = 0; i < nodeCount; i++)
            if (ReferenceEquals(nodes[i].Widget, s)) return i;
        return -1;
    }

    Selectable? FirstFocusable(Panel? scope)
    {
        // A widget marked as the screen's first choice wins; otherwise the first in drawing order.
        Selectable? first = null;
        for (int i = 0; i < nodeCount; i++)
        {
            if (!IsCandidate(i, scope)) continue;
            var s = (Selectable)nodes[i].Widget;
            if (s.FocusFirst) return s;
            first ??= s;
        }
        return first;
    }

    Selectable? Neighbour(Selectable from, int step, Panel? scope)
    {
        int at = NodeOf(from);
        if (at < 0) return FirstFocusable(scope);
        for (int k = 1; k <= nodeCount; k++)
        {
            int i = ((at + step * k) % nodeCount + nodeCount) % nodeCount;
            if (IsCandidate(i, scope)) return (Selectable)nodes[i].Widget;
        }
        return from;
    }

    /// <summary>
    /// The nearest candidate that way: one lined up with the focused widget (their boxes overlap
    /// across the direction) before any other, then the smallest gap, sideways distance next.
    /// </summary>
    Selectable? Nearest(Selectable from, Vector2 dir, Panel? scope)
    {
        int at = NodeOf(from);
        if (at < 0) return FirstFocusable(scope);
        var a = nodes[at].Box;
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < nodeCount; i++)
        {
            if (i == at || !IsCandidate(i, scope)) continue;
            var b = nodes[i].Box;
            var d = b.Center - a.Center;
            if (Vector2.Dot(d, dir) < 1f) continue;
            bool horizontal = dir.X != 0;
            float gap = horizontal
                ? (dir.X > 0 ? b.X - a.Right : a.X - b.Right)
                : (dir.Y > 0 ? b.Y - a.Top : a.Y - b.Top);
            bool lined = horizontal ? b.Y < a.Top && b.Top > a.Y : b.X < a.Right && b.Right > a.X;
            float across = MathF.Abs(horizontal ? d.Y : d.X);
            float score = (lined ? 0f : 1e6f) + MathF.Max(0, gap) + across * (lined ? 0.1f : 2f);
            if (score < bestScore)
            {
                bestScore = score;
                best = (Selectable)nodes[i].Widget;
            }
        }
        return best ?? from;
    }

    /// <summary>The scroll view the arrows scroll from <paramref name="from"/>: the one it stands in, else one shown in the scope; only one that can move.</summary>
    ScrollView? ScrollingView(Selectable from, Panel? scope)
    {
        for (var t = from.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } around && Scrolls(around)) return around;
        for (int i = 0; i < scrollViews.Count; i++)
        {
            var view = scrollViews[i];
            if (Scrolls(view) && (scope is null ? !InKeysOnlyInPanelsCanvas(view) : IsInside(view, scope))) return view;
        }
        return null;
    }

    static bool Scrolls(ScrollView view) => view is { Enabled: true, IsDestroyed: false, Interactable: true, RangePx: > 0 } && view.GameObject.ActiveInHierarchy;

    void ScrollIntoView(Selectable s)
    {
        int at = NodeOf(s);
        if (at < 0) return;
        var box = nodes[at].Box;
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { Enabled: true, IsDestroyed: false } view)
            {
                view.EnsureVisible(box);
                return;
            }
    }

    /// <summary>The focus ring, over everything but an open list.</summary>
    void DrawFocus()
    {
        if (!FocusVisible || Focused is not { } f) return;
        int at = NodeOf(f);
        if (at < 0) return;
        ref readonly var n = ref nodes[at];
        float grow = 5 * n.Scale;
        var ring = n.Box.Inset(-grow);
        float radius = MathF.Min(ring.Height * 0.5f, (f is Button b ? b.CornerRadius : 18) * n.Scale + grow);
        float pulse = 0.75f + 0.25f * MathF.Sin((float)runtime.Time.TimeSinceStart * 6f);
        // A dark edge round the gold ring keeps it seen on the light windows (the store, the training) too.
        float edge = 3 * n.Scale;
        drawList.PushClip(n.Clip.Inset(-grow - edge));
        drawList.AddBox(ring.Inset(-edge), Color.Clear, Color.Clear, radius + edge, UiPalette.FocusEdge with { A = 0.8f * pulse }, edge);
        drawList.AddBox(ring, Color.Clear, Color.Clear, radius, UiPalette.FocusRing with { A = pulse }, 4 * n.Scale);
        drawList.PopClip();
    }
}
