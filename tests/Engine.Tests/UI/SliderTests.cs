/*
 * Checks how a slider turns pointer positions and values set by code into Value, and when it
 * reports a change. Volume supplies the rig, the slider and a list that records the reports; the
 * caller owns the rig and has to dispose of it.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.UI;

public class SliderTests
{
    // A 400x40 slider centred at (640, 300): the handle travels from x = 460 to x = 820.
    static (UiRig, Slider, List<float>) Volume()
    {
        var rig = new UiRig();
        var slider = rig.Widget<Slider>("Music", 640, 300, 400, 40);
        var values = new List<float>();
        slider.OnValueChanged.Add(values.Add);
        rig.Frame();
        return (rig, slider, values);
    }

    [Fact]
    public void Dragging_sets_the_value_and_reports_each_change()
    {
        var (rig, slider, values) = Volume();
        using (rig)
        {
            // The press at 460 gives 0, the value the slider already has, so it reports nothing.
            // Each step then moves 90 along a travel of 360 and adds 0.25.
            rig.Drag(new Vector2(460, 300), new Vector2(730, 305), steps: 3);
            Assert.Equal(0.75f, slider.Value, 3);
            Assert.Equal([0.25f, 0.5f, 0.75f], values.Select(v => MathF.Round(v, 3)));

            // Past the end the value stops at 1; the pointer may leave the slider while dragging.
            rig.Drag(new Vector2(640, 300), new Vector2(1200, 500), steps: 2);
            Assert.Equal(1f, slider.Value);
            Assert.Equal(1f, values[^1]);
        }
    }

    [Fact]
    public void A_press_moves_the_handle_to_the_pointer()
    {
        var (rig, slider, values) = Volume();
        using (rig)
        {
            // (640 - 460) / 360 = 0.5, and the single report shows that the release adds no second
            // one.
            rig.Click(640, 300);
            Assert.Equal(0.5f, slider.Value, 3);
            Assert.Single(values);
        }
    }

    [Fact]
    public void A_non_interactable_slider_keeps_its_value()
    {
        var (rig, slider, values) = Volume();
        using (rig)
        {
            slider.Interactable = false;
            rig.Drag(new Vector2(460, 300), new Vector2(820, 300));
            Assert.Equal(0f, slider.Value);
            Assert.Empty(values);
        }
    }

    [Fact]
    public void Code_sets_clamp_and_notify_only_on_a_change_unless_asked_not_to()
    {
        var (rig, slider, values) = Volume();
        using (rig)
        {
            // 0.4 is reported once and its repeat is not, 7 is clamped to 1 and reported, NaN
            // reports nothing, and the last call changes the value silently.
            slider.Value = 0.4f;
            slider.Value = 0.4f;
            slider.Value = 7f;
            slider.Value = float.NaN;
            slider.SetValueWithoutNotify(0.2f);
            Assert.Equal([0.4f, 1f], values);
            Assert.Equal(0.2f, slider.Value);
        }
    }
}
