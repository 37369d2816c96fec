/*
 * Checks that particle looks are found by name, can be registered with one or more frames, and are
 * reported clearly when a preset names a wrong one. The looks are kept by the static
 * ParticleSprites, so one registered here is there for the whole test process. Presets reach them
 * through EffectLibrary, which puts the preset, the emitter and the field in front of the problem.
 */
using System.Numerics;

namespace Rollmorph.Engine.Tests.Effects;

/// <summary>Particle looks by name: the engine's own, one registered the way the game registers its sprites, and a wrong name in a preset.</summary>
public class ParticleLookTests
{
    public static readonly TheoryData<string> BuiltIn = new("Glow", "Spark", "Smoke", "Star", "Bubble", "Droplet", "Flame", "Chunk", "Ring", "Twinkle");

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void The_engine_looks_are_found_by_their_names(string name)
    {
        var shape = ParticleSprites.Find(name);
        Assert.Equal(name, shape.Name);
        Assert.Equal(1, ParticleSprites.FrameCount(shape));
        // The static field of the same name must hold a value that prints as that name, which ties
        // the field to its registered look.
        Assert.Equal(name, typeof(ParticleShape).GetField(name)!.GetValue(null)!.ToString());
        // A ParticleShape left at its default value is therefore a real look.
        Assert.Equal(ParticleShape.Glow, default(ParticleShape));
    }

    /// <summary>
    /// Leaves the pixel untouched; it serves as a frame that differs from Dot.
    /// </summary>
    static void Blank(Vector2 p, ref SpritePixel px) { }
    static void Dot(Vector2 p, ref SpritePixel px) => px.Over(Color.White, SpriteArt.Fill(Sdf.Circle(p, Vector2.Zero, 0.5f)));

    [Fact]
    public void A_registered_look_is_named_by_presets_and_keeps_its_handle_when_registered_again()
    {
        var first = ParticleSprites.Register("TestMoth", Color.Black, Blank);
        var moth = ParticleSprites.Register("TestMoth", Color.Black, Dot, Blank);
        // Registering again replaces the frames, now two instead of one, but handles given out
        // earlier stay valid.
        Assert.Equal(first, moth);
        Assert.Equal(2, ParticleSprites.FrameCount(moth));
        Assert.Contains("TestMoth", ParticleSprites.Names);
        Assert.NotEqual(ParticleSprites.Cell(moth, 0), ParticleSprites.Cell(moth, 1));
        // Frame 2 of a two-frame look comes round to frame 0 again.
        Assert.Equal(ParticleSprites.Cell(moth, 0), ParticleSprites.Cell(moth, 2));

        var preset = EffectLibrary.Parse("Moths", """{ "Duration": 1, "Emitters": [ { "Name": "moths", "Look": "TestMoth", "Bursts": [[0, 3]] } ] }""");
        Assert.Equal(moth, preset.Emitters[0].Look);
        Assert.Throws<ArgumentException>(() => ParticleSprites.Register("TestEmpty", Color.Black));
    }

    /// <summary>
    /// An emitter is reported by its name, or by its place counted from 1 if it has none. A near
    /// miss such as 'Smok' gets a suggestion and 'Dragon' does not. The expected lists stop early,
    /// so looks registered later do not upset them.
    /// </summary>
    [Theory]
    [InlineData("""{ "Emitters": [ { "Name": "dust" }, { "Name": "puffs", "Look": "Smok" } ] }""", "emitter 'puffs': field 'Look': no particle look 'Smok' (did you mean 'Smoke'?); known: Glow, Spark, Smoke")]
    [InlineData("""{ "Emitters": [ { "Name": "dust" }, { "Look": "Dragon" } ] }""", "emitter 2: field 'Look': no particle look 'Dragon'; known: Glow")]
    [InlineData("""{ "Emitters": [ { "Name": "sparks", "Look": 3 } ] }""", "emitter 'sparks': field 'Look': A look is given by name")]
    public void A_preset_naming_an_unknown_look_fails_naming_the_emitter_and_the_field(string json, string expected)
    {
        var ex = Assert.Throws<FormatException>(() => EffectLibrary.Parse("Broken", json));
        Assert.Contains("Effect preset 'Broken': " + expected, ex.Message);
    }

    [Fact]
    public void A_library_preset_that_fails_names_its_file()
    {
        using var folder = new Storage.TempFolder();
        Directory.CreateDirectory(Path.Combine(folder.Path, "effects"));
        File.WriteAllText(Path.Combine(folder.Path, "effects", "Puff.json"), """{ "Emitters": [ { "Name": "puff", "Look": "Smoek" } ] }""");
        var ex = Assert.Throws<FormatException>(() => EffectLibrary.For(new ContentLoader(folder.Path)).Get("Puff"));
        // Parse knows just the preset's name; loading through the library adds the file's path
        // within the content folder.
        Assert.StartsWith("Effect preset 'Puff' (effects/Puff.json): emitter 'puff': field 'Look'", ex.Message);
    }
}
