using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The pause overlay's window keeps the UI scale where it can: its buttons stand in one column, or
/// two by two (an odd last one centred under them) in a wider, lower window where the column would
/// not fit the screen's height at the scale (125 % and 150 % on a 1280x720 window) but the rows of
/// two would. Where neither fits, the column stays and the window is drawn smaller (it fits inside
/// its parent). Decided after each frame's updates from the last layout's parent box.
/// </summary>
public sealed class PauseLayout : Component
{
    /// <summary>The window; its size is set here.</summary>
    public UiRect? _window;
    /// <summary>The buttons in reading order, anchored at the window's top centre.</summary>
    public UiRect[] _buttons = [];
    /// <summary>The window's width with one column and with two.</summary>
    public float _columnWidth = 480, _gridWidth = 800;
    /// <summary>Room kept free around the window inside the screen, reference units each side.</summary>
    public float _margin = 20;
    /// <summary>How far the window's banner reaches above its top edge, reference units: kept on the screen too.</summary>
    public float _above = 42;
    /// <summary>Top of the first button below the window's top and the step between rows, in the column and in the rows of two.</summary>
    public float _firstTop = 80, _rowStep = 102, _gridFirstTop = 72, _gridRowStep = 98;
    /// <summary>A button's height, the room under the last row, and the step between the two columns' centres.</summary>
    public float _buttonHeight = 88, _bottom = 30, _columnStep = 380;

    bool? grid;

    /// <summary>The window's size with the buttons in one column, or in rows of two.</summary>
    public Vector2 Size(bool inRows)
    {
        int rows = inRows ? (_buttons.Length + 1) / 2 : _buttons.Length;
        float top = inRows ? _gridFirstTop : _firstTop, step = inRows ? _gridRowStep : _rowStep;
        return new Vector2(inRows ? _gridWidth : _columnWidth, top + Math.Max(0, rows - 1) * step + _buttonHeight + _bottom);
    }

    protected override void LateUpdate()
    {
        if (_window?.Transform.Parent?.GameObject.GetComponent<UiRect>() is not { } parent || parent.Scale <= 0 || parent.Box.IsEmpty) return;
        var room = parent.Box.Size / parent.Scale - new Vector2(2 * _margin, 2 * _margin + _above);
        Vector2 column = Size(false), rows = Size(true);
        bool wantGrid = room.Y < column.Y && room.X >= rows.X && room.Y >= rows.Y;
        if (grid == wantGrid) return;
        grid = wantGrid;
        _window.Size = wantGrid ? rows : column;
        // The window and its banner together stand centred.
        _window.Position = new Vector2(0, -_above * 0.5f);
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] is not { } b) continue;
            bool alone = i == _buttons.Length - 1 && i % 2 == 0;
            b.Position = wantGrid
                ? new Vector2(alone ? 0 : (i % 2 == 0 ? -0.5f : 0.5f) * _columnStep, -_gridFirstTop - i / 2 * _gridRowStep)
                : new Vector2(0, -_firstTop - i * _rowStep);
        }
    }
}
