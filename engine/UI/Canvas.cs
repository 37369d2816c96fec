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

    public float ScaleFor(Vector2 screen)
    {
        float sx = screen.X / MathF.Max(1, ReferenceSize.X), sy = screen.Y / MathF.Max(1, ReferenceSize.Y);
        float s = ScaleMode switch
        {
            UiScaleMode.MatchHeight => sy,
            UiScaleMode.MatchWidth => sx,
            UiScaleMode.ConstantPixelSize => 1f,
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
