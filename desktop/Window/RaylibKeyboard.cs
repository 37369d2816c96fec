using Raylib_cs;
using Rollmorph.Engine;
using static Raylib_cs.Raylib;

namespace Rollmorph.Desktop;

/// <summary>
/// The window's keyboard as the engine's keys (the gamepad's buttons are its own, see
/// <see cref="RaylibGamepad"/>). Sampled once per frame by the runtime's tick.
/// </summary>
internal sealed class RaylibKeyboard : IKeyboardSource
{
    static readonly KeyboardKey[] map = BuildMap();

    public KeySample Sample(Key key)
    {
        var k = map[(int)key];
        // A tap shorter than a frame leaves the key up at both polls; the press queue still has it.
        return k == KeyboardKey.Null ? default : new KeySample { Down = IsKeyDown(k), Pressed = IsKeyPressed(k) || KeyTaps.Window.Tapped(k), Repeated = IsKeyPressedRepeat(k) };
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
