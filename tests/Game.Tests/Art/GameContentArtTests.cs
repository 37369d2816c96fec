using System.Text.Json;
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

    /// <summary>
    /// A model leaves out the faces inside its closed parts unless it is marked "seeThrough", which
    /// one drawn see-through needs (its parts show through each other): every renderer of a
    /// template or scene that draws a model with a see-through material draws a marked one.
    /// </summary>
    [Fact]
    public void Every_model_drawn_see_through_keeps_the_faces_inside_its_parts()
    {
        var content = new ContentLoader(ContentLoader.FindDefaultRoot());
        var materials = MaterialLibrary.For(content);
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        bool SeeThrough(string model)
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content.Root, MeshLibrary.Folder, model + ".json")), options);
            return doc.RootElement.TryGetProperty("seeThrough", out var v) && v.GetBoolean();
        }
        var wrong = new List<string>();
        int checkedRenderers = 0;
        void Walk(JsonElement e, string file)
        {
            if (e.ValueKind == JsonValueKind.Array) { foreach (var x in e.EnumerateArray()) Walk(x, file); return; }
            if (e.ValueKind != JsonValueKind.Object) return;
            if (e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "MeshRenderer"
                && e.TryGetProperty("Mesh", out var mesh) && mesh.ValueKind == JsonValueKind.Object && mesh.TryGetProperty("model", out var model)
                && e.TryGetProperty("Material", out var m))
            {
                checkedRenderers++;
                var material = m.ValueKind == JsonValueKind.String ? materials.Get(m.GetString()!) : materials.FromDefinition(m, file);
                if (material.IsTransparent && !SeeThrough(model.GetString()!)) wrong.Add($"{file}: {model.GetString()} drawn with {material.Name}");
            }
            foreach (var p in e.EnumerateObject()) Walk(p.Value, file);
        }
        foreach (var folder in new[] { "templates", "scenes" })
            foreach (var file in Directory.GetFiles(Path.Combine(content.Root, folder), "*.json"))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(file), options);
                Walk(doc.RootElement, Path.GetFileName(file));
            }
        Assert.True(checkedRenderers > 20);
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
