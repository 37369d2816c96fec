/*
 * Checks the icon registry and the sheet it paints: names and ids, what the colour channels hold,
 * the ink box of a shape, and the errors a scene file gets for a bad icon. The tests read texels
 * from UiIcons.Atlas, decode them with DistanceMin and DistanceMax and compare them with the dot's
 * exact distance, length - 0.8. A shape's cell spans -Reach to Reach both ways, with rows running
 * down while the shape's y runs up. Registrations are static, so the test that redraws an icon
 * uses a name of its own.
 */
using System.Numerics;
using Rollmorph.Engine.Tests.Scenes;

namespace Rollmorph.Engine.Tests.UI;

public class UiIconsTests
{
    [Fact]
    public void Icons_are_found_by_name_and_painted_into_their_cells()
    {
        Assert.Equal(TestIcons.Dot, UiIcons.Find("TestDot"));
        Assert.Equal("TestDot", TestIcons.Dot.Name);
        // "None" is a known name that stands for no icon, whereas an unknown name makes TryFind
        // return false and Find throw with the closest name as a hint.
        Assert.True(UiIcons.TryFind("None", out var none) && none.IsNone);
        Assert.False(UiIcons.TryFind("Nothing", out _));
        Assert.Contains("did you mean 'TestDot'", Assert.Throws<ArgumentException>(() => UiIcons.Find("TestDott")).Message);
        Assert.Equal(1.5f, UiIcons.Aspect(TestIcons.Red));
        Assert.Equal(1f, UiIcons.Aspect(UiIcons.Tick));

        var sheet = UiIcons.Atlas;
        // A shape keeps its distance in red: the dot's centre lies inside (0.8 in), its cell's corner far out.
        var dot = UiIcons.Cell(TestIcons.Dot);
        Assert.False(dot.IsPicture);
        // Maps the stored 0..1 back to a distance; u and v are fractions of the whole sheet, not
        // of the cell.
        float Distance(float u, float v) => UiIcons.DistanceMin + (UiIcons.DistanceMax - UiIcons.DistanceMin)
            * sheet.GetPixel((int)(u * sheet.Width), (int)(v * sheet.Height)).R;
        // The true distance here is -0.8, lower than the sheet can hold, so the stored value stops
        // near -0.5.
        Assert.InRange(Distance((dot.U0 + dot.U1) / 2, (dot.V0 + dot.V1) / 2), -0.51f, -0.49f);   // clamped at the sheet's range
        Assert.Equal(UiIcons.DistanceMax, Distance(dot.U0, dot.V0), 2);
        // The dot's edge lies 0.8 right of the centre; in a cell 2 * Reach wide that is 0.8 /
        // Reach / 2 of its width past the middle, where the distance must be about 0.
        float edge = dot.U0 + (dot.U1 - dot.U0) * (0.5f + 0.8f / UiIcons.Reach / 2);
        Assert.InRange(Distance(edge, (dot.V0 + dot.V1) / 2), -0.03f, 0.03f);
        // A picture keeps its colours in its own 3:2 box.
        var red = UiIcons.Cell(TestIcons.Red);
        Assert.True(red.IsPicture);
        // The extents are scaled by the sheet's width and height first, because the 3:2 ratio
        // holds in texels and not in sheet fractions.
        Assert.Equal(1.5f, (red.U1 - red.U0) * sheet.Width / ((red.V1 - red.V0) * sheet.Height), 1);
        var c = sheet.GetPixel((int)((red.U0 + red.U1) / 2 * sheet.Width), (int)((red.V0 + red.V1) / 2 * sheet.Height));
        Assert.Equal(TestIcons.RedColor.R, c.R, 2);
        Assert.Equal(TestIcons.RedColor.B, c.B, 2);
    }

    [Fact]
    public void A_shapes_blue_holds_its_distance_a_shadow_drop_above_so_the_shadow_falls_below_it()
    {
        var sheet = UiIcons.Atlas;
        var dot = UiIcons.Cell(TestIcons.Dot);
        // Rounds instead of cutting off, as a float product just under a whole number would
        // otherwise land one texel short.
        int x0 = (int)MathF.Round(dot.U0 * sheet.Width), y0 = (int)MathF.Round(dot.V0 * sheet.Height);
        float Decode(float b) => UiIcons.DistanceMin + (UiIcons.DistanceMax - UiIcons.DistanceMin) * b;
        int checkedTexels = 0;
        // From the sixth row down the point above lies in the cell.
        for (int y = 5; y < UiIcons.CellSize; y += 3)
            for (int x = 0; x < UiIcons.CellSize; x += 5)
            {
                // The centre of texel (x, y) in the shape's coordinates, with y negated because
                // rows run down.
                var p = new Vector2(((x + 0.5f) / UiIcons.CellSize * 2 - 1) * UiIcons.Reach, -((y + 0.5f) / UiIcons.CellSize * 2 - 1) * UiIcons.Reach);
                // Blue at p must hold the distance of the point ShadowDrop above p, limited to the
                // range the sheet can store.
                float expected = Math.Clamp((p + new Vector2(0, UiIcons.ShadowDrop)).Length() - 0.8f, UiIcons.DistanceMin, UiIcons.DistanceMax);
                var c = sheet.GetPixel(x0 + x, y0 + y);
                // Two steps of the 8-bit distance: the red it is read from is rounded too.
                Assert.True(MathF.Abs(Decode(c.B) - expected) <= 2.01f * (UiIcons.DistanceMax - UiIcons.DistanceMin) / 255,
                    $"texel ({x}, {y}): blue {Decode(c.B)}, the dot's distance above it {expected}");
                checkedTexels++;
            }
        // Makes sure the sampling loops covered enough texels for the check to mean something.
        Assert.True(checkedTexels > 500);
    }

    [Fact]
    public void Registering_a_name_again_keeps_its_id_and_paints_the_sheet_anew()
    {
        var first = UiIcons.Register("TestRedrawn", p => p.Length() - 0.5f);
        // Read between the two registrations, so that the second has an existing sheet to replace.
        var before = UiIcons.Atlas;
        var again = UiIcons.Register("TestRedrawn", p => p.Length() - 0.9f);
        Assert.Equal(first, again);
        Assert.NotSame(before, UiIcons.Atlas);
        Assert.Throws<ArgumentException>(() => UiIcons.Register("None", p => 0));
    }

    [Theory]
    [InlineData("\"TestDott\"", "no icon 'TestDott'", "did you mean 'TestDot'")]
    [InlineData("3", "expected an icon name in quotes", "got the number 3")]
    public void A_scene_file_naming_an_unknown_icon_fails_the_load(string icon, string expected, string alsoExpected)
    {
        using var folder = new ContentFolder();
        // The $$ string fills in only {{icon}} and leaves single JSON braces alone. The value
        // brings its own quotes, so the second case puts a bare number in the file.
        folder.Scene("Hud", $$"""
            {
              "scene": "Hud",
              "objects": [
                { "name": "HUD", "components": [ { "type": "Canvas" } ], "children": [
                  { "name": "Mark", "components": [ { "type": "UiRect", "Size": [60, 60] }, { "type": "Image", "Icon": {{icon}} } ] } ] }
              ]
            }
            """);
        var line = Assert.Single(folder.LoadFails("Hud").Errors);
        Assert.Contains("object 'HUD/Mark': component 'Image': field 'Icon'", line);
        Assert.Contains(expected, line);
        Assert.Contains(alsoExpected, line);
    }
}

public class UiIconInkTests
{
    /// <summary>
    /// Scans the whole cell to show that the box leaves out no texel below the distance, then
    /// limits how much larger it may be. For 0.05 the right side belongs just beyond 0.85; if the
    /// grown disc comes within two texels of the cell's edge, that side must be infinite instead.
    /// </summary>
    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(0.9f)]
    public void A_shapes_ink_box_holds_every_texel_below_the_distance_and_little_more(float below)
    {
        var sheet = UiIcons.Atlas;
        Assert.True(UiIcons.TryInkBounds(TestIcons.Dot, below, out var box));
        var cell = UiIcons.Cell(TestIcons.Dot);
        int x0 = (int)MathF.Round(cell.U0 * sheet.Width), y0 = (int)MathF.Round(cell.V0 * sheet.Height);
        // The width of one texel in the shape's coordinates.
        float texel = 2 * UiIcons.Reach / UiIcons.CellSize;
        int inside = 0;
        for (int y = 0; y < UiIcons.CellSize; y++)
            for (int x = 0; x < UiIcons.CellSize; x++)
            {
                float d = UiIcons.DistanceMin + (UiIcons.DistanceMax - UiIcons.DistanceMin) * sheet.GetPixel(x0 + x, y0 + y).R;
                if (d >= below) continue;
                inside++;
                var p = new Vector2(((x + 0.5f) / UiIcons.CellSize * 2 - 1) * UiIcons.Reach, -((y + 0.5f) / UiIcons.CellSize * 2 - 1) * UiIcons.Reach);
                // A texel's own centre lies a texel inside the box: filtering may reach a point a texel away from it.
                Assert.InRange(p.X, box.X + texel * 0.99f, box.Z - texel * 0.99f);
                Assert.InRange(p.Y, box.Y + texel * 0.99f, box.W - texel * 0.99f);
            }
        // With no texel below the distance, the loop would have asserted nothing.
        Assert.True(inside > 0);
        // The dot is a disc of radius 0.8: its box is that grown by the distance, with a step and two texels spare.
        if (0.8f + below + 2 * texel < UiIcons.Reach) Assert.InRange(box.Z, 0.8f + below, 0.8f + below + UiIcons.DistanceMax / 16 + 2 * texel);
        else Assert.Equal(float.PositiveInfinity, box.Z);
    }

    [Fact]
    public void Pictures_and_distances_past_the_sheets_range_have_no_ink_box()
    {
        // The value is discarded: only the access counts, so that the sheet exists before the
        // bounds are asked for.
        _ = UiIcons.Atlas;
        Assert.False(UiIcons.TryInkBounds(TestIcons.Red, 0.3f, out _));
        // Stored distances are clamped at DistanceMax, so the sheet cannot tell where a larger one
        // would lie.
        Assert.False(UiIcons.TryInkBounds(TestIcons.Dot, UiIcons.DistanceMax * 1.01f, out _));
        Assert.False(UiIcons.TryInkBounds(TestIcons.Dot, 0, out _));
    }
}
