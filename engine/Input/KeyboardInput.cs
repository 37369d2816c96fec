namespace Rollmorph.Engine;

/// <summary>The keys the game knows, by their place on a US keyboard.</summary>
public enum Key
{
    None,
    Escape, Enter, Space, Tab, Backspace,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    PageUp, PageDown, Home, End,
}

/// <summary>What a keyboard backend reports for one key once per frame.</summary>
public struct KeySample
{
    /// <summary>The key is down now.</summary>
    public bool Down;
    /// <summary>It went down at least once since the last sample (even if already up again).</summary>
    public bool Pressed;
    /// <summary>The system's key repeat fired for it since the last sample (held arrows in a menu).</summary>
    public bool Repeated;
}

/// <summary>Feeds the keyboard: the desktop window, or a script in tests.</summary>
public interface IKeyboardSource
{
    KeySample Sample(Key key);
}

/// <summary>
/// The keyboard as the game sees it in the current frame: sampled from the source once at the
/// start of each frame, so every script in a frame sees the same keys. A key that the widgets used
/// this frame (Esc closing an open list) is marked used, so scripts can leave it alone.
/// </summary>
public sealed class KeyboardInput
{
    static readonly int KeyCount = Enum.GetValues<Key>().Length;

    readonly KeySample[] keys = new KeySample[KeyCount];
    readonly bool[] used = new bool[KeyCount];

    public IKeyboardSource? Source { get; set; }

    /// <summary>The key is held.</summary>
    public bool IsHeld(Key key) => keys[(int)key].Down;

    /// <summary>The key went down this frame.</summary>
    public bool WasPressed(Key key) => keys[(int)key].Pressed;

    /// <summary>The key went down, or its system repeat fired, this frame (menu navigation).</summary>
    public bool WasPressedOrRepeated(Key key) => keys[(int)key].Pressed || keys[(int)key].Repeated;

    public bool ShiftHeld => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);

    /// <summary>The first key (in <see cref="Key"/> order) pressed this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstPressed()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Pressed) return (Key)i;
        return Key.None;
    }

    /// <summary>Marks a press as handled (by the widgets), so game scripts that check <see cref="WasUsed"/> skip it.</summary>
    public void MarkUsed(Key key) => used[(int)key] = true;

    /// <summary>Marks every key pressed this frame as handled.</summary>
    public void MarkPressedUsed()
    {
        for (int i = 1; i < keys.Length; i++)
            if (keys[i].Pressed) used[i] = true;
    }

    public bool WasUsed(Key key) => used[(int)key];

    /// <summary>Pressed this frame and not used by the widgets.</summary>
    public bool WasPressedUnused(Key key) => WasPressed(key) && !WasUsed(key);

    internal void BeginFrame()
    {
        Array.Clear(used);
        if (Source is null)
        {
            Array.Clear(keys);
            return;
        }
        for (int i = 1; i < keys.Length; i++) keys[i] = Source.Sample((Key)i);
    }
}

/// <summary>A keyboard driven by test code: taps and holds between frames.</summary>
public sealed class ScriptedKeyboard : IKeyboardSource
{
    readonly HashSet<Key> down = new();
    readonly HashSet<Key> pressed = new();

    /// <summary>The key goes down and up again before the next frame.</summary>
    public void Tap(Key key) => pressed.Add(key);

    public void Hold(Key key)
    {
        if (down.Add(key)) pressed.Add(key);
    }

    public void Release(Key key) => down.Remove(key);

    public KeySample Sample(Key key)
    {
        var s = new KeySample { Down = down.Contains(key), Pressed = pressed.Remove(key) };
        return s;
    }
}
