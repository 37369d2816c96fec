using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Keeps the level selection's header ("Select a level") at its full size: it stands in the top
/// bar between the back button and the counters, or, where its text at full size would not fit
/// between them (150 % on a 1280x720 window, a long translation), on a row of its own under them,
/// the top bar growing and the list and its scrollbar starting lower by <see cref="_rowDrop"/>.
/// Decided after each frame's updates from the last layout's boxes.
/// </summary>
public sealed class SelectHeader : Component
{
    public UiRect? _title;
    public UiRect? _topBar;
    public UiRect? _list;
    public UiRect? _scrollbar;
    /// <summary>How far the title's row lies under its place between the corners, reference units: the top bar, list and scrollbar move by as much.</summary>
    public float _rowDrop = 86;
    /// <summary>The title's side margins on its own row, reference units each side.</summary>
    public float _rowMargin = 30;

    bool? below;
    Vector2 titlePosition, titleSize, topBarSize, listSize, scrollbarSize;

    protected override void Start()
    {
        if (_title is null || _topBar is null || _list is null || _scrollbar is null) return;
        titlePosition = _title.Position;
        titleSize = _title.Size;
        topBarSize = _topBar.Size;
        listSize = _list.Size;
        scrollbarSize = _scrollbar.Size;
    }

    protected override void LateUpdate()
    {
        if (_title is null || _topBar is null || _list is null || _scrollbar is null) return;
        if (_title.GetComponent<Label>() is not { Text.Length: > 0 } label) return;
        float scale = _title.Scale;
        var screen = _topBar.Box;
        if (scale <= 0 || screen.IsEmpty) return;
        // The room between the corners, as the file lays it out, against the text at full size.
        float room = screen.Width + titleSize.X * scale - 2 * label.OutlineWidth * scale;
        float text = Runtime.Ui.TextMeasurer.MeasureWidth(label.Text, label.FontSize * scale, label.Bold);
        bool want = text > room;
        if (below == want) return;
        below = want;
        float drop = want ? _rowDrop : 0;
        _title.Position = want ? new Vector2(0, titlePosition.Y - drop) : titlePosition;
        _title.Size = want ? new Vector2(-2 * _rowMargin, titleSize.Y) : titleSize;
        _topBar.Size = topBarSize with { Y = topBarSize.Y + drop };
        _list.Size = listSize with { Y = listSize.Y - drop };
        _scrollbar.Size = scrollbarSize with { Y = scrollbarSize.Y - drop };
    }
}
