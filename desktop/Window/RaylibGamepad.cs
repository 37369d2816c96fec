using System.Numerics;
using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>The raw reads of the first gamepad: raylib's in the window, a fake in tests.</summary>
internal interface IPadDevice
{
    bool Available { get; }
    bool IsDown(GamepadButton button);
    /// <summary>Went down since the last poll (even if up again).</summary>
    bool WasPressed(GamepadButton button);
    float Axis(GamepadAxis axis);
}

/// <summary>The first gamepad as raylib reads it.</summary>
internal sealed class RaylibPadDevice : IPadDevice
{
    const int Pad = 0;
    public bool Available => IsGamepadAvailable(Pad);
    public bool IsDown(GamepadButton button) => IsGamepadButtonDown(Pad, button);
    public bool WasPressed(GamepadButton button) => IsGamepadButtonPressed(Pad, button);
    public float Axis(GamepadAxis axis) => GetGamepadAxisMovement(Pad, axis);
}

/// <summary>
/// The first gamepad as the engine's: the left stick with a dead zone, so a resting stick does not
/// steer, and its buttons by their place on the pad. Sampled once per frame.
/// </summary>
internal sealed class RaylibGamepad(IPadDevice device) : IGamepadSource
{
    public const float DeadZone = 0.2f;

    static readonly (GamepadButton Raw, PadButton Button)[] buttons =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper), (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTrigger), (GamepadButton.RightTrigger2, PadButton.RightTrigger),
        (GamepadButton.MiddleLeft, PadButton.Back), (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftThumb), (GamepadButton.RightThumb, PadButton.RightThumb),
    ];

    public RaylibGamepad() : this(new RaylibPadDevice()) { }

    public GamepadSample Sample()
    {
        if (!device.Available) return default;
        // Stick up reads negative; the game's y is forward.
        var raw = new Vector2(device.Axis(GamepadAxis.LeftX), -device.Axis(GamepadAxis.LeftY));
        float length = raw.Length();
        var stick = length <= DeadZone ? Vector2.Zero : raw / length * MathF.Min(1f, (length - DeadZone) / (1f - DeadZone));
        uint down = 0, pressed = 0;
        foreach (var (r, b) in buttons)
        {
            if (device.IsDown(r)) down |= GamepadSample.Bit(b);
            if (device.WasPressed(r)) pressed |= GamepadSample.Bit(b);
        }
        return new GamepadSample { Connected = true, LeftStick = stick, Buttons = down, PressedSinceLast = pressed };
    }
}
