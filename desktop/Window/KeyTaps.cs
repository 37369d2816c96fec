using Raylib_cs;

namespace Rollmorph.Desktop;

/// <summary>
/// Keys pressed since the last frame, from the window's queue of key presses. raylib's "pressed"
/// compares the key's state at two polls, so a key pressed and released between them (a quick tap
/// of F11) shows no change; the queue still holds it. Drained once at the start of each frame.
/// </summary>
internal sealed class KeyTaps
{
    readonly bool[] tapped = new bool[512];
    readonly List<int> set = new();
    readonly Func<int> nextQueued;

    /// <param name="nextQueued">The next key from the window's queue, 0 when it is empty.</param>
    public KeyTaps(Func<int> nextQueued) => this.nextQueued = nextQueued;

    /// <summary>Forgets the last frame's taps and takes this frame's from the queue.</summary>
    public void Drain()
    {
        foreach (int k in set) tapped[k] = false;
        set.Clear();
        for (int k = nextQueued(); k != 0; k = nextQueued())
        {
            if (k < 0 || k >= tapped.Length || tapped[k]) continue;
            tapped[k] = true;
            set.Add(k);
        }
    }

    /// <summary>Whether the key went down since the last frame, however short the press.</summary>
    public bool Tapped(KeyboardKey key) => (int)key is >= 0 and < 512 && tapped[(int)key];

    /// <summary>The window's taps, read with raylib's queue of key presses.</summary>
    public static KeyTaps Window { get; } = new(Raylib.GetKeyPressed);
}
