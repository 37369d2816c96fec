/*
 * Checks the boxes that layout computes, in pixels from the bottom left of the screen, and the
 * order in which widgets are drawn. The tests build rects on a canvas, call Layout directly
 * without running a frame, and compare the resulting Box values. Sizes and offsets are set in
 * canvas units, and the canvas scale turns them into pixels; on a 1280x720 screen the two are
 * equal. Stacks and grids place their children and set their own height from them.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Each row gives the screen's width and height, then the expected boxes of the bottom button,
    /// the top right counter, the frame and the caption in the button.
    /// </summary>
    public static TheoryData<float, float, UiBox, UiBox, UiBox, UiBox> Screens => new()
    {
        // 1280x720: one pixel per unit.
        { 1280, 720, new UiBox(510, 40, 260, 90), new UiBox(1060, 640, 200, 60), new UiBox(20, 20, 1240, 680), new UiBox(520, 45, 240, 80) },
        // 2560x1440: everything twice as big, same places.
        { 2560, 1440, new UiBox(1020, 80, 520, 180), new UiBox(2120, 1280, 400, 120), new UiBox(40, 40, 2480, 1360), new UiBox(1040, 90, 480, 160) },
        // A wide 1920x720: the height limits the scale to 1; anchored boxes follow the edges.
        { 1920, 720, new UiBox(830, 40, 260, 90), new UiBox(1700, 640, 200, 60), new UiBox(20, 20, 1880, 680), new UiBox(840, 45, 240, 80) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_boxes_keep_their_place_and_scale_with_the_screen(float w, float h, UiBox bottomButton, UiBox topRight, UiBox framed, UiBox inButton)
    {
        using var rig = new UiRig(w, h);
        // Anchor and pivot are both at the bottom centre. At 1280 wide, x is 640 - 130 = 510 and y
        // is the offset of 40.
        var button = rig.Box("Play", new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(260, 90), pivot: new Vector2(0.5f, 0));
        var caption = rig.Runtime.ActiveScene.CreateObject("Caption", button.Transform).AddComponent<UiRect>();
        // On a rect that stretches with its parent, Size is added to the parent's size: 260 - 20 =
        // 240 by 90 - 10 = 80, centred at (520, 45).
        caption.Size = new Vector2(-20, -10);   // fills the button less 10 and 5 units a side
        // The pivot is the top right corner, so the offset pulls that corner inwards: 1280 - 20 -
        // 200 = 1060 and 720 - 20 - 60 = 640.
        var counter = rig.Box("Stars", Vector2.One, new Vector2(-20, -20), new Vector2(200, 60), pivot: Vector2.One);
        var frame = rig.Runtime.ActiveScene.CreateObject("Frame", rig.Canvas.Transform).AddComponent<UiRect>();
        frame.Size = new Vector2(-40, -40);

        rig.Ui.Layout();

        Assert.Equal(bottomButton, button.GetComponent<UiRect>()!.Box);
        Assert.Equal(topRight, counter.GetComponent<UiRect>()!.Box);
        Assert.Equal(framed, frame.Box);
        Assert.Equal(inButton, caption.Box);
    }

    /// <summary>
    /// Scales are relative to 1280x720. For 2560x1080 the width gives 2 and the height 1.5, and Fit
    /// takes the smaller. For 1024x768 the width gives 0.8 and the height about 1.07, so Fit takes
    /// 0.8. ConstantPixelSize ignores the screen.
    /// </summary>
    [Theory]
    [InlineData(UiScaleMode.Fit, 2560, 1080, 1.5f)]
    [InlineData(UiScaleMode.MatchHeight, 2560, 1080, 1.5f)]
    [InlineData(UiScaleMode.MatchWidth, 2560, 1080, 2f)]
    [InlineData(UiScaleMode.Fit, 1024, 768, 0.8f)]
    [InlineData(UiScaleMode.ConstantPixelSize, 3840, 2160, 1f)]
    public void Scale_modes(UiScaleMode mode, float w, float h, float scale)
    {
        using var rig = new UiRig(w, h);
        rig.Canvas.ScaleMode = mode;
        var label = rig.Widget<Label>("L", 0, 0, 100, 50);
        rig.Ui.Layout();
        Assert.Equal(scale, rig.Canvas.Scale, 4);
        Assert.Equal(100 * scale, label.Box.Width, 3);
    }

    [Fact]
    public void A_stack_places_children_top_down_and_fits_its_height()
    {
        using var rig = new UiRig();
        // The height starts at 0, so the height checked below can only come from the stack.
        var list = rig.Box("List", new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(300, 0), pivot: new Vector2(0.5f, 1));
        var stack = list.AddComponent<UiStack>();
        stack.Spacing = 10;
        stack.Padding = new Vector4(5, 5, 8, 12);   // left, right, top, bottom
        var a = rig.Box("A", Vector2.Zero, Vector2.Zero, new Vector2(0, 50), list.Transform);
        // At 500 units tall, a hidden child that still took up space would spoil every figure
        // below.
        var hidden = rig.Box("Hidden", Vector2.Zero, Vector2.Zero, new Vector2(0, 500), list.Transform);
        hidden.SetActive(false);
        var b = rig.Box("B", Vector2.Zero, Vector2.Zero, new Vector2(0, 60), list.Transform);
        var c = rig.Box("C", Vector2.Zero, Vector2.Zero, new Vector2(0, 70), list.Transform);

        rig.Ui.Layout();

        // 8 + 50 + 10 + 60 + 10 + 70 + 12 = 220 tall, hanging 100 below the top edge.
        Assert.Equal(new UiBox(490, 400, 300, 220), list.GetComponent<UiRect>()!.Box);
        // The list's top is 720 - 100 = 620. A starts 8 lower and is 50 tall, so its bottom is
        // 562; B ends at 562 - 10 - 60 = 492 and C at 492 - 10 - 70 = 412. The width is 300 less 5
        // on each side.
        Assert.Equal(new UiBox(495, 562, 290, 50), a.GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(495, 492, 290, 60), b.GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(495, 412, 290, 70), c.GetComponent<UiRect>()!.Box);
    }

    [Fact]
    public void A_grid_fills_rows_by_width_and_centres_a_short_last_row()
    {
        using var rig = new UiRig();
        var area = rig.Box("Levels", new Vector2(0, 1), Vector2.Zero, new Vector2(340, 0), pivot: new Vector2(0, 1));
        var grid = area.AddComponent<UiGrid>();
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(10, 10);
        // The cells have no size of their own; the grid gives them CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => rig.Box($"L{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, area.Transform)).ToArray();

        rig.Ui.Layout();

        // Three 100-unit cells fit in 340; two rows; the second row's two cells are centred.
        Assert.Equal(210, area.GetComponent<UiRect>()!.Box.Height);
        // Three cells and two gaps take 320 of 340, which leaves 10 on each side. A fourth cell
        // would need 430.
        Assert.Equal(new UiBox(10, 620, 100, 100), cells[0].GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(230, 620, 100, 100), cells[2].GetComponent<UiRect>()!.Box);
        // Two cells and a gap take 210, so the short row starts at (340 - 210) / 2 = 65. Its
        // bottom is 620 - 10 - 100 = 510.
        Assert.Equal(new UiBox(65, 510, 100, 100), cells[3].GetComponent<UiRect>()!.Box);
        Assert.Equal(new UiBox(175, 510, 100, 100), cells[4].GetComponent<UiRect>()!.Box);
    }

    [Fact]
    public void Draw_order_is_hierarchy_order_and_canvas_sort_order()
    {
        using var rig = new UiRig();
        var back = rig.Widget<Panel>("Back", 640, 360, 400, 300);
        var child = rig.Widget<Panel>("Child", 0, 0, 100, 100, back.Transform);
        child.Rect.Anchor = new Vector2(0.5f, 0.5f);
        var front = rig.Widget<Panel>("Front", 640, 360, 200, 200);
        var overlay = rig.Runtime.ActiveScene.CreateObject("Overlay").AddComponent<Canvas>();
        overlay.SortOrder = 5;
        var top = rig.Widget<Panel>("Top", 640, 360, 50, 50, overlay.Transform);
        var behindAll = rig.Runtime.ActiveScene.CreateObject("Behind").AddComponent<Canvas>();
        // This canvas is created last yet must be drawn first, so sort order outranks creation
        // order.
        behindAll.SortOrder = -1;
        var bottom = rig.Widget<Panel>("Bottom", 640, 360, 600, 600, behindAll.Transform);
        // Without shadows each panel adds a single box to the draw list, which keeps the expected
        // order to five entries.
        foreach (var p in new[] { back, child, front, top, bottom }) { p.Shadow = false; p.Color = Color.White; }

        var list = rig.Ui.BuildDrawList();

        // The panels all differ in width, so the width identifies each one in the list.
        var order = Enumerable.Range(0, list.Count).Select(i => list[i]).Where(c => c.Kind == UiDrawKind.Box).Select(c => c.Box.Width).ToArray();
        // The canvas at -1 comes first (600), then the rig's own canvas with parent, child and
        // later sibling (400, 100, 200), and last the canvas at 5 (50).
        Assert.Equal(new float[] { 600, 400, 100, 200, 50 }, order);
    }
}
