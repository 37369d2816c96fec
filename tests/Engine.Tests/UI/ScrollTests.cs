/*
 * Checks that a scroll view follows drags, flicks, the wheel and a linked scroll bar, and that a
 * button inside it tells a tap from a drag. LevelList builds the list these tests share; a frame
 * must run after it before the buttons' boxes are read. Value is 1 at the top and 0 at the bottom,
 * so with 590 to scroll, pulling the content up by d lowers Value by d / 590.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>
    /// A 400x300 view centred at (640, 360) (y 210..510) over a stack of ten 80-unit level buttons
    /// 10 apart (890 tall: 590 to scroll), with a linked scroll bar at its right.
    /// </summary>
    internal static (ScrollView View, Button[] Buttons) LevelList(UiRig rig, ScrollBar? bar = null)
    {
        var view = rig.Widget<ScrollView>("Levels", 640, 360, 400, 300);
        view.Inertia = false;   // positions right after a drag; gliding has its own test
        var content = rig.Runtime.ActiveScene.CreateObject("Content", view.Transform).AddComponent<UiRect>();
        // Stretched across the view's width and hung from its top edge, the content grows
        // downwards with its children: 10 * 80 + 9 * 10 = 890.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.GameObject.AddComponent<UiStack>().Spacing = 10;
        view.Content = content;
        var buttons = new Button[10];
        for (int i = 0; i < buttons.Length; i++)
        {
            var go = rig.Box($"Level{i + 1}", Vector2.Zero, Vector2.Zero, new Vector2(0, 80), content.Transform);
            buttons[i] = go.AddComponent<Button>();
        }
        if (bar is not null) view.VerticalScrollBar = bar;
        return (view, buttons);
    }

    [Fact]
    public void Dragging_on_a_button_inside_scrolls_the_list_instead_of_clicking()
    {
        using var rig = new UiRig();
        var (view, buttons) = LevelList(rig);
        int clicks = 0;
        buttons[0].OnClick.Add(() => clicks++);
        rig.Frame();
        var start = buttons[0].Box.Center;

        rig.Drag(start, start + new Vector2(0, 295), steps: 5);   // pull the content up by half its range

        Assert.Equal(0, clicks);
        Assert.Equal(0.5f, view.Value, 2);
        // Box.Y is the bottom edge: the first button starts at 510 - 80 = 430 and rises with the
        // content by 295, to 725.
        Assert.Equal(510 + 295 - 80, buttons[0].Box.Y, 1);
    }

    [Fact]
    public void A_flick_glides_on_after_the_release_and_comes_to_rest()
    {
        using var rig = new UiRig();
        var (view, buttons) = LevelList(rig);
        // LevelList turns gliding off, so it is switched back on here. The drag itself accounts
        // for 120 / 590, about 0.2 of the range; the change after the release has to come from the
        // glide.
        view.Inertia = true;
        rig.Frame();
        var start = buttons[0].Box.Center;
        rig.Drag(start, start + new Vector2(0, 120), steps: 3);
        float atRelease = view.Value;
        rig.Frame(5);
        Assert.True(view.Value < atRelease - 0.05f, $"still gliding: {atRelease} -> {view.Value}");
        rig.Frame(180);
        float rest = view.Value;
        // Equal values ten frames apart show that the list has stopped, not merely slowed down.
        rig.Frame(10);
        Assert.Equal(rest, view.Value);
        Assert.InRange(rest, 0f, 1f);
    }

    [Fact]
    public void A_short_tap_on_a_button_inside_still_clicks()
    {
        using var rig = new UiRig();
        var (_, buttons) = LevelList(rig);
        int clicks = 0;
        buttons[1].OnClick.Add(() => clicks++);
        rig.Frame();
        var p = buttons[1].Box.Center;
        rig.Click(p.X, p.Y, p.X + 3, p.Y - 4);   // a few pixels of jitter
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_locked_level_button_inside_still_lets_the_list_scroll()
    {
        using var rig = new UiRig();
        var (view, buttons) = LevelList(rig);
        buttons[0].Interactable = false;
        rig.Frame();
        var start = buttons[0].Box.Center;
        // 118 / 590 = 0.2, so Value falls from 1 to 0.8 even though the press lands on a disabled
        // button.
        rig.Drag(start, start + new Vector2(0, 118), steps: 4);
        Assert.Equal(0.8f, view.Value, 2);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        using var rig = new UiRig();
        var (view, _) = LevelList(rig);
        rig.Frame();
        rig.Pointer.MoveTo(640, 360);
        rig.Pointer.Scroll(-2);   // two notches towards the player: down the list
        rig.Frame();
        // Each notch moves 90 units, so two of them take Value to 1 - 180 / 590, about 0.695.
        Assert.Equal(1f - 2 * 90f / 590f, view.Value, 3);

        // This point is outside the view, which covers x 440..840 and y 210..510, so the wheel
        // must leave the list alone.
        rig.Pointer.MoveTo(100, 100);
        rig.Pointer.Scroll(-2);
        rig.Frame();
        Assert.Equal(1f - 2 * 90f / 590f, view.Value, 3);
    }

    [Fact]
    public void A_linked_bar_and_its_view_follow_each_other()
    {
        using var rig = new UiRig();
        var bar = rig.Widget<ScrollBar>("Bar", 870, 360, 24, 300);
        var barValues = new List<float>();
        bar.OnValueChanged.Add(barValues.Add);
        var (view, buttons) = LevelList(rig, bar);
        rig.Frame();
        Assert.Equal(1f, bar.Value);
        // The handle fills the same share of the bar as the view shows of the content, about
        // 0.337.
        Assert.Equal(300f / 890f, bar.HandleSize, 3);

        bar.Value = 0.25f;   // the game restores a stored scroll position
        rig.Frame();
        Assert.Equal(0.25f, view.Value);
        Assert.Equal(510 - 80 + 0.75f * 590, buttons[0].Box.Y, 1);

        // At 0.25 the content has moved up by 442.5, which puts the sixth button at y
        // 422.5..502.5, inside the view, while the first is above it and out of reach. The drag of
        // 147.5 is a quarter of 590 and so adds 0.25.
        var start = buttons[5].Box.Center;
        rig.Drag(start, start - new Vector2(0, 147.5f), steps: 2);   // pull down: back towards the top
        Assert.Equal(0.5f, view.Value, 2);
        Assert.Equal(view.Value, bar.Value);
        Assert.Equal(view.Value, barValues[^1]);   // the bar tells its listeners when the view moves
    }

    [Fact]
    public void Dragging_the_bar_handle_scrolls_the_view()
    {
        using var rig = new UiRig();
        var bar = rig.Widget<ScrollBar>("Bar", 870, 360, 24, 300);
        var (view, _) = LevelList(rig, bar);
        rig.Frame();
        var handle = bar.HandleBox(bar.Box);
        // The handle can move only through the height it does not fill, so half of this travel,
        // not half the bar, is half the range.
        float travel = bar.Box.Height - handle.Height;
        rig.Drag(handle.Center, handle.Center - new Vector2(0, travel / 2), steps: 3);
        Assert.Equal(0.5f, bar.Value, 2);
        Assert.Equal(bar.Value, view.Value);
    }
}
