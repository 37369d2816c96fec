using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Keyboard and gamepad steering. The steering keys and the left stick make a virtual drag, as if
/// the mouse had been dragged <see cref="KeyDragPixels"/> from its press point that way, and it goes
/// through the same formulas as a drag, with the mouse's factor; the steering pad buttons (the d-pad)
/// count as held keys; the start key (Space) or its pad button (A) starts rolling as a first press does. Keys obey the pause but not the pointer-over-widget
/// gate, which is about the pointer.
/// </summary>
public sealed partial class ControllerBall
{
    /// <summary>The drag a fully held key or stick stands for, pixels.</summary>
    public const float KeyDragPixels = 80f;

    /// <summary>Keys or the pad steered last (rather than the pointer): the widget gate does not hold the ball then.</summary>
    bool _keysDrive;

    /// <summary>This frame's virtual drag from the steering keys and the stick, pixels (x right, y forward); zero when none is held.</summary>
    public Vector3 VirtualDrag()
    {
        var kb = Runtime.Keyboard;
        var pad = Runtime.Gamepad;
        float x = 0, y = 0;
        if (KeyBindings.IsHeld(kb, KeyAction.SteerLeft) || pad.IsHeld(PadBindings.Of(KeyAction.SteerLeft))) x -= 1;
        if (KeyBindings.IsHeld(kb, KeyAction.SteerRight) || pad.IsHeld(PadBindings.Of(KeyAction.SteerRight))) x += 1;
        if (KeyBindings.IsHeld(kb, KeyAction.SteerForward) || pad.IsHeld(PadBindings.Of(KeyAction.SteerForward))) y += 1;
        if (KeyBindings.IsHeld(kb, KeyAction.SteerBack) || pad.IsHeld(PadBindings.Of(KeyAction.SteerBack))) y -= 1;
        var stick = pad.LeftStick;
        x = Math.Clamp(x + stick.X, -1f, 1f);
        y = Math.Clamp(y + stick.Y, -1f, 1f);
        return new Vector3(x * KeyDragPixels, y * KeyDragPixels, 0);
    }

    bool StartKeyPressed() => Runtime.Keyboard.WasPressedUnused(KeyBindings.Of(KeyAction.Start))
                              || Runtime.Gamepad.WasPressedUnused(PadBindings.Of(KeyAction.Start));

    void NoteInputDevice(Vector3 keyDrag, bool startKey, PointerInput pointer, bool overWidget)
    {
        if (keyDrag != Vector3.Zero || startKey) _keysDrive = true;
        else if (pointer.Pressed && !overWidget) _keysDrive = false;
    }

    void ReadKeys(Vector3 keyDrag, bool startKey)
    {
        if (startKey)
        {
            StartRolling();
            _ControllerCamera?.SetCameraMove(true);
        }
        else if (keyDrag != Vector3.Zero && !_Quicksand && !_tornado)
        {
            // A key held is the keyboard's press and drag at once: it starts the roll too.
            StartRolling();
            Steer(keyDrag, MouseFactor);
            _ControllerCamera?.SetCameraMove(true);
        }
    }
}
