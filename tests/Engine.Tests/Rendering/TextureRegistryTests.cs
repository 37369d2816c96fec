/*
 * Checks textures made by named generators and textures that are painted late. A generator is
 * registered under a name, then reached through ProceduralTextures.Create or through a recipe;
 * with paintOnDemand the recipe gives a texture that runs its painter at the first need. The
 * registry is static, so each test registers a probe name of its own.
 */
namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>The game registers its texture generators beside the engine's patterns; content names them.</summary>
public class TextureRegistryTests
{
    [Fact]
    public void A_registered_generator_is_listed_made_by_name_and_named_in_hints()
    {
        // The probe passes on the size it is asked for, which is how the width of 32 below shows
        // that the recipe reached it.
        ProceduralTextures.Register("registryProbe", r => ProceduralTextures.Create(new TextureRecipe("checker") { Size = r.Size, Count = 2 }));
        Assert.Contains("registryProbe", ProceduralTextures.Names);
        Assert.True(ProceduralTextures.Exists("registryProbe"));
        Assert.Equal(32, ProceduralTextures.Create("registryProbe", 32).Width);
        Assert.Contains("did you mean 'registryProbe'", Assert.Throws<ArgumentException>(() => ProceduralTextures.Create("registryProbes")).Message);
        Assert.Throws<ArgumentException>(() => ProceduralTextures.Register(" ", r => ProceduralTextures.Create("checker")));
    }
}

/// <summary>Textures of an on-demand generator hold nothing until drawn or read, then the same picture as painted at once.</summary>
public class OnDemandTextureTests
{
    [Fact]
    public void An_on_demand_recipe_paints_when_first_read_with_the_same_picture()
    {
        int painted = 0;
        ProceduralTextures.Register("onDemandProbe", r => { Interlocked.Increment(ref painted); return ProceduralTextures.Create(new TextureRecipe("noise") { Size = r.Size, Seed = 7 }); }, paintOnDemand: true);
        Assert.True(ProceduralTextures.PaintsOnDemand("onDemandProbe"));
        var texture = TextureRecipes.Get(new TextureRecipe("onDemandProbe") { Size = 64 });
        // These checks must come before Width is read, as that read paints; asking IsPainted or
        // HasPixels does not.
        Assert.False(texture.IsPainted);
        Assert.False(texture.HasPixels);
        Assert.Equal(0, painted);

        Assert.Equal(64, texture.Width);   // the size is the painted one, so reading it paints
        Assert.True(texture.IsPainted);
        // The expected picture comes straight from the noise generator, not through the probe, so
        // the count of paintings stays at one.
        Assert.Equal(ProceduralTextures.Create(new TextureRecipe("noise") { Size = 64, Seed = 7 }).Pixels, texture.Pixels);
        texture.Paint();
        Assert.Equal(1, painted);

        // Registered again without the flag, the generator paints at once.
        ProceduralTextures.Register("onDemandProbe", r => ProceduralTextures.Create(new TextureRecipe("noise") { Size = r.Size }));
        Assert.False(ProceduralTextures.PaintsOnDemand("onDemandProbe"));
        Assert.True(TextureRecipes.Get(new TextureRecipe("onDemandProbe") { Size = 32 }).IsPainted);
    }

    [Fact]
    public async Task Painting_ahead_paints_once_on_a_worker_and_a_reader_meanwhile_waits_for_it()
    {
        int painted = 0;
        // Holds the painter in mid-work until the test lets it go; the time limits keep a failure
        // from hanging the run.
        using var release = new ManualResetEventSlim();
        var texture = Texture.OnDemand("ahead", () =>
        {
            Interlocked.Increment(ref painted);
            release.Wait(TimeSpan.FromSeconds(10));
            return ProceduralTextures.Create("checker", 16);
        });
        var ahead = texture.PaintAhead();
        Assert.Same(ahead, texture.PaintAhead());
        // Started while the painter is held, so the reader must wait for that painting or find it
        // done; painting for itself would raise the count to 2.
        var reader = Task.Run(() => texture.Pixels.Length);
        release.Set();
        await ahead.WaitAsync(TimeSpan.FromSeconds(10));
        // Four bytes a pixel: 16 * 16 * 4 is 1024.
        Assert.Equal(16 * 16 * 4, await reader.WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, painted);
        Assert.Same(Task.CompletedTask, texture.PaintAhead());
    }

    [Fact]
    public void A_painter_that_fails_leaves_the_texture_unpainted_to_try_again()
    {
        bool fail = true;
        // The painter looks at the flag on each run, so the same texture can fail first and
        // succeed later.
        var texture = Texture.OnDemand("flaky", () => fail ? throw new InvalidOperationException("no paint") : ProceduralTextures.Create("checker", 8));
        Assert.Throws<InvalidOperationException>(() => texture.Pixels);
        Assert.False(texture.IsPainted);
        fail = false;
        // Reading the height runs the painter again, which shows that the earlier exception was
        // not kept as the result.
        Assert.Equal(8, texture.Height);
    }
}
