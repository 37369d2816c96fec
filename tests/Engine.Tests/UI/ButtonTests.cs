/*
 * Drives a button through a scripted pointer and checks when its click handlers run and who owns
 * the press. OneButton builds the shared setup, and each test disposes the rig it gets back.
 * Pointer changes take effect only when a frame runs, so tests that look at a state in mid-press
 * step the frames themselves, while the others use rig.Click for a whole press and release. The
 * button covers x 510 to 770 and y 315 to 405, so (640, 360) hits it and (900, 600) and (100, 100)
 * miss.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it. Pass rethrow as false when a handler
    /// is meant to throw, so that the exception is logged and doesn't end the test.
    /// </summary>
    static (UiRig Rig, Button Button, List<string> Clicks) OneButton(bool rethrow = true)
    {
        var rig = new UiRig(rethrow: rethrow);
        var button = rig.Widget<Button>("Restart", 640, 360, 260, 90);
        var clicks = new List<string>();
        button.OnClick.Add(() => clicks.Add("click"));
        // Gives the new button a frame before the first press arrives.
        rig.Frame();
        return (rig, button, clicks);
    }

    [Fact]
    public void A_press_and_release_on_the_button_clicks_once()
    {
        var (rig, _, clicks) = OneButton();
        using (rig)
        {
            rig.Click(640, 360);
            Assert.Equal(["click"], clicks);
            // Three more frames without input would show a click that is reported again.
            rig.Frame(3);
            Assert.Single(clicks);
        }
    }

    [Fact]
    public void A_tap_pressed_and_released_within_one_frame_clicks()
    {
        var (rig, _, clicks) = OneButton();
        using (rig)
        {
            // No frame runs between the two calls, so the button never sees a frame with the
            // pointer held down; the tap must still count.
            rig.Pointer.Press(640, 360);
            rig.Pointer.Release();
            rig.Frame();
            Assert.Equal(["click"], clicks);
        }
    }

    [Theory]
    [InlineData(640, 360, 900, 600)]   // pressed on the button, released elsewhere
    [InlineData(900, 600, 640, 360)]   // pressed elsewhere, released on the button
    public void Press_and_release_must_both_be_on_the_button(float px, float py, float rx, float ry)
    {
        var (rig, _, clicks) = OneButton();
        using (rig)
        {
            rig.Click(px, py, rx, ry);
            Assert.Empty(clicks);
        }
    }

    [Fact]
    public void A_non_interactable_button_does_not_click_but_still_keeps_the_press_from_the_game()
    {
        var (rig, button, clicks) = OneButton();
        using (rig)
        {
            button.Interactable = false;
            rig.Pointer.Press(640, 360);
            rig.Frame();
            Assert.True(rig.Runtime.Pointer.IsOverWidget());
            // The press is kept from the game although no widget is its target, which is why no
            // click follows on release.
            Assert.Null(rig.Ui.PressTarget);
            rig.Pointer.Release();
            rig.Frame();
            Assert.Empty(clicks);

            // The same button clicks once switched on again, so the flag alone held the click
            // back.
            button.Interactable = true;
            rig.Click(640, 360);
            Assert.Equal(["click"], clicks);
        }
    }

    [Fact]
    public void Switching_the_button_off_during_the_press_cancels_the_click()
    {
        var (rig, button, clicks) = OneButton();
        using (rig)
        {
            rig.Pointer.Press(640, 360);
            rig.Frame();
            Assert.True(button.IsPressed);
            button.Interactable = false;
            // The pointer is still over the button here, so only the flag can cancel the click.
            rig.Pointer.Release();
            rig.Frame();
            Assert.Empty(clicks);
        }
    }

    [Fact]
    public void A_press_that_starts_on_a_widget_is_the_widgets_until_after_its_release()
    {
        var (rig, _, _) = OneButton();
        using (rig)
        {
            var pointer = rig.Runtime.Pointer;
            rig.Pointer.Press(640, 360);
            rig.Frame();
            Assert.True(pointer.IsOverWidget());

            rig.Pointer.MoveTo(100, 100);   // dragged off the button, still held
            rig.Frame();
            Assert.True(pointer.IsOverWidget(), "held press that began on the button");

            rig.Pointer.Release();
            rig.Frame();
            Assert.True(pointer.IsOverWidget(), "the release frame still belongs to the widgets");

            rig.Frame();
            Assert.False(pointer.IsOverWidget(), "the pointer is back with the game");

            rig.Pointer.Press(100, 100);   // a press on empty screen is the game's from its first frame
            rig.Frame();
            Assert.False(pointer.IsOverWidget());
            Assert.True(pointer.Pressed);
        }
    }

    [Fact]
    public void Hover_and_pressed_looks_follow_the_pointer()
    {
        var (rig, button, _) = OneButton();
        using (rig)
        {
            rig.Pointer.MoveTo(640, 360);
            rig.Frame();
            Assert.True(button.IsHovered);
            Assert.False(button.IsPressed);
            rig.Pointer.Press(640, 360);
            rig.Frame();
            Assert.True(button.IsPressed);
            rig.Pointer.MoveTo(100, 100);
            rig.Frame();
            Assert.False(button.IsPressed);
            Assert.False(button.IsHovered);
        }
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (rig, button, clicks) = OneButton(rethrow: false);
        using (rig)
        {
            // Drops the recorder that OneButton added; otherwise "click" would be in the list as
            // well. The throwing handler is added first, so "second" proves that the remaining
            // handlers still get their turn.
            button.OnClick.RemoveAllListeners();
            button.OnClick.Add(() => throw new InvalidOperationException("handler broke"));
            button.OnClick.Add(() => clicks.Add("second"));
            rig.Click(640, 360);
            Assert.Equal(["second"], clicks);
            Assert.Contains(rig.Runtime.Log.ErrorLines, l => l.Contains("handler broke"));
        }
    }

    [Fact]
    public void An_icon_that_takes_the_pointer_inside_a_button_clicks_the_button()
    {
        var (rig, button, clicks) = OneButton();
        using (rig)
        {
            var icon = rig.Widget<Image>("Icon", 0, 0, 60, 60, button.Transform);
            icon.Rect.Anchor = new Vector2(0.5f, 0.5f);
            // Images let the pointer through by default; without this the press would reach the
            // button directly and the test would prove nothing about the icon.
            icon.BlocksPointer = true;
            rig.Frame();
            rig.Click(640, 360);
            Assert.Equal(["click"], clicks);
        }
    }
}
