using Rollmorph.Engine;

namespace Rollmorph.Game.Tests.Art;

/// <summary>The game's materials and models build from its real content once the game's art is registered.</summary>
public class GameContentArtTests
{
    [Fact]
    public void Every_material_and_model_of_the_game_builds()
    {
        var content = new ContentLoader(ContentLoader.FindDefaultRoot());
        var lib = MaterialLibrary.For(content);
        Assert.NotEmpty(lib.Names);
        foreach (var name in lib.Names) Assert.NotNull(lib.Get(name));
        foreach (var file in Directory.GetFiles(Path.Combine(content.Root, MeshLibrary.Folder), "*.json"))
            Assert.True(MeshLibrary.For(content).Get(Path.GetFileNameWithoutExtension(file)).TriangleCount > 0);
    }
}
