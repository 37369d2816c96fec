/*
 * Feeds KeyTaps from a plain queue of key codes to show that each Drain replaces the previous
 * frame's taps, with a key queued twice counting as one tap.
 */
using Raylib_cs;

namespace Rollmorph.Desktop.Tests.Input;

public sealed class KeyTapsTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_counts_as_pressed_in_the_next_frame_only()
    {
        var queue = new Queue<int>([(int)KeyboardKey.F11, (int)KeyboardKey.Space, (int)KeyboardKey.F11]);
        // Returning 0 signals an empty queue, as raylib's GetKeyPressed does.
        var taps = new KeyTaps(() => queue.Count > 0 ? queue.Dequeue() : 0);
        taps.Drain();
        Assert.True(taps.Tapped(KeyboardKey.F11));
        Assert.True(taps.Tapped(KeyboardKey.Space));
        Assert.False(taps.Tapped(KeyboardKey.F5));
        taps.Drain();
        Assert.False(taps.Tapped(KeyboardKey.F11));
        Assert.False(taps.Tapped(KeyboardKey.Space));
    }
}
