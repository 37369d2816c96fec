using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The mouse (or first finger) as the engine's pointer: left button = primary, position in pixels
/// with y up from the bottom edge. Sampled once per frame by the runtime's tick, after raylib polled
/// its events in the previous EndDrawing.
/// </summary>
internal sealed class RaylibPointer : IPointerSource
{
    public PointerSample Sample()
    {
        var p = GetMousePosition();
        return new PointerSample
        {
            Down = IsMouseButtonDown(MouseButton.Left),
            // A press that was already released again by this frame still counts as a tap.
            PressedSinceLast = IsMouseButtonPressed(MouseButton.Left),
            Position = new System.Numerics.Vector2(p.X, GetScreenHeight() - p.Y),
            TouchCount = GetTouchPointCount(),
            Wheel = GetMouseWheelMove(),
        };
    }
}
