using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// The widgets of every active <see cref="Canvas"/>: their layout for the current screen, the
/// pointer (hover, press, click, drag, wheel, the open drop-down list) and the hit test the game
/// asks before it uses a press. Owned by the <see cref="Runtime"/>; everything runs on the main
/// thread. Per frame: <see cref="BeginFrame"/> at the start of the frame (after the pointer is
/// sampled, before physics and updates), then the window backend's <see cref="BuildDrawList"/>
/// after the frame. Layout works on reused storage, so steady frames allocate nothing.
/// </summary>
public sealed partial class UiSystem : IWidgetHitTest
{
    static UiSystem() => UiSceneReaders.Register();

    readonly Runtime runtime;
    readonly List<Canvas> canvases = new();
    readonly List<ScrollView> scrollViews = new();
    readonly UiDrawList drawList = new();
    UiNode[] nodes = new UiNode[128];
    int nodeCount;
    int layoutStamp;
    ITextMeasurer measurer = ApproximateTextMeasurer.Instance;

    internal UiSystem(Runtime runtime) => this.runtime = runtime;

    /// <summary>Screen size in pixels; the window backend sets it every frame (1280x720 headless).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>
    /// The player's UI scale, 1 for 100 %: every canvas's reference resolution is divided by it, so
    /// widgets and text grow by it (clamped to 0.5 .. 3). Boxes marked <see cref="UiRect.FitInParent"/>
    /// give back what does not fit.
    /// </summary>
    public float UiScale
    {
        get => uiScale;
        set => uiScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 3f) : 1f;
    }

    float uiScale = 1f;

    /// <summary>Measures text for wrapping and fitting; the desktop sets one from its font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => measurer;
        set => measurer = value ?? ApproximateTextMeasurer.Instance;
    }

    /// <summary>Length of the current frame, seconds (for drags and gliding).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>The widget under the pointer that would take a press, or null.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>The widget that owns the press being held, or null.</summary>
    public Selectable? PressTarget { get; private set; }

    /// <summary>The drop-down list whose entries are open, or null.</summary>
    public Dropdown? OpenDropdown { get; private set; }

    /// <summary>Widgets drawn in the last layout (tests, benchmarks).</summary>
    public int WidgetCount { get; private set; }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    /// <summary>True when the position is over an active widget that takes the pointer, while a press
    /// that began on a widget is held, and while a drop-down list is open.</summary>
    public bool IsOverWidget(Vector2 position)
        => captured || OpenDropdown is not null || WidgetAt(position) is not null;

    /// <summary>The topmost active widget at the position that takes the pointer, or null.</summary>
    public Widget? WidgetAt(Vector2 position)
    {
        for (int i = nodeCount - 1; i >= 0; i--)
        {
            ref readonly var n = ref nodes[i];
            var w = n.Widget;
            if (w is null || !w.BlocksPointer) continue;
            if (!n.Clip.Contains(position) || !n.Box.Contains(position)) continue;
            if (IsShown(w)) return w;
        }
        return null;
    }

    /// <summary>Widgets switched off since the last layout must not be hit.</summary>
    static bool IsShown(Widget w) => !w.IsDestroyed && w.Enabled && w.GameObject.ActiveInHierarchy;

    /// <summary>Lays out every canvas for <see cref="ScreenSize"/> now (the frame does this by itself).</summary>
    public void Layout()
    {
        layoutStamp++;
        nodeCount = 0;
        scrollViews.Clear();
        SortCanvases();
        var screen = new UiBox(0, 0, ScreenSize.X, ScreenSize.Y);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || HasCanvasAbove(c)) continue;
            float scale = c.ScaleFor(ScreenSize, uiScale);
            c.Scale = scale;
            Visit(c.GameObject, screen, screen, 1f, scale);
        }
        int widgets = 0;
        for (int i = 0; i < nodeCount; i++) if (nodes[i].Widget is not null) widgets++;
        WidgetCount = widgets;
        if (OpenDropdown is { } dd && (!IsShown(dd) || !dd.Interactable)) OpenList(null);
    }

    /// <summary>
    /// Lays out and returns the frame's drawing, back to front, the open drop-down list last.
    /// Called by the window backend after the frame's updates; valid until the next call.
    /// </summary>
    public UiDrawList BuildDrawList()
    {
        Layout();
        drawList.Clear();
        for (int i = 0; i < nodeCount; i++)
        {
            ref readonly var n = ref nodes[i];
            if (n.Widget is null)
            {
                if (n.Dim > 0) drawList.PushClip(n.Clip);
                else drawList.PopClip();
                continue;
            }
            // Content scrolled out of view costs nothing.
            if (n.Clip.Intersect(n.Box).IsEmpty) continue;
            n.Widget.Draw(drawList, n, this);
        }
        DrawFocus();
        OpenDropdown?.DrawList(drawList, this);
        return drawList;
    }

    void SortCanvases()
    {
        // Insertion sort: a handful of canvases, usually already in order; no allocation.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j])) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.Sequence < b.Sequence;

    static bool HasCanvasAbove(Canvas c)
    {
        for (var t = c.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } above && above.IsActiveAndEnabled) return true;
        return false;
    }

    const float DisabledChildrenDim = 0.55f;

    void Visit(GameObject go, UiBox box, UiBox clip, float dim, float scale)
    {
        if (go.GetComponent<UiRect>() is { } rect)
        {
            rect.Box = box;
            rect.Scale = scale;
        }
        var childShift = Vector2.Zero;
        float childDim = dim;
        var childClip = clip;
        ScrollView? view = null;
        UiLayoutGroup? group = null;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Widget w)
            {
                AddNode(w, box, clip, dim, scale);
                if (w is Button b) childShift.Y -= b.PressOffset(scale);
                if (w is ScrollView sv)
                {
                    view = sv;
                    childClip = clip.Intersect(box);
                    scrollViews.Add(sv);
                }
                else if (w is Selectable s && !s.Interactable) childDim *= DisabledChildrenDim;
            }
            else if (c is UiLayoutGroup g) group ??= g;
        }
        if (view is not null) AddClipMarker(childClip, push: true);
        group?.Arrange(box, scale, layoutStamp);

        var kids = go.Transform.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var cr = child.GetComponent<UiRect>();
            UiBox cb;
            float childScale = scale;
            if (cr is null) cb = box;
            else if (cr.ArrangedStamp == layoutStamp) cb = cr.ArrangedBox;
            else
            {
                childScale = cr.FitScale(box, scale);
                cb = cr.Compute(box, childScale);
                if (child.GetComponent<UiLayoutGroup>() is { Enabled: true } cg)
                {
                    var fit = cg.FitSize(cb.Width, childScale);
                    if (!float.IsNaN(fit.X) || !float.IsNaN(fit.Y)) cb = cr.Compute(box, childScale, fit);
                }
                cb = cr.KeepInside(cb, box, scale);
            }
            cb = cb.Offset(childShift);
            if (view is not null && cr is not null && ReferenceEquals(view.Content, cr)) cb = view.PlaceContent(box, cb);
            Visit(child, cb, childClip, childDim, childScale);
        }
        if (view is not null) AddClipMarker(clip, push: false);
    }

    ref UiNode NextNode()
    {
        if (nodeCount == nodes.Length) Array.Resize(ref nodes, nodes.Length * 2);
        return ref nodes[nodeCount++];
    }

    void AddNode(Widget w, UiBox box, UiBox clip, float dim, float scale)
    {
        ref var n = ref NextNode();
        n.Widget = w;
        n.Box = box;
        n.Clip = clip;
        n.Dim = dim;
        n.Scale = scale;
    }

    // A clip marker is a node without a widget: Dim 1 pushes Clip, Dim 0 pops.
    void AddClipMarker(UiBox clip, bool push)
    {
        ref var n = ref NextNode();
        n.Widget = null!;
        n.Box = clip;
        n.Clip = clip;
        n.Dim = push ? 1 : 0;
        n.Scale = 1;
    }
}
