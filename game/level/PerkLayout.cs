using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The perk buttons stand in a row at the bottom right, where the ball seldom rolls. At a large UI
/// scale that row would reach into the middle of the screen, where the ball is (at 150 % on a
/// 1280x720 window it hid the ball in a third to two thirds of a level's frames): there the jump
/// button moves to the bottom left corner and the other two keep the right. Decided after each
/// frame's updates from the last layout's parent box, like the pause window's grid.
/// </summary>
public sealed class PerkLayout : Component
{
    /// <summary>The group of the three buttons, anchored at the bottom right.</summary>
    public UiRect? _group;
    /// <summary>The button that moves to the left corner.</summary>
    public UiRect? _jump;
    /// <summary>The row's size and its place from the bottom right corner, reference units.</summary>
    public Vector2 _rowSize = new(412, 124);
    public Vector2 _rowPosition = new(-24, 28);
    /// <summary>The jump button's place in the row, from the row's right end.</summary>
    public Vector2 _jumpInRow = new(-288, 0);
    /// <summary>Where the row's left end may reach, as a share of the screen's width from the left: the ball rolls left of it.</summary>
    public float _laneRight = 0.6f;

    bool? split;

    protected override void LateUpdate()
    {
        if (_group?.Transform.Parent?.GameObject is not { } parentObject || _jump is null) return;
        // The group stands in a canvas (the whole screen) or in a box of one.
        var (box, scale) = parentObject.GetComponent<UiRect>() is { } rect ? (rect.Box, rect.Scale)
            : parentObject.GetComponent<Canvas>() is { } canvas ? (new UiBox(0, 0, Runtime.Ui.ScreenSize.X, Runtime.Ui.ScreenSize.Y), canvas.Scale)
            : (default, 0f);
        if (scale <= 0 || box.IsEmpty) return;
        float rowLeft = box.Right + (_rowPosition.X - _rowSize.X) * scale;
        bool wantSplit = rowLeft < box.X + box.Width * _laneRight;
        if (split == wantSplit) return;
        split = wantSplit;
        if (wantSplit)
        {
            // The group spans the screen's foot; the jump button takes its left end, the others stay at the right.
            _group.AnchorMin = Vector2.Zero;
            _group.AnchorMax = new Vector2(1, 0);
            _group.Pivot = new Vector2(0.5f, 0);
            _group.Position = new Vector2(0, _rowPosition.Y);
            _group.Size = new Vector2(2 * _rowPosition.X, _rowSize.Y);
            _jump.Anchor = Vector2.Zero;
            _jump.Pivot = Vector2.Zero;
            _jump.Position = Vector2.Zero;
        }
        else
        {
            _group.Anchor = new Vector2(1, 0);
            _group.Pivot = new Vector2(1, 0);
            _group.Position = _rowPosition;
            _group.Size = _rowSize;
            _jump.Anchor = new Vector2(1, 0);
            _jump.Pivot = new Vector2(1, 0);
            _jump.Position = _jumpInRow;
        }
    }
}
