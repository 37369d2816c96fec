namespace Rollmorph.Engine.Tests.Rendering;

/// <summary>The game registers its texture generators beside the engine's patterns; content names them.</summary>
public class TextureRegistryTests
{
    [Fact]
    public void A_registered_generator_is_listed_made_by_name_and_named_in_hints()
    {
        ProceduralTextures.Register("registryProbe", r => ProceduralTextures.Create(new TextureRecipe("checker") { Size = r.Size, Count = 2 }));
        Assert.Contains("registryProbe", ProceduralTextures.Names);
        Assert.True(ProceduralTextures.Exists("registryProbe"));
        Assert.Equal(32, ProceduralTextures.Create("registryProbe", 32).Width);
        Assert.Contains("did you mean 'registryProbe'", Assert.Throws<ArgumentException>(() => ProceduralTextures.Create("registryProbes")).Message);
        Assert.Throws<ArgumentException>(() => ProceduralTextures.Register(" ", r => ProceduralTextures.Create("checker")));
    }
}
