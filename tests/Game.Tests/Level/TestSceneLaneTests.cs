using System.Numerics;
using Rollmorph.Engine;
using Xunit.Abstractions;
using static Rollmorph.Game.TypeMaterials;

namespace Rollmorph.Game.Tests.Level;

/// <summary>
/// Runs through the proving ground's lanes on the real content and physics, rolling straight with a
/// held press: the left half of each lane lets its material through (smashing what it smashes), the
/// right half kills it.
/// </summary>
public sealed class TestSceneLaneTests(ITestOutputHelper output) : IDisposable
{
    readonly ContentLevel level = new();
    const float Left = -2.5f, Right = 2.5f, LaneLength = 28f;

    /// <summary>Where each lane starts along the road, and its material (from its gates).</summary>
    static readonly Dictionary<string, (float Z, TypeMaterials Material)> Lanes = new()
    {
        ["Rubber"] = (4, Rubber), ["Stone"] = (32, Stone), ["Iron"] = (60, Iron), ["Lava"] = (88, Lava),
        ["Fire"] = (116, Fire), ["Water"] = (144, TypeMaterials.Water), ["Ice"] = (172, Ice), ["Wood"] = (200, Wood),
        ["Paper"] = (228, Paper), ["Soap"] = (256, Soap), ["Tumbleweed"] = (284, Tumbleweed),
    };

    public static TheoryData<string, bool, float, string[]> Runs => new()
    {
        // lane, left half (lives), start after the lane start (past the gates: the material is given), barriers it smashes
        { "Rubber", true, -1, [] },
        { "Rubber", false, -1, [] },
        { "Stone", true, -1, ["StoneSafe0", "StoneSafe1", "StoneSafe2"] },
        { "Stone", false, -1, [] },
        { "Stone", false, 11, [] },       // past the water: the quicksand
        { "Stone", false, 18.5f, [] },    // past the sand: the bridge gives way
        { "Iron", true, -1, ["IronSafe0", "IronSafe1", "IronSafe2"] },
        { "Iron", false, -1, [] },
        { "Lava", true, -1, ["LavaSafe0", "LavaSafe1"] },
        { "Lava", false, -1, [] },
        { "Fire", true, -1, ["FireSafe0"] },
        { "Fire", false, -1, [] },
        { "Water", true, -1, ["WaterSafe0"] },
        { "Water", false, -1, [] },
        { "Ice", true, -1, [] },
        { "Ice", false, -1, [] },
        { "Wood", true, -1, [] },
        { "Wood", false, -1, [] },
        { "Paper", true, -1, [] },        // over the quicksand and the bridge
        { "Paper", false, -1, [] },
        { "Soap", true, -1, [] },
        { "Soap", false, -1, [] },
        { "Tumbleweed", true, -1, [] },
        { "Tumbleweed", false, -1, [] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Each_lane_lets_its_material_through_on_the_left_and_kills_it_on_the_right(string lane, bool left, float from, string[] smashed)
    {
        var rt = level.Runtime;
        classProcedures.SaveSafeLife(3);
        classProcedures.SetViewTrainingButtons(1);   // a player who has switched the training panels off
        rt.LoadSceneNow("TestScene");
        rt.RunFrames(5);
        var (z0, material) = Lanes[lane];
        var ball = level.Ball!;
        ball.Body!.Position = new Vector3(left ? Left : Right, 0.55f, z0 + from);
        ball.Body.Velocity = new Vector3(0, 0, 4);
        if (from > 0) ball.ChangeBallMaterial(material);
        level.Pointer.Press(640, 360);

        float end = z0 + LaneLength;
        var seen = new HashSet<TypeMaterials>();
        bool through = rt.RunUntil(() =>
        {
            if (level.Ball is not { } b) return true;
            seen.Add(b._TypeMaterial);
            return b.Transform.Position.Z > end;
        }, 30f);
        var last = level.Ball?.Transform.Position;
        output.WriteLine($"{lane} {(left ? "left" : "right")}: {(level.Ball is null ? "died" : $"alive at {last}")} after {rt.Time.TimeSinceStart:F1} s, materials {string.Join(", ", seen)}");
        Assert.True(through, $"the ball stalled at {last}");
        var expected = material == Tumbleweed ? Paper : material;
        Assert.Contains(expected, seen);
        if (left)
        {
            Assert.NotNull(level.Ball);
            foreach (var name in smashed) Assert.Null(rt.Find(name));
            Assert.Equal(3, classProcedures.GetSafeLife());
        }
        else
        {
            Assert.Null(level.Ball);
            Assert.Equal(2, classProcedures.GetSafeLife());
            if (lane == "Stone" && from > 18) Assert.True(rt.FindComponent<ControllerBridge>() is { Collapsing: true });
        }
        level.Pointer.Release();
    }

    public void Dispose() => level.Dispose();
}
