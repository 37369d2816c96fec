using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The window's keyboard as the engine's keys, with the first gamepad's buttons as the keys they
/// stand for: the d-pad as the arrows, A as Enter and Space (choose, start rolling), X, Y and B as
/// 1, 2 and 3 (the perks), Start and Back as Esc (pause, back). Sampled once per frame by the
/// runtime's tick.
/// </summary>
internal sealed class RaylibKeyboard : IKeyboardSource
{
    const int Pad = 0;
    static readonly KeyboardKey[] map = BuildMap();
    static readonly GamepadButton[] padMap = BuildPadMap();
    static readonly GamepadButton[] padSecond = BuildPadSecond();

    public KeySample Sample(Key key)
    {
        var k = map[(int)key];
        // A tap shorter than a frame leaves the key up at both polls; the press queue still has it.
        var s = k == KeyboardKey.Null ? default : new KeySample { Down = IsKeyDown(k), Pressed = IsKeyPressed(k) || KeyTaps.Window.Tapped(k), Repeated = IsKeyPressedRepeat(k) };
        if (IsGamepadAvailable(Pad))
        {
            AddPad(ref s, padMap[(int)key]);
            AddPad(ref s, padSecond[(int)key]);
        }
        return s;
    }

    static void AddPad(ref KeySample s, GamepadButton b)
    {
        if (b == GamepadButton.Unknown) return;
        s.Down |= IsGamepadButtonDown(Pad, b);
        s.Pressed |= IsGamepadButtonPressed(Pad, b);
    }

    static GamepadButton[] BuildPadMap()
    {
        var m = new GamepadButton[Enum.GetValues<Key>().Length];
        m[(int)Key.Up] = GamepadButton.LeftFaceUp;
        m[(int)Key.Down] = GamepadButton.LeftFaceDown;
        m[(int)Key.Left] = GamepadButton.LeftFaceLeft;
        m[(int)Key.Right] = GamepadButton.LeftFaceRight;
        m[(int)Key.Enter] = GamepadButton.RightFaceDown;
        m[(int)Key.Space] = GamepadButton.RightFaceDown;
        m[(int)Key.Digit1] = GamepadButton.RightFaceLeft;
        m[(int)Key.Digit2] = GamepadButton.RightFaceUp;
        m[(int)Key.Digit3] = GamepadButton.RightFaceRight;
        m[(int)Key.Escape] = GamepadButton.MiddleRight;
        return m;
    }

    static GamepadButton[] BuildPadSecond()
    {
        var m = new GamepadButton[Enum.GetValues<Key>().Length];
        m[(int)Key.Escape] = GamepadButton.MiddleLeft;
        return m;
    }

    static KeyboardKey[] BuildMap()
    {
        var m = new KeyboardKey[Enum.GetValues<Key>().Length];
        void Set(Key k, KeyboardKey r) => m[(int)k] = r;
        Set(Key.Escape, KeyboardKey.Escape);
        Set(Key.Enter, KeyboardKey.Enter);
        Set(Key.Space, KeyboardKey.Space);
        Set(Key.Tab, KeyboardKey.Tab);
        Set(Key.Backspace, KeyboardKey.Backspace);
        Set(Key.Up, KeyboardKey.Up);
        Set(Key.Down, KeyboardKey.Down);
        Set(Key.Left, KeyboardKey.Left);
        Set(Key.Right, KeyboardKey.Right);
        Set(Key.LeftShift, KeyboardKey.LeftShift);
        Set(Key.RightShift, KeyboardKey.RightShift);
        Set(Key.LeftControl, KeyboardKey.LeftControl);
        Set(Key.RightControl, KeyboardKey.RightControl);
        Set(Key.LeftAlt, KeyboardKey.LeftAlt);
        Set(Key.RightAlt, KeyboardKey.RightAlt);
        for (int i = 0; i < 26; i++) Set(Key.A + i, KeyboardKey.A + i);
        for (int i = 0; i < 10; i++) Set(Key.Digit0 + i, KeyboardKey.Zero + i);
        for (int i = 0; i < 12; i++) Set(Key.F1 + i, KeyboardKey.F1 + i);
        Set(Key.PageUp, KeyboardKey.PageUp);
        Set(Key.PageDown, KeyboardKey.PageDown);
        Set(Key.Home, KeyboardKey.Home);
        Set(Key.End, KeyboardKey.End);
        return m;
    }
}
