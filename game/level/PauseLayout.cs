using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The pause overlay's window keeps the UI scale where it can: its buttons stand in one column, or
/// two by two in a wider, lower window where the column would not fit the screen's height at the
/// scale (125 % and 150 % on a 1280x720 window) but two rows would. Where neither fits, the column
/// stays and the window is drawn smaller (it fits inside its parent). Decided after each frame's
/// updates from the last layout's parent box.
/// </summary>
public sealed class PauseLayout : Component
{
    /// <summary>The window; its size is set here.</summary>
    public UiRect? _window;
    /// <summary>The buttons in reading order, anchored at the window's top centre.</summary>
    public UiRect[] _buttons = [];
    public Vector2 _columnSize = new(480, 560);
    public Vector2 _gridSize = new(800, 360);
    /// <summary>Room kept free around the window inside the screen, reference units each side.</summary>
    public float _margin = 20;
    /// <summary>Top of the first button below the window's top, the step between rows, and between the two columns' centres.</summary>
    public float _firstTop = 130, _rowStep = 102, _columnStep = 380;

    bool? grid;

    protected override void LateUpdate()
    {
        if (_window?.Transform.Parent?.GameObject.GetComponent<UiRect>() is not { } parent || parent.Scale <= 0 || parent.Box.IsEmpty) return;
        var room = parent.Box.Size / parent.Scale - new Vector2(2 * _margin);
        bool wantGrid = room.Y < _columnSize.Y && room.X >= _gridSize.X && room.Y >= _gridSize.Y;
        if (grid == wantGrid) return;
        grid = wantGrid;
        _window.Size = wantGrid ? _gridSize : _columnSize;
        for (int i = 0; i < _buttons.Length; i++)
        {
            if (_buttons[i] is not { } b) continue;
            b.Position = wantGrid
                ? new Vector2((i % 2 == 0 ? -0.5f : 0.5f) * _columnStep, -_firstTop - i / 2 * _rowStep)
                : new Vector2(0, -_firstTop - i * _rowStep);
        }
    }
}
