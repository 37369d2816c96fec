/*
 * Checks how the UI layout turns units into pixels under the player's scale, window fitting and
 * flow rows. Each test builds its own UiRig, sets scales, sizes or fit options, then calls
 * Ui.Layout() itself, because no frame is run before the boxes and scales are read. A later change
 * to UiScale or Size therefore needs another Layout() before it shows.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

/// <summary>The player's UI scale, windows that keep inside the screen, and the flow layout that stacks groups when narrow.</summary>
public class UiScaleTests
{
    /// <summary>
    /// The smaller of the two screen-to-reference ratios wins. For 800x600 at 1.25 the reference
    /// shrinks to 1024x576, which gives 0.78125 by width and about 1.04 by height, so the width
    /// decides.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1f)]
    [InlineData(1280, 720, 1.5f, 1.5f)]
    [InlineData(800, 600, 1.25f, 0.78125f)]   // the width limits: 800 / (1280 / 1.25)
    [InlineData(800, 600, 1.5f, 0.9375f)]
    public void The_ui_scale_divides_the_reference_resolution_and_corner_widgets_grow_about_their_anchors(float w, float h, float ui, float scale)
    {
        using var rig = new UiRig(w, h);
        rig.Ui.UiScale = ui;
        // Anchor and pivot are both the top right corner, so offset and size scale towards it. At
        // 1.5 on 1280x720 the box ends at 1250 and 690 and is 300 wide.
        var counter = rig.Box("Stars", Vector2.One, new Vector2(-20, -20), new Vector2(200, 60), pivot: Vector2.One);
        rig.Ui.Layout();
        Assert.Equal(scale, rig.Canvas.Scale, 4);
        var box = counter.GetComponent<UiRect>()!.Box;
        Assert.Equal(w - 20 * scale, box.Right, 2);
        Assert.Equal(h - 20 * scale, box.Top, 2);
        Assert.Equal(200 * scale, box.Width, 2);
    }

    [Fact]
    public void A_canvas_can_keep_its_size_whatever_the_ui_scale()
    {
        using var rig = new UiRig();
        rig.Ui.UiScale = 1.5f;
        rig.Canvas.FollowsUiScale = false;
        rig.Ui.Layout();
        Assert.Equal(1f, rig.Canvas.Scale, 4);
    }

    [Fact]
    public void A_window_that_would_stick_out_is_drawn_smaller_and_inside_with_its_margins()
    {
        using var rig = new UiRig();
        rig.Ui.UiScale = 1.5f;
        // Unfitted, this would be 1500 by 600 pixels at 1.5. The screen's width alone would allow
        // 1.28 a unit, the height only 1.2, and the smaller is used for both.
        var window = rig.Box("Window", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(1000, 400));
        var rect = window.GetComponent<UiRect>()!;
        rect.FitInParent = true;
        rect.FitMargin = new Vector4(0, 0, 60, 100);   // left, right, top, bottom
        var label = rig.Widget<Label>("Title", 0, 0, 100, 50, window.Transform);
        label.Rect.Anchor = new Vector2(0.5f, 1);
        label.Rect.Pivot = new Vector2(0.5f, 1);
        label.Rect.Position = Vector2.Zero;

        rig.Ui.Layout();

        // The room is 720 less 90 above and 150 below: 480 pixels for 400 units, so 1.2 a unit.
        var box = rect.Box;
        Assert.Equal(1.2f, rect.Scale, 3);
        Assert.Equal(1200, box.Width, 2);
        Assert.Equal(480, box.Height, 2);
        Assert.Equal(150, box.Y, 2);
        Assert.Equal(720 - 90, box.Top, 2);
        // A child takes its window's fitted scale, not the canvas's 1.5, so 100 units become 120
        // pixels rather than 150.
        Assert.Equal(1.2f, label.Rect.Scale, 3);
        Assert.Equal(120, label.Box.Width, 2);

        // At 100 % it fits: nothing changes.
        rig.Ui.UiScale = 1f;
        rig.Ui.Layout();
        Assert.Equal(1f, rect.Scale, 3);
        // The centre lies at (640, 360 + 40), so the box starts at 640 - 500 and 400 - 200.
        Assert.Equal(new UiBox(140, 200, 1000, 400), rect.Box);
    }

    [Fact]
    public void A_window_that_resizes_keeps_the_scale_and_its_body_scrolls()
    {
        using var rig = new UiRig();
        rig.Ui.UiScale = 1.5f;
        var window = rig.Box("Window", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 640));
        var rect = window.GetComponent<UiRect>()!;
        rect.FitInParent = true;
        // With this set, the box gives way instead of the scale: margins of 20 units are 30 pixels
        // a side, which leaves 1220 by 660.
        rect.FitResizes = true;
        rect.FitMargin = new Vector4(20, 20, 20, 20);
        var body = rig.Runtime.ActiveScene.CreateObject("Body", window.Transform);
        // The negative size makes the body 40 units smaller than its window: 660 - 60 = 600 pixels
        // high. The content's 900 pixels then overrun it by 300, the scroll range.
        body.AddComponent<UiRect>().Size = new Vector2(-40, -40);
        var view = body.AddComponent<ScrollView>();
        var content = rig.Box("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 600), body.Transform, new Vector2(0.5f, 1));
        view.Content = content.GetComponent<UiRect>();

        rig.Ui.Layout();

        Assert.Equal(new UiBox(30, 30, 1220, 660), rect.Box);
        Assert.Equal(1.5f, rect.Scale, 3);
        Assert.Equal(900, content.GetComponent<UiRect>()!.Box.Height, 2);
        Assert.Equal(900 - 600, view.RangePx, 2);
    }

    [Fact]
    public void A_flow_puts_groups_side_by_side_when_they_fit_and_stacks_them_when_not()
    {
        using var rig = new UiRig();
        var area = rig.Box("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1160, 0), pivot: new Vector2(0.5f, 1));
        var flow = area.AddComponent<UiFlow>();
        flow.Spacing = new Vector2(20, 10);
        var general = rig.Box("General", Vector2.Zero, Vector2.Zero, new Vector2(600, 300), area.Transform);
        var controls = rig.Box("Controls", Vector2.Zero, Vector2.Zero, new Vector2(500, 400), area.Transform);

        rig.Ui.Layout();
        // One row of 600 + 20 + 500, centred in 1160, as tall as the taller.
        Assert.Equal(400, area.GetComponent<UiRect>()!.Box.Height, 2);
        // The area starts at 640 - 580 = 60, and the row of 1120 leaves 20 free on either side.
        // Both groups hang from the top at 720, so their bottoms differ.
        Assert.Equal(new UiBox(80, 420, 600, 300), general.GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(700, 320, 500, 400), controls.GetComponent<UiRect>()!.Box);

        // The row of 1120 no longer fits, so each group is centred on a row of its own. The second
        // one's bottom is 420 - 10 - 400 = 10.
        area.GetComponent<UiRect>()!.Size = new Vector2(900, 0);
        rig.Ui.Layout();
        Assert.Equal(300 + 10 + 400, area.GetComponent<UiRect>()!.Box.Height, 2);
        Assert.Equal(new UiBox(340, 420, 600, 300), general.GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(390, 10, 500, 400), controls.GetComponent<UiRect>()!.Box);
    }

    /// <summary>
    /// A flow that stretches a lone child: side by side nothing stretches; once stacked, the pictures'
    /// column takes the whole width and its own flow puts the two pictures side by side.
    /// </summary>
    [Fact]
    public void A_flow_stretches_a_child_left_alone_on_its_row_so_its_own_flow_can_spread()
    {
        using var rig = new UiRig();
        var area = rig.Box("Content", new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1000, 0), pivot: new Vector2(0.5f, 1));
        var flow = area.AddComponent<UiFlow>();
        flow.Spacing = new Vector2(20, 10);
        flow.StretchAlone = true;
        // At 300 units the column has no room for two pictures and a gap, so its inner flow stacks
        // them until the column is stretched.
        var pictures = rig.Box("Pictures", Vector2.Zero, Vector2.Zero, new Vector2(300, 0), area.Transform);
        pictures.AddComponent<UiFlow>().Spacing = new Vector2(20, 10);
        var first = rig.Box("First", Vector2.Zero, Vector2.Zero, new Vector2(300, 200), pictures.Transform);
        var second = rig.Box("Second", Vector2.Zero, Vector2.Zero, new Vector2(300, 200), pictures.Transform);
        var text = rig.Box("Text", Vector2.Zero, Vector2.Zero, new Vector2(500, 300), area.Transform);
        UiBox Box(GameObject go) => go.GetComponent<UiRect>()!.Box;

        rig.Ui.Layout();
        // 300 + 20 + 500 fit 1000: one row, the pictures stacked in their column (410 high), nothing stretched.
        Assert.Equal(300, Box(pictures).Width, 2);
        Assert.Equal(410, Box(area).Height, 2);
        Assert.Equal(Box(first).X, Box(second).X, 2);

        // The 820 units of both children do not fit in 700. The stretched column has room for 300
        // + 20 + 300, so its height falls from 410 to 200, and the outer height must follow from
        // the new value.
        area.GetComponent<UiRect>()!.Size = new Vector2(700, 0);
        rig.Ui.Layout();
        // Stacked: each alone on its row and 700 wide; the pictures now stand side by side, 200 high.
        Assert.Equal(new UiBox(290, 520, 700, 200), Box(pictures));
        Assert.Equal(Box(first).Y, Box(second).Y, 2);
        Assert.Equal(700, Box(text).Width, 2);
        Assert.Equal(200 + 10 + 300, Box(area).Height, 2);
    }
}
