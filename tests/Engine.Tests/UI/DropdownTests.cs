/*
 * Opens, uses and closes a dropdown with real presses and checks its value, its caption and the
 * open list's hold on the pointer. Languages builds the box plus a button placed where the third
 * row will hang, so a press leaking through the list would show up as a click. The open list is
 * reached through the Ui's OpenDropdown, which is null when no list is open. Each test disposes
 * the rig.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class DropdownTests
{
    // The language list: a 360x70 box centred at (640, 500) with a caption text and flag.
    static (UiRig, Dropdown, List<int>, Button) Languages()
    {
        var rig = new UiRig();
        var dropdown = rig.Widget<Dropdown>("Language", 640, 500, 360, 70);
        // The first two entries share a text and differ only in icon, so text alone can't identify
        // an entry; handlers get the index.
        dropdown.Options = [new("English", TestIcons.Red), new("English", TestIcons.Green), new("Русский", TestIcons.Blue)];
        var text = rig.Widget<Label>("Text", 0, 0, 0, 0, dropdown.Transform);
        var flag = rig.Widget<Image>("Flag", 0, 0, 0, 0, dropdown.Transform);
        dropdown.CaptionText = text;
        dropdown.CaptionImage = flag;
        // Comes after the options and both caption widgets are set, so that the caption shows
        // entry 0.
        dropdown.RefreshShownValue();
        var below = rig.Widget<Button>("Below", 640, 280, 300, 60);   // under the open list's third row
        var chosen = new List<int>();
        dropdown.OnValueChanged.Add(chosen.Add);
        rig.Frame();
        return (rig, dropdown, chosen, below);
    }

    [Fact]
    public void Opening_and_choosing_an_entry_updates_the_caption_and_reports_the_index()
    {
        var (rig, dropdown, chosen, below) = Languages();
        using (rig)
        {
            var clicks = 0;
            below.OnClick.Add(() => clicks++);
            Assert.Equal("English", dropdown.CaptionText!.Text);
            Assert.Equal(TestIcons.Red, dropdown.CaptionImage!.Icon);

            rig.Click(640, 500);
            Assert.True(dropdown.IsOpen);
            // Rows of the box's height hang below it: the third entry's centre.
            var list = dropdown.Runtime.Ui.OpenDropdown!;
            Assert.Same(dropdown, list);
            // The box's bottom edge is 500 - 35 = 465. Going down 14 more units and two and a half
            // rows of 70 gives y = 276, inside the third row and also inside the button below,
            // which spans 250 to 310.
            rig.Click(640, 465 - 6 - 8 - 70 * 2.5f);

            Assert.False(dropdown.IsOpen);
            Assert.Equal(2, dropdown.Value);
            Assert.Equal([2], chosen);
            Assert.Equal("Русский", dropdown.CaptionText.Text);
            Assert.Equal(TestIcons.Blue, dropdown.CaptionImage.Icon);
            Assert.Equal(0, clicks);   // the button under the list never saw the press
        }
    }

    [Fact]
    public void A_press_outside_the_open_list_only_closes_it()
    {
        var (rig, dropdown, chosen, below) = Languages();
        using (rig)
        {
            var clicks = 0;
            below.OnClick.Add(() => clicks++);
            rig.Click(640, 500);
            Assert.True(dropdown.IsOpen);
            Assert.True(rig.Ui.IsOverWidget(new Vector2(50, 50)), "an open list takes every press");

            rig.Click(1100, 100);
            Assert.False(dropdown.IsOpen);
            Assert.Empty(chosen);
            Assert.Equal(0, dropdown.Value);

            // With the list closed, the button gets its presses again.
            rig.Click(640, 280);
            Assert.Equal(1, clicks);
        }
    }

    [Fact]
    public void Hiding_the_list_object_closes_it()
    {
        var (rig, dropdown, _, _) = Languages();
        using (rig)
        {
            rig.Click(640, 500);
            // Hides the object while its list is open; the frame that follows must drop the list.
            dropdown.GameObject.SetActive(false);
            rig.Frame();
            Assert.Null(rig.Ui.OpenDropdown);
        }
    }
}
