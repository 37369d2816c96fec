/*
 * Checks how effect presets are parsed, looked up by name and placed by scene files. Broken JSON
 * goes straight to EffectLibrary.Parse, and bad names go to the library that belongs to a
 * runtime's content. The last test builds a small content folder of its own, with one real preset
 * and two scenes, and loads both scenes through the runtime.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Effects;

public class EffectLibraryTests
{
    /// <summary>
    /// Each case has one fault. A burst is a [time, count] pair, so [2, 5] fires at 2 s in an
    /// effect of 1 s, and [0, 2.5] asks for half a particle. The last case is cut-off JSON, which
    /// must also surface as a FormatException that names the preset.
    /// </summary>
    [Theory]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Sizee": 1 } ] }""", "Sizee")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Colors": ["red"] } ] }""", "'red' is not a colour")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Look": "Dragon" } ] }""", "Look")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Bursts": [[2, 5]] } ] }""", "after the effect's duration")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Lifetime": 0 } ] }""", "Lifetime")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Lifetime": [2, 1] } ] }""", "max below min")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "MaxParticles": 100000 } ] }""", "MaxParticles")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "SizeOverLife": [[1, 0], [0, 1]] } ] }""", "time order")]
    [InlineData("""{ "Duration": 1, "Emitters": [ { "Bursts": [[0, 2.5]] } ] }""", "whole count")]
    [InlineData("""{ "Duration": 0, "Emitters": [ {} ] }""", "Duration")]
    [InlineData("""{ "Duration": 1, "Emitters": [] }""", "has no emitters")]
    [InlineData("""{ "Duration": 1, "Emitters": [ """, "Broken")]
    public void A_broken_preset_is_refused_naming_the_preset_and_the_problem(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => EffectLibrary.Parse("Broken", json));
        Assert.Contains("'Broken'", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    /// <summary>
    /// The two messages tell a well-formed name without a file from a string that is no preset
    /// name, such as a path or an empty one.
    /// </summary>
    [Theory]
    [InlineData("NoSuchEffect", "NoSuchEffect.json does not exist")]
    [InlineData("../scenes/Main", "not an effect preset name")]
    [InlineData("", "not an effect preset name")]
    public void An_unknown_or_malformed_preset_name_is_refused_by_name(string name, string expected)
    {
        using var rt = EffectRuntime.WithScene();
        // Recorded instead of expected by type, since the cases are told apart by message alone.
        var ex = Record.Exception(() => EffectLibrary.For(rt.Content).Get(name));
        Assert.NotNull(ex);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_scene_file_places_an_effect_by_preset_name_and_a_wrong_name_fails_the_load()
    {
        using var folder = new Storage.TempFolder();
        var content = Path.Combine(folder.Path, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "effects"));
        File.Copy(Path.Combine(EffectRuntime.GameContent, "effects", "CFX2_PickupStar.json"), Path.Combine(content, "effects", "CFX2_PickupStar.json"));
        // With two dollar signs, single braces are plain JSON and just {{preset}} is filled in.
        string Scene(string preset) => $$"""
            { "scene": "Level", "objects": [
              { "name": "CFX2_PickupStar", "active": false, "position": [0, 1, 4],
                "components": [ { "type": "ParticleEffect", "Preset": "{{preset}}", "Scale": 1.5 } ] } ] }
            """;
        File.WriteAllText(Path.Combine(content, "scenes", "Level.json"), Scene("CFX2_PickupStar"));
        // One letter short of the preset that was copied, so no file matches it.
        File.WriteAllText(Path.Combine(content, "scenes", "Typo.json"), Scene("CFX2_PickupStr"));

        using var rt = EffectRuntime.WithScene(contentDir: content);
        rt.Scenes.Add("Level", new SceneFileSource("Level"));
        rt.Scenes.Add("Typo", new SceneFileSource("Typo"));
        rt.LoadSceneNow("Level");
        var go = rt.Objects.Single(o => o.Name == "CFX2_PickupStar");
        var fx = go.GetComponent<ParticleEffect>()!;
        Assert.False(go.ActiveSelf);
        // The scene and the library hand out the same preset object, not two parsed from one file.
        Assert.Same(EffectLibrary.For(rt.Content).Get("CFX2_PickupStar"), fx.Preset);
        Assert.Equal(1.5f, fx.Scale);
        go.SetActive(true);
        // No frame has run since the switch-on, so the particles come from the activation itself.
        Assert.True(fx.ParticleCount > 0);

        var error = Assert.Throws<SceneFileException>(() => rt.LoadSceneNow("Typo"));
        Assert.Contains("Preset", error.Message);
        Assert.Contains("CFX2_PickupStr", error.Message);
    }
}
