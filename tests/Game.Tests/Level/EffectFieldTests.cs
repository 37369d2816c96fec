/*
 * Checks how a ControllerFX resolves its effect fields, once for a spawner in a loaded level and
 * once for a spawner copied from a template. The fixture's callback prepares the scene object for
 * the first case, and both tests need the level loaded before they use its runtime.
 */
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Level;

/// <summary>The effects spawner's designer fields: a scene may still point an effect at an object of its own.</summary>
public sealed class EffectFieldTests : IDisposable
{
    /// <summary>
    /// The object starts inactive, so finding it active later shows that the effect call switched
    /// it on.
    /// </summary>
    readonly LevelFixture level = new(s =>
    {
        var fx = s.Runtime.Objects.First(o => o.Name == ControllerFX.TemplateName).GetComponent<ControllerFX>()!;
        var own = s.CreateObject("OwnSplash");
        own.SetActive(false);
        fx._CFX2_Big_Splash = own;
    });

    public void Dispose() => level.Dispose();

    [Fact]
    public void An_effect_set_through_its_field_takes_the_place_of_the_child_of_that_name()
    {
        classProcedures.SaveSafeLife(3);
        level.Load();
        level.Fx.Set_CFX2_Big_Splash(new Vector3(3, 0, 0));
        var own = level.Runtime.Find("OwnSplash")!;
        Assert.True(own.ActiveSelf);
        Assert.Equal(3f, own.Transform.Position.X);
        Assert.Same(own, level.Fx._CFX2_Big_Splash);
        Assert.False(level.Runtime.Objects.Single(o => o.Name == "CFX2_Big_Splash").ActiveSelf);
    }

    [Fact]
    public void A_copy_of_a_spawner_points_its_fields_at_its_own_objects()
    {
        var template = new Template("Spawner");
        var fx = template.Root.AddComponent<ControllerFX>();
        var mine = template.CreateChild("Mine");
        fx._CFX2_RockHit = [mine];
        classProcedures.SaveSafeLife(3);
        level.Load();
        // Mine is the template's one child, hence GetChild(0) in the copy. A field still holding
        // the template's own object would fail the reference check.
        var copy = level.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var copied = copy.GetComponent<ControllerFX>()!;
        Assert.Same(copy.Transform.GetChild(0).GameObject, Assert.Single(copied._CFX2_RockHit));
    }
}
