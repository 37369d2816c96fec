using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum UiScaleMode
{
    /// <summary>The reference screen fits inside the real one: min(w / refW, h / refH). Nothing falls off the screen.</summary>
    Fit,
    /// <summary>Scale by height only: h / refH (wide screens get more room at the sides).</summary>
    MatchHeight,
    /// <summary>Scale by width only: w / refW.</summary>
    MatchWidth,
    /// <summary>One reference unit is one pixel.</summary>
    ConstantPixelSize,
}

/// <summary>
/// The root of a tree of widgets drawn over the 3D view, covering the whole screen. Canvases are
/// drawn by <see cref="SortOrder"/> (higher on top), then by the order they were first enabled;
/// inside a canvas, widgets are drawn in hierarchy order (children over their parent, later
/// siblings over earlier ones). A canvas inside another canvas's tree is part of that tree.
/// </summary>
public sealed class Canvas : Component
{
    static int nextSequence;

    public int SortOrder { get; set; }
    public UiScaleMode ScaleMode { get; set; } = UiScaleMode.Fit;
    public Vector2 ReferenceSize { get; set; } = new(1280, 720);
    /// <summary>
    /// The menu keys reach this canvas's widgets only inside an open modal panel: a level's HUD,
    /// where the arrows and Space belong to the game until a panel opens.
    /// </summary>
    public bool KeysOnlyInPanels { get; set; }

    /// <summary>Screen pixels per reference unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    internal int Sequence;

    /// <summary>Whether the player's UI scale applies to this canvas (see <see cref="UiSystem.UiScale"/>).</summary>
    public bool FollowsUiScale { get; set; } = true;

    /// <summary>
    /// Screen pixels per reference unit on <paramref name="screen"/>. At a UI scale above 1 the
    /// reference resolution shrinks by it (1280x720 becomes 853x480 at 150 %), so everything grows.
    /// </summary>
    public float ScaleFor(Vector2 screen, float uiScale = 1f)
    {
        if (!FollowsUiScale || !(uiScale > 0)) uiScale = 1f;
        var reference = ReferenceSize / uiScale;
        float sx = screen.X / MathF.Max(1, reference.X), sy = screen.Y / MathF.Max(1, reference.Y);
        float s = ScaleMode switch
        {
            UiScaleMode.MatchHeight => sy,
            UiScaleMode.MatchWidth => sx,
            UiScaleMode.ConstantPixelSize => uiScale,
            _ => MathF.Min(sx, sy),
        };
        return s > 0 ? s : 1f;
    }

    protected internal override void OnEnable()
    {
        if (Sequence == 0) Sequence = ++nextSequence;
        Runtime.Ui.AddCanvas(this);
    }

    protected internal override void OnDisable() => Runtime.Ui.RemoveCanvas(this);

    protected internal override void OnCloned(Component source) => Sequence = 0;
}
