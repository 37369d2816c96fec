using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// A screen rectangle in pixels with y up: (<see cref="X"/>, <see cref="Y"/>) is the bottom-left
/// corner, as pointer positions are. Contains is half-open (left and bottom edges in, right and top
/// edges out), so boxes that share an edge never both claim a pixel.
/// </summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public Vector2 Size => new(Width, Height);
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiBox Intersect(UiBox o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y);
        float x1 = MathF.Min(Right, o.Right), y1 = MathF.Min(Top, o.Top);
        return new UiBox(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public UiBox Offset(Vector2 d) => new(X + d.X, Y + d.Y, Width, Height);

    /// <summary>Shrinks (positive) or grows (negative) the box by the amount on every side.</summary>
    public UiBox Inset(float amount) => new(X + amount, Y + amount, Width - 2 * amount, Height - 2 * amount);

    public UiBox Inset(float left, float bottom, float right, float top)
        => new(X + left, Y + bottom, Width - left - right, Height - bottom - top);
}
