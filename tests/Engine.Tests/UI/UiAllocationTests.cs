/*
 * Runs a busy screen frame after frame and checks that, once warmed up, updating the UI and
 * building its draw list allocate nothing. The local Frame function supplies the input for both
 * the warm-up and the measured run.
 */
using System.Numerics;
using Rollmorph.Tests;

namespace Rollmorph.Engine.Tests.UI;

[Collection(AllocationCollection.Name)]
public class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_hover_drags_and_drawing_allocate_nothing()
    {
        using var rig = new UiRig();
        var window = rig.Widget<Panel>("Window", 640, 360, 900, 600);
        var title = rig.Widget<Label>("Title", 640, 620, 600, 80);
        title.Text = "Настройки";
        var slider = rig.Widget<Slider>("Volume", 640, 400, 400, 40);
        int changes = 0;
        slider.OnValueChanged.Add(_ => changes++);
        var dropdown = rig.Widget<Dropdown>("Language", 640, 250, 360, 70);
        dropdown.Options = [new("English", TestIcons.Red), new("Русский", TestIcons.Blue)];
        var (view, buttons) = ScrollTests.LevelList(rig);
        view.Rect.Position = new Vector2(1100, 360);
        view.Rect.Size = new Vector2(250, 300);
        foreach (var b in buttons) rig.Widget<Label>("Caption", 0, 0, 0, 0, b.Transform).Text = "Уровень";
        for (int i = 0; i < 8; i++) rig.Widget<Image>($"Dot{i}", 100 + 40 * i, 680, 32, 32).Icon = TestIcons.Dot;

        int frame = 0;
        void Frame()
        {
            // Sweep the slider back and forth while held, and the list with the wheel.
            float t = frame++ % 120 / 119f;
            // While t goes from 0 to 1 over 120 frames, x runs from 460 to 820 and back. The press
            // comes on the first of these frames and the release on the last.
            float x = 460 + 360 * (t < 0.5f ? 2 * t : 2 - 2 * t);
            if (frame % 120 == 1) rig.Pointer.Press(x, 400);
            else rig.Pointer.MoveTo(x, 400);
            if (frame % 120 == 0) rig.Pointer.Release();
            if (frame % 30 == 0) rig.Pointer.Scroll(frame % 60 == 0 ? 1 : -1);
            rig.Frame();
            rig.Ui.BuildDrawList();
        }

        // Two full sweeps run first, so that one-time allocations stay out of the count; the 600
        // measured frames are five more sweeps.
        for (int i = 0; i < 240; i++) Frame();
        long allocated = ThreadAllocations.During(() => { for (int i = 0; i < 600; i++) Frame(); });

        // A count of zero would prove little on a screen where nothing moved.
        Assert.True(changes > 100, $"the slider moved ({changes} changes)");
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 600 frames");
    }
}
