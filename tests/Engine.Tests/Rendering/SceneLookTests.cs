/*
 * Checks how a scene's settings, kept by name, become a SceneLook. FromSettings converts colour
 * text, float arrays, names and numbers, keeps the defaults of a new SceneLook for what is absent,
 * and logs what it can't use. For hands back one kept look per scene, so changes made to it last.
 */
namespace Rollmorph.Engine.Tests.Rendering;

public class SceneLookTests
{
    [Fact]
    public void A_scenes_settings_set_its_look_and_missing_ones_keep_the_defaults()
    {
        using var rig = new DrawingRig();
        var s = rig.Scene.Settings;
        s["skyHorizonColor"] = "#FF8000";
        s["ambientColor"] = new float[] { 0.1f, 0.2f, 0.3f };
        s["fogMode"] = "exp2";
        s["fogDensity"] = 0.05f;
        s["shadowDistance"] = 25f;
        var look = SceneLook.FromSettings(rig.Scene);
        Assert.Equal(Color.FromBytes(255, 128, 0), look.SkyHorizon);
        // No fog colour is set here, so the fog has to follow the changed horizon, #FF8000, and
        // not a fixed default.
        Assert.Equal(look.SkyHorizon, look.FogColor);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), look.Ambient);
        Assert.Equal(FogMode.ExponentialSquared, look.FogMode);
        Assert.Equal(0.05f, look.FogDensity);
        Assert.Equal(25f, look.ShadowDistance);
        Assert.Equal(new SceneLook().SkyTop, look.SkyTop);
        Assert.Empty(rig.Runtime.Log.ErrorLines);
    }

    [Fact]
    public void Misspelt_look_settings_are_logged_with_a_hint_and_fall_back()
    {
        using var rig = new DrawingRig();
        rig.Scene.Settings["fogDensty"] = 0.5f;
        rig.Scene.Settings["fogMode"] = "thick";
        rig.Scene.Settings["levelGroup"] = "Lava";   // not a look setting: nobody's business here
        var look = SceneLook.FromSettings(rig.Scene);
        Assert.Equal(FogMode.Linear, look.FogMode);
        Assert.Equal(new SceneLook().FogDensity, look.FogDensity);
        var errors = rig.Runtime.Log.ErrorLines.ToList();
        Assert.Contains(errors, e => e.Contains("fogDensty") && e.Contains("did you mean 'fogDensity'"));
        Assert.Contains(errors, e => e.Contains("\"thick\""));
        // One line for the unknown name and one for the bad value; a third would mean that
        // levelGroup was reported too.
        Assert.Equal(2, errors.Count);
    }

    [Fact]
    public void The_look_is_read_once_per_scene_and_can_be_changed_by_scripts()
    {
        using var rig = new DrawingRig();
        var look = SceneLook.For(rig.Scene);
        look.FogEnd = 77;
        Assert.Same(look, SceneLook.For(rig.Scene));
        // A second reading of the settings would lose the 77.
        Assert.Equal(77, SceneLook.For(rig.Scene).FogEnd);
    }
}
