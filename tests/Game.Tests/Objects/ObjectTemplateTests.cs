/*
 * Loads each named level-object template by itself, then reads the animation content as a whole,
 * so that broken content shows up here rather than in the middle of a level test.
 */
using Rollmorph.Engine;
using Rollmorph.Game.Tests.Level;

namespace Rollmorph.Game.Tests.Objects;

/// <summary>The level objects' templates and the animation files load and pass their checks.</summary>
public sealed class ObjectTemplateTests : IDisposable
{
    readonly LevelFixture level = new();

    public void Dispose() => level.Dispose();

    [Theory]
    [InlineData("WindmillTurning")]
    [InlineData("PendulumAxe")]
    [InlineData("RockSlide")]
    [InlineData("BatsZone")]
    [InlineData("WaterChannel")]
    [InlineData("LavaVent")]
    [InlineData("LavaShell")]
    [InlineData("LavaLauncher")]
    [InlineData("SkullShell")]
    [InlineData("Tower")]
    [InlineData("TowerBolt")]
    [InlineData("SlidingRaft")]
    [InlineData("RollingBoulder")]
    [InlineData("Whale")]
    [InlineData("TornadoReveal")]
    public void A_level_object_template_loads(string name)
    {
        var t = SceneFiles.LoadTemplate(level.Runtime, name);
        Assert.Equal(name, t.Name);
    }

    /// <summary>
    /// LoadAll returns how many it read; the floor of 4 keeps an empty or misplaced folder, which
    /// would give 0, from passing.
    /// </summary>
    [Fact]
    public void Every_animation_clip_and_state_machine_of_the_content_folder_reads()
    {
        Assert.True(AnimationLibrary.For(level.Runtime.Content).LoadAll() >= 4);
    }
}
