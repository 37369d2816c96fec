using System.Numerics;

namespace Rollmorph.Engine;

/// <summary>What a pointer backend reports once per frame.</summary>
public struct PointerSample
{
    /// <summary>Primary button (or first finger) is down now.</summary>
    public bool Down;
    /// <summary>It went down at least once since the last sample, even if it is already up again (fast taps).</summary>
    public bool PressedSinceLast;
    /// <summary>Position in pixels, x right, y up from the bottom edge.</summary>
    public Vector2 Position;
    /// <summary>Fingers touching the screen; 0 with a mouse.</summary>
    public int TouchCount;
    /// <summary>Wheel notches since the last sample, positive away from the player ("up").</summary>
    public float Wheel;
}

/// <summary>Feeds the pointer: the desktop window, or a script in tests.</summary>
public interface IPointerSource
{
    PointerSample Sample();
}

/// <summary>Answers whether a screen position is over any widget that takes the pointer.</summary>
public interface IWidgetHitTest
{
    bool IsOverWidget(Vector2 position);
}

/// <summary>
/// The primary pointer as the game sees it in the current frame. Read from the source once at the
/// start of each frame, so every script in a frame sees the same values.
/// </summary>
public sealed class PointerInput
{
    bool wasDown;

    public IPointerSource? Source { get; set; }
    public IWidgetHitTest? WidgetHitTest { get; set; }

    /// <summary>Primary pointer is held.</summary>
    public bool Held { get; private set; }
    /// <summary>Primary pointer went down in this frame.</summary>
    public bool Pressed { get; private set; }
    /// <summary>Primary pointer went up in this frame.</summary>
    public bool Released { get; private set; }
    /// <summary>Pixels, x right, y up; the third coordinate is always 0.</summary>
    public Vector3 Position { get; private set; }
    public int TouchCount { get; private set; }
    /// <summary>Wheel notches this frame, positive away from the player ("up").</summary>
    public float Wheel { get; private set; }

    /// <summary>Whether the current pointer position is over a widget.</summary>
    public bool IsOverWidget() => WidgetHitTest?.IsOverWidget(new Vector2(Position.X, Position.Y)) ?? false;

    internal void BeginFrame()
    {
        if (Source is null) { Pressed = Released = false; Wheel = 0; return; }
        var s = Source.Sample();
        Pressed = (s.Down && !wasDown) || s.PressedSinceLast;
        Released = !s.Down && (wasDown || s.PressedSinceLast);
        Held = s.Down;
        wasDown = s.Down;
        Position = new Vector3(s.Position.X, s.Position.Y, 0);
        TouchCount = s.TouchCount;
        Wheel = s.Wheel;
    }
}

/// <summary>A pointer driven by test code: press, move and release between frames.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    PointerSample state;
    bool pressedPending;
    float wheelPending;

    public void Press(float x, float y)
    {
        state.Position = new Vector2(x, y);
        state.Down = true;
        pressedPending = true;
    }

    public void MoveTo(float x, float y) => state.Position = new Vector2(x, y);
    /// <summary>Turns the wheel by some notches before the next frame (positive: "up").</summary>
    public void Scroll(float notches) => wheelPending += notches;
    public void Release() => state.Down = false;
    public int TouchCount { get => state.TouchCount; set => state.TouchCount = value; }
    public bool IsDown => state.Down;

    public PointerSample Sample()
    {
        var s = state;
        s.PressedSinceLast = pressedPending;
        pressedPending = false;
        s.Wheel = wheelPending;
        wheelPending = 0;
        return s;
    }
}
