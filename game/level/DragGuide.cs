using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Shows a new player what the drag does: while the button is held, a ring at the press point and a
/// dotted line to the pointer (the drag the ball steers by); and on the player's first level (the
/// first of the first group not yet completed) the hint "Hold and drag to roll" until the first press.
/// Sits on the level's HUD canvas object; the ring, dots and hint are its scene references.
/// </summary>
public sealed class DragGuide : Component
{
    public UiRect? _ring;
    /// <summary>The parent of the dots; each child is one dot, laid out evenly along the line.</summary>
    public GameObject? _goDots;
    public GameObject? _goHint;

    const string FirstLevel = "GreenRoad1";
    readonly List<UiRect> dots = new();
    Canvas? canvas;
    bool hintWanted;

    protected override void Start()
    {
        canvas = GetComponent<Canvas>();
        if (_goDots is not null)
            foreach (var child in _goDots.Transform.Children)
                if (child.GameObject.GetComponent<UiRect>() is { } r) dots.Add(r);
        hintWanted = classProcedures.CheckCompleteLevel(FirstLevel) != 1 && Runtime.ActiveScene.Name == FirstLevel;
        Show(false);
        _goHint?.SetActive(false);
    }

    protected override void Update()
    {
        var ball = ControllerBall._ControllerBall;
        var game = ControllerGame._ControllerGame;
        // A finished level steers no more, so its "Finish" shows without the drag drawn over it.
        bool paused = game is null || game.GetPause() || game.LevelFinished;
        if (_goHint is not null)
        {
            bool hint = hintWanted && ball is { IsRolling: false, IsDead: false } && !paused;
            if (hint != _goHint.ActiveSelf) _goHint.SetActive(hint);
            if (ball is { IsRolling: true }) hintWanted = false;
        }
        bool dragging = ball is { IsDragging: true, IsDead: false } && !paused;
        Show(dragging);
        if (!dragging) return;
        float scale = canvas is { Scale: > 0 } c ? c.Scale : 1f;
        // Pointer pixels (y up from the bottom) into the canvas's units from its bottom-left corner.
        var from = new Vector2(ball!.PressStart.X, ball.PressStart.Y) / scale;
        var to = new Vector2(Runtime.Pointer.Position.X, Runtime.Pointer.Position.Y) / scale;
        if (_ring is not null) _ring.Position = from;
        for (int i = 0; i < dots.Count; i++)
            dots[i].Position = Vector2.Lerp(from, to, (i + 1f) / dots.Count);
    }

    void Show(bool on)
    {
        if (_ring is not null && _ring.GameObject.ActiveSelf != on) _ring.GameObject.SetActive(on);
        if (_goDots is not null && _goDots.ActiveSelf != on) _goDots.SetActive(on);
    }
}
