/*
 * Checks which widget, if any, lies under a screen point. Each test places widgets, runs a frame
 * so that they have boxes, and then asks the Ui directly, without pressing anything. IsOverWidget
 * tells whether something takes the pointer, and WidgetAt tells which widget it is. Coordinates
 * start at the bottom left with y going up, and rig.Widget takes the centre of a box.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The button's box runs from x 510 to 770 and y 40 to 130. Left and bottom edges count as
    /// inside, right and top edges don't, so two touching boxes never both claim a point.
    /// </summary>
    [Theory]
    [InlineData(510, 40, true)]        // bottom-left corner: inside
    [InlineData(769.9f, 129.9f, true)] // just inside the top-right corner
    [InlineData(640, 85, true)]
    [InlineData(509.9f, 60, false)]    // just left of the left edge
    [InlineData(770, 60, false)]       // the right edge belongs to the next box
    [InlineData(600, 130, false)]      // the top edge likewise
    [InlineData(600, 39.9f, false)]
    public void Over_widget_only_inside_the_widget(float x, float y, bool over)
    {
        using var rig = new UiRig();
        rig.Widget<Button>("Play", 640, 85, 260, 90);
        rig.Frame();
        Assert.Equal(over, rig.Runtime.Pointer.WidgetHitTest!.IsOverWidget(new Vector2(x, y)));
    }

    [Fact]
    public void Inactive_objects_switched_off_widgets_and_pass_through_widgets_are_not_hit()
    {
        using var rig = new UiRig();
        var hiddenPanel = rig.Widget<Panel>("Store", 200, 200, 100, 100);
        var offButton = rig.Widget<Button>("Off", 400, 200, 100, 100);
        var label = rig.Widget<Label>("Stars", 600, 200, 100, 100);
        var image = rig.Widget<Image>("Heart", 800, 200, 100, 100);
        var blockingLabel = rig.Widget<Label>("Banner", 1000, 200, 100, 100);
        blockingLabel.BlocksPointer = true;
        var insideHidden = rig.Widget<Button>("Inside", 0, 0, 50, 50, hiddenPanel.Transform);
        // Centres the child on its panel at (200, 200), so the check there covers both.
        insideHidden.Rect.Anchor = new Vector2(0.5f, 0.5f);
        // Only the panel is switched off; the child must go unhit because its parent is inactive.
        hiddenPanel.GameObject.SetActive(false);
        offButton.Enabled = false;
        rig.Frame();

        Assert.False(rig.Ui.IsOverWidget(new Vector2(200, 200)), "a switched-off panel and its children");
        Assert.False(rig.Ui.IsOverWidget(new Vector2(400, 200)), "a switched-off button component");
        Assert.False(rig.Ui.IsOverWidget(new Vector2(600, 200)), "a label lets the pointer through");
        Assert.False(rig.Ui.IsOverWidget(new Vector2(800, 200)), "an image lets the pointer through");
        Assert.True(rig.Ui.IsOverWidget(new Vector2(1000, 200)), "a label that asks to take the pointer");

        // Switched off after the frame's layout: no longer hit even before the next layout.
        blockingLabel.GameObject.SetActive(false);
        Assert.False(rig.Ui.IsOverWidget(new Vector2(1000, 200)));
    }

    [Fact]
    public void The_topmost_widget_is_hit_children_over_parents_later_siblings_over_earlier()
    {
        using var rig = new UiRig();
        var window = rig.Widget<Panel>("Window", 640, 360, 600, 400);
        var ok = rig.Widget<Button>("Ok", 0, 0, 200, 80, window.Transform);
        ok.Rect.Anchor = new Vector2(0.5f, 0.5f);
        var popup = rig.Widget<Panel>("Popup", 700, 360, 100, 100);
        rig.Frame();

        // The window spans x 340 to 940, the button 540 to 740 and the popup 650 to 750. So x =
        // 400 meets only the window, 600 the window and the button, and 700 all three. There the
        // popup wins over the button, although the button is nested deeper, because it comes after
        // the whole window.
        Assert.Same(window, rig.Ui.WidgetAt(new Vector2(400, 360)));
        Assert.Same(ok, rig.Ui.WidgetAt(new Vector2(600, 360)));
        Assert.Same(popup, rig.Ui.WidgetAt(new Vector2(700, 360)));
    }

    [Fact]
    public void Content_scrolled_out_of_a_scroll_view_is_not_hit()
    {
        using var rig = new UiRig();
        var (view, buttons) = ScrollTests.LevelList(rig);
        rig.Frame();
        // The list shows its top; the 8th button lies below the viewport's bottom edge.
        var hidden = buttons[7];
        // Makes sure the setup holds: Y is a box's bottom edge, so the 8th button reaches below
        // the view.
        Assert.True(hidden.Box.Y < view.Box.Y);
        var p = hidden.Box.Center;
        Assert.NotSame(hidden, rig.Ui.WidgetAt(p));
        // The first button is in view and must be hit, which rules out a list that takes no hits
        // at all.
        Assert.Same(buttons[0], rig.Ui.WidgetAt(buttons[0].Box.Center));
    }
}
