using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Where a widget object sits inside its parent's rectangle (the screen for a child of a
/// <see cref="Canvas"/>). Units are reference pixels of the canvas's reference resolution (1280x720
/// by default), scaled to the real screen. Y is up: anchor (0, 0) is the parent's bottom-left
/// corner, (1, 1) its top-right.
/// <para>
/// On each axis the anchors pick a span of the parent (a point when min equals max); the box is that
/// span plus <see cref="Size"/>, and its <see cref="Pivot"/> sits at the span's pivot point moved by
/// <see cref="Position"/>. The default fills the parent: anchors (0,0)-(1,1), size 0. A fixed
/// 260x90 box 40 units above the bottom centre: Anchor [0.5, 0], Pivot [0.5, 0], Position [0, 40],
/// Size [260, 90]. A box filling the parent with a 20-unit margin: Size [-40, -40].
/// </para>
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = Vector2.Zero;
    public Vector2 AnchorMax { get; set; } = Vector2.One;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchor point, reference units.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Size added to the anchor span, reference units (the whole size when the anchors meet).</summary>
    public Vector2 Size { get; set; }

    /// <summary>Sets both anchors to one point (write-only shorthand for files: "Anchor": [0.5, 1]).</summary>
    public Vector2 Anchor
    {
        get => AnchorMin;
        set { AnchorMin = value; AnchorMax = value; }
    }

    /// <summary>
    /// Keep the box inside its parent, <see cref="FitMargin"/> from each edge: when it would stick out
    /// (a window at a large UI scale or on a small screen), the box and everything inside it are drawn
    /// at the smaller scale that fits, and the box moves back inside. Not for boxes placed by a layout group.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>
    /// A <see cref="FitInParent"/> box that would stick out is cut down to the room instead of being
    /// drawn smaller: its content keeps its scale and must fit the smaller box (stretched children, a
    /// scroll view inside).
    /// </summary>
    public bool FitResizes { get; set; }

    /// <summary>Room kept free around a <see cref="FitInParent"/> box inside its parent, reference units: left, right, top, bottom.</summary>
    public Vector4 FitMargin { get; set; }

    /// <summary>The box from the last layout, in screen pixels (y up). Empty until the first layout.</summary>
    public UiBox Box { get; internal set; }

    /// <summary>Screen pixels per reference unit at the last layout.</summary>
    public float Scale { get; internal set; } = 1f;

    // A layout group placed this rect during the layout pass with this stamp.
    internal UiBox ArrangedBox;
    internal int ArrangedStamp;

    internal void Arranged(UiBox box, int stamp)
    {
        ArrangedBox = box;
        ArrangedStamp = stamp;
    }

    /// <summary>
    /// The scale this rect and its content are drawn at inside <paramref name="parent"/>: <paramref name="scale"/>,
    /// or less for a <see cref="FitInParent"/> box that would not fit at it.
    /// </summary>
    public float FitScale(UiBox parent, float scale)
    {
        if (!FitInParent || FitResizes) return scale;
        float fit = scale;
        var m = FitMargin * scale;
        fit = MathF.Min(fit, AxisFit(parent.Width - m.X - m.Y, (AnchorMax.X - AnchorMin.X) * parent.Width, Size.X, scale));
        fit = MathF.Min(fit, AxisFit(parent.Height - m.Z - m.W, (AnchorMax.Y - AnchorMin.Y) * parent.Height, Size.Y, scale));
        return fit > 0 ? fit : scale;
    }

    static float AxisFit(float room, float span, float size, float scale)
    {
        if (size <= 0 || span + size * scale <= room) return scale;
        return MathF.Max(0.05f * scale, (room - span) / size);
    }

    /// <summary>A <see cref="FitInParent"/> box moved back inside <paramref name="parent"/> (less its margin at <paramref name="scale"/>).</summary>
    public UiBox KeepInside(UiBox box, UiBox parent, float scale)
    {
        if (!FitInParent) return box;
        var m = FitMargin * scale;
        var room = parent.Inset(m.X, m.W, m.Y, m.Z);
        if (FitResizes) box = box with { Width = MathF.Min(box.Width, room.Width), Height = MathF.Min(box.Height, room.Height) };
        float x = box.Width >= room.Width ? room.X + (room.Width - box.Width) * 0.5f : Math.Clamp(box.X, room.X, room.Right - box.Width);
        float y = box.Height >= room.Height ? room.Y + (room.Height - box.Height) * 0.5f : Math.Clamp(box.Y, room.Y, room.Top - box.Height);
        return new UiBox(x, y, box.Width, box.Height);
    }

    /// <summary>
    /// The box inside <paramref name="parent"/> (pixels) at <paramref name="scale"/>. A non-null
    /// <paramref name="fitSize"/> (pixels, NaN = keep) replaces the size on that axis; layout groups
    /// that fit their content use it.
    /// </summary>
    public UiBox Compute(UiBox parent, float scale, Vector2? fitSize = null)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X * scale;
        float h = ay1 - ay0 + Size.Y * scale;
        if (fitSize is { } fit)
        {
            if (!float.IsNaN(fit.X)) w = fit.X;
            if (!float.IsNaN(fit.Y)) h = fit.Y;
        }
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X * scale;
        float py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y * scale;
        return new UiBox(px - Pivot.X * w, py - Pivot.Y * h, MathF.Max(0, w), MathF.Max(0, h));
    }
}
