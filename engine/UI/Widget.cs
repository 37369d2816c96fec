using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>What the layout knows about one drawn widget in a frame.</summary>
internal struct UiNode
{
    public Widget Widget;
    /// <summary>Screen pixels, y up.</summary>
    public UiBox Box;
    /// <summary>The visible part of the screen for this widget (scroll views clip their content).</summary>
    public UiBox Clip;
    /// <summary>1, or less under a switched-off button (its children look greyed out).</summary>
    public float Dim;
    /// <summary>Screen pixels per reference unit.</summary>
    public float Scale;
}

/// <summary>
/// A component that draws on a <see cref="Canvas"/>. Its box comes from the <see cref="UiRect"/> on
/// the same object (one that fills the parent is added when there is none). Widgets on inactive
/// objects, and switched-off widget components, are neither drawn nor hit.
/// </summary>
public abstract class Widget : Component
{
    UiRect? rect;

    /// <summary>
    /// Whether the widget takes the pointer: a press on it belongs to the widgets, not to the game.
    /// Buttons, sliders, lists and scroll views take it; panels too by default; labels and images do not.
    /// </summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The layout component of this widget's object.</summary>
    public UiRect Rect => rect.Alive() ?? (rect = GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>());

    /// <summary>Screen box of the last layout (pixels, y up).</summary>
    public UiBox Box => Rect.Box;

    protected internal override void Awake() => _ = Rect;

    /// <summary>Adds this widget's drawing to the list; called in back-to-front order.</summary>
    internal abstract void Draw(UiDrawList list, in UiNode node, UiSystem ui);

    /// <summary>Pixels from reference units at this node's scale.</summary>
    private protected static float Px(in UiNode node, float units) => units * node.Scale;

    private protected static Vector2 Px(in UiNode node, Vector2 units) => units * node.Scale;
}

/// <summary>
/// A widget the player works: it takes the pointer and can be switched off with
/// <see cref="Interactable"/> (then it looks greyed out, ignores presses, and its children dim).
/// The pointer callbacks come from <see cref="UiSystem"/> at the start of a frame.
/// </summary>
public abstract class Selectable : Widget
{
    bool interactable = true;

    protected Selectable() => BlocksPointer = true;

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value && GameObject is { IsLive: true }) Runtime.Ui.CancelPress(this);
        }
    }

    /// <summary>The widget the menu keys focus first on its screen (or in its modal panel).</summary>
    public bool FocusFirst { get; set; }

    /// <summary>
    /// The menu keys reach it while it is shown even on a canvas they reach only inside panels
    /// (<see cref="Canvas.KeysOnlyInPanels"/>): a lost run's restart button, shown when there is no ball
    /// for the arrows to steer.
    /// </summary>
    public bool AlwaysReachable { get; set; }

    /// <summary>The pointer is over this widget (and no press elsewhere holds it).</summary>
    public bool IsHovered => GameObject is { IsLive: true } && Runtime.Ui.Hovered == this;

    /// <summary>A press began on this widget and the pointer is still over it.</summary>
    public bool IsPressed => GameObject is { IsLive: true } && Runtime.Ui.PressTarget == this && Runtime.Ui.Hovered == this;

    /// <summary>Whether a drag that starts on this widget may turn into scrolling of a scroll view around it.</summary>
    internal virtual bool PassesDragToScrollView => true;

    internal virtual void PointerDown(Vector2 position, UiSystem ui) { }
    internal virtual void PointerDrag(Vector2 position, UiSystem ui) { }
    /// <summary>The press ended; <paramref name="over"/> when it ended on this widget.</summary>
    internal virtual void PointerUp(Vector2 position, bool over, UiSystem ui) { }
    /// <summary>The press was taken away (a drag became scrolling, the widget was switched off).</summary>
    internal virtual void PointerCancel(UiSystem ui) { }
    /// <summary>Wheel notches over the widget (positive: away from the player, "up"); true when used.</summary>
    internal virtual bool Scroll(float notches, UiSystem ui) => false;

    protected internal override void OnDisable()
    {
        if (GameObject.IsLive) Runtime.Ui.CancelPress(this);
    }

    /// <summary>Stores a 0..1 value set from outside (NaN is ignored, the rest clamped); false when it changed nothing.</summary>
    private protected static bool TakeUnit(ref float value, float v)
    {
        if (float.IsNaN(v)) return false;
        v = Math.Clamp(v, 0f, 1f);
        if (v == value) return false;
        value = v;
        return true;
    }

    /// <summary>Tells a value's listeners of its change while the widget is in a live scene.</summary>
    private protected void Report<T>(UiEvent<T> listeners, T v)
    {
        if (GameObject is { IsLive: true }) listeners.Invoke(v, Runtime);
    }
}
