/*
 * Stores extreme life and star counts, loads a scene and measures the text layout of every active
 * label showing one of them. The counts must be saved before the load, and the draw list built
 * before the labels are collected and measured.
 */
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Menus;

/// <summary>The lives and stars pills show any 32-bit count in full, on one line, inside the pill.</summary>
public sealed class CounterPillTests : IDisposable
{
    readonly GameHost game = new();

    [Theory]
    [InlineData(GameLevels.MainScene, int.MinValue)]
    [InlineData(GameLevels.SelectLevelsScene, int.MinValue)]
    [InlineData("GreenRoad1", int.MaxValue)] // a level tops up stars at 0 or fewer, so its widest count is the largest
    public void The_longest_counts_fit_their_pills_on_one_line(string scene, int stars)
    {
        classProcedures.AddFirstBonus(1);
        classProcedures.SaveSafeLife(int.MaxValue);
        classProcedures.SaveSafeStar(stars);
        game.Load(scene);
        game.Runtime.Ui.BuildDrawList();

        // When both counts are int.MaxValue the two strings are equal, and the filter still finds
        // both pills.
        string[] expected = [int.MaxValue.ToString(), stars.ToString()];
        var counts = game.Runtime.Objects
            .Select(o => o.GetComponent<Label>())
            .Where(l => l is not null && l.IsActiveAndEnabled && expected.Contains(l.Text))
            .ToList();
        // Without this check, a scene showing neither count would pass, since the loop below would
        // have nothing to measure.
        Assert.True(counts.Count >= 2, $"{scene}: {counts.Count} counters show the counts");
        foreach (var label in counts)
        {
            var layout = label!.Layout;
            string where = $"{scene}: '{label.GameObject.Name}' under '{label.GameObject.Transform.Parent?.GameObject.Name}'";
            // One line as long as the text means nothing was wrapped or cut: int.MinValue needs
            // all 11 characters.
            Assert.True(layout.Lines.Count == 1 && layout.Lines[0].Length == label.Text.Length, $"{where}: '{label.Text}' is broken over {layout.Lines.Count} lines");
            Assert.True(layout.Width <= label.Box.Width + 0.5f, $"{where}: '{label.Text}' is {layout.Width:F0} px wide in a box of {label.Box.Width:F0}");
        }
    }

    public void Dispose() => game.Dispose();
}
