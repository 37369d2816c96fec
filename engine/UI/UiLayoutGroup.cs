using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>
/// Places the active children of its object (those with a <see cref="UiRect"/>) instead of their
/// own anchors, and can size its own object to fit them. Runs during layout, parents before
/// children.
/// </summary>
public abstract class UiLayoutGroup : Component
{
    /// <summary>Inner margins in reference units: left, right, top, bottom.</summary>
    public Vector4 Padding { get; set; }
    /// <summary>Size the group's own object to its content along the direction it stacks in.</summary>
    public bool FitContent { get; set; } = true;

    /// <summary>
    /// The size the group wants for its object, pixels; NaN on an axis it leaves to the object's
    /// own rect. <paramref name="width"/> is the width the object would have without fitting.
    /// </summary>
    internal abstract Vector2 FitSize(float width, float scale);

    /// <summary>Gives each active child its box inside <paramref name="box"/>, with <paramref name="stamp"/> marking this layout pass.</summary>
    internal abstract void Arrange(UiBox box, float scale, int stamp);

    /// <summary>A child's height for stacking: its own group's fitted height, else its rect's height.</summary>
    private protected static float ChildHeight(UiRect child, float width, float scale)
    {
        if (child.GetComponent<UiLayoutGroup>() is { Enabled: true } g)
        {
            float h = g.FitSize(width, scale).Y;
            if (!float.IsNaN(h)) return h;
        }
        return MathF.Max(0, child.Size.Y * scale);
    }

    private protected static float ChildWidth(UiRect child, float scale)
    {
        if (child.GetComponent<UiLayoutGroup>() is { Enabled: true } g)
        {
            float w = g.FitSize(float.NaN, scale).X;
            if (!float.IsNaN(w)) return w;
        }
        return MathF.Max(0, child.Size.X * scale);
    }

    /// <summary>The active children that have a rect, in order; a struct enumerator, so no allocation.</summary>
    private protected ChildEnumerator Children() => new(Transform);

    private protected struct ChildEnumerator(Transform parent)
    {
        int index = -1;
        public UiRect Current { get; private set; } = null!;

        public bool MoveNext()
        {
            var kids = parent.Children;
            while (++index < kids.Count)
            {
                var go = kids[index].GameObject;
                if (!go.ActiveSelf || go.IsDestroyed) continue;
                if (go.GetComponent<UiRect>() is not { } r) continue;
                Current = r;
                return true;
            }
            return false;
        }

        public readonly ChildEnumerator GetEnumerator() => this;
    }
}

/// <summary>
/// Stacks children top to bottom (or left to right) with <see cref="Spacing"/> between them, using
/// each child's height (width) from its rect. With <see cref="StretchChildren"/> children fill the
/// other direction; otherwise they keep their own size, centred.
/// </summary>
public sealed class UiStack : UiLayoutGroup
{
    public UiDirection Direction { get; set; } = UiDirection.Vertical;
    /// <summary>Reference units.</summary>
    public float Spacing { get; set; } = 10;
    public bool StretchChildren { get; set; } = true;

    bool Vertical => Direction == UiDirection.Vertical;

    internal override Vector2 FitSize(float width, float scale)
    {
        if (!FitContent) return new Vector2(float.NaN);
        float total = 0;
        int n = 0;
        float inner = width - (Padding.X + Padding.Y) * scale;
        foreach (var c in Children())
        {
            total += Vertical ? ChildHeight(c, StretchChildren ? inner : c.Size.X * scale, scale) : ChildWidth(c, scale);
            n++;
        }
        if (n > 1) total += (n - 1) * Spacing * scale;
        return Vertical
            ? new Vector2(float.NaN, total + (Padding.Z + Padding.W) * scale)
            : new Vector2(total + (Padding.X + Padding.Y) * scale, float.NaN);
    }

    internal override void Arrange(UiBox box, float scale, int stamp)
    {
        var inner = box.Inset(Padding.X * scale, Padding.W * scale, Padding.Y * scale, Padding.Z * scale);
        float cursor = Vertical ? inner.Top : inner.X;
        float gap = Spacing * scale;
        foreach (var c in Children())
        {
            UiBox b;
            if (Vertical)
            {
                float w = StretchChildren ? inner.Width : c.Size.X * scale;
                float h = ChildHeight(c, w, scale);
                b = new UiBox(inner.X + (inner.Width - w) * 0.5f, cursor - h, w, h);
                cursor -= h + gap;
            }
            else
            {
                float w = ChildWidth(c, scale);
                float h = StretchChildren ? inner.Height : c.Size.Y * scale;
                b = new UiBox(cursor, inner.Y + (inner.Height - h) * 0.5f, w, h);
                cursor += w + gap;
            }
            c.Arranged(b, stamp);
        }
    }
}

/// <summary>
/// Lays children out in rows of equal cells, left to right and top to bottom, each row centred.
/// <see cref="Columns"/> 0 fits as many cells per row as the width allows.
/// </summary>
public sealed class UiGrid : UiLayoutGroup
{
    /// <summary>Reference units.</summary>
    public Vector2 CellSize { get; set; } = new(120, 120);
    /// <summary>Reference units, between columns and between rows.</summary>
    public Vector2 Spacing { get; set; } = new(16, 16);
    public int Columns { get; set; }

    int ColumnsFor(float innerWidth, float scale)
    {
        if (Columns > 0) return Columns;
        float cell = CellSize.X * scale, gap = Spacing.X * scale;
        if (float.IsNaN(innerWidth) || cell + gap <= 0) return 1;
        return Math.Max(1, (int)MathF.Floor((innerWidth + gap) / (cell + gap)));
    }

    int Count()
    {
        int n = 0;
        foreach (var _ in Children()) n++;
        return n;
    }

    internal override Vector2 FitSize(float width, float scale)
    {
        if (!FitContent) return new Vector2(float.NaN);
        int n = Count();
        int cols = ColumnsFor(width - (Padding.X + Padding.Y) * scale, scale);
        int rows = (n + cols - 1) / cols;
        float h = rows * CellSize.Y * scale + Math.Max(0, rows - 1) * Spacing.Y * scale + (Padding.Z + Padding.W) * scale;
        return new Vector2(float.NaN, h);
    }

    internal override void Arrange(UiBox box, float scale, int stamp)
    {
        var inner = box.Inset(Padding.X * scale, Padding.W * scale, Padding.Y * scale, Padding.Z * scale);
        int cols = ColumnsFor(inner.Width, scale);
        int n = Count();
        float cw = CellSize.X * scale, ch = CellSize.Y * scale, gx = Spacing.X * scale, gy = Spacing.Y * scale;
        int i = 0;
        foreach (var c in Children())
        {
            int row = i / cols, col = i % cols;
            int inRow = Math.Min(cols, n - row * cols);
            float rowWidth = inRow * cw + (inRow - 1) * gx;
            float x0 = inner.X + (inner.Width - rowWidth) * 0.5f;
            c.Arranged(new UiBox(x0 + col * (cw + gx), inner.Top - ch - row * (ch + gy), cw, ch), stamp);
            i++;
        }
    }
}

/// <summary>
/// Places children left to right and starts a new row when the next one would not fit the width,
/// each row centred, so side-by-side groups stack when the room gets narrow (a large UI scale, a
/// small window). Children keep their own sizes; a row is as tall as its tallest child.
/// </summary>
public sealed class UiFlow : UiLayoutGroup
{
    /// <summary>Reference units, between children in a row and between rows.</summary>
    public Vector2 Spacing { get; set; } = new(20, 20);

    /// <summary>
    /// A child left alone on its row takes the row's whole width, so a group inside it can lay its own
    /// children across the room the stacking freed (two pictures side by side once the column they
    /// stood in went under the text).
    /// </summary>
    public bool StretchAlone { get; set; }

    internal override Vector2 FitSize(float width, float scale)
    {
        if (!FitContent) return new Vector2(float.NaN);
        float inner = width - (Padding.X + Padding.Y) * scale;
        float height = Rows(inner, scale, float.NaN, 0, 0);
        return new Vector2(float.NaN, height + (Padding.Z + Padding.W) * scale);
    }

    internal override void Arrange(UiBox box, float scale, int stamp)
    {
        var inner = box.Inset(Padding.X * scale, Padding.W * scale, Padding.Y * scale, Padding.Z * scale);
        Rows(inner.Width, scale, inner.X, inner.Top, stamp);
    }

    /// <summary>Walks the rows; with a number for <paramref name="left"/> it also places the children. Returns the height used.</summary>
    float Rows(float width, float scale, float left, float top, int stamp)
    {
        float gapX = Spacing.X * scale, gapY = Spacing.Y * scale;
        float y = 0;
        int rowStart = 0, index = 0;
        float rowWidth = 0, rowHeight = 0;
        UiRect? first = null;
        foreach (var c in Children())
        {
            float w = ChildWidth(c, scale);
            if (index > rowStart && rowWidth + gapX + w > width + 0.5f)
            {
                FinishRow(ref rowWidth, ref rowHeight, index - rowStart, first!, width, scale);
                if (!float.IsNaN(left)) PlaceRow(rowStart, index, left + (width - rowWidth) * 0.5f, top - y, width, scale, stamp);
                y += rowHeight + gapY;
                rowStart = index;
                rowWidth = rowHeight = 0;
            }
            if (index == rowStart) first = c;
            rowWidth += (index > rowStart ? gapX : 0) + w;
            rowHeight = MathF.Max(rowHeight, ChildHeight(c, w, scale));
            index++;
        }
        if (index > rowStart)
        {
            FinishRow(ref rowWidth, ref rowHeight, index - rowStart, first!, width, scale);
            if (!float.IsNaN(left)) PlaceRow(rowStart, index, left + (width - rowWidth) * 0.5f, top - y, width, scale, stamp);
            y += rowHeight;
        }
        return y;
    }

    bool Stretches(int inRow, float width) => StretchAlone && inRow == 1 && !float.IsNaN(width);

    /// <summary>A lone child stretched to the row is as tall as it is at the row's width.</summary>
    void FinishRow(ref float rowWidth, ref float rowHeight, int inRow, UiRect first, float width, float scale)
    {
        if (!Stretches(inRow, width) || rowWidth >= width) return;
        rowWidth = width;
        rowHeight = ChildHeight(first, width, scale);
    }

    void PlaceRow(int from, int to, float x, float top, float width, float scale, int stamp)
    {
        float gapX = Spacing.X * scale;
        bool stretch = Stretches(to - from, width);
        int index = 0;
        foreach (var c in Children())
        {
            if (index >= from && index < to)
            {
                float w = ChildWidth(c, scale);
                if (stretch) w = MathF.Max(w, width);
                float h = ChildHeight(c, w, scale);
                c.Arranged(new UiBox(x, top - h, w, h), stamp);
                x += w + gapX;
            }
            index++;
        }
    }
}
