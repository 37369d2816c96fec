using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Lets content files set drawing fields: a <see cref="Material"/> by library name ("Glossy") or
/// as its own definition ({"base": "Glossy", "textureScale": [8, 40]}); a <see cref="Mesh"/> as in
/// <see cref="MeshRecipes"/>; a <see cref="Texture"/> as in <see cref="TextureRecipes"/>.
/// </summary>
internal static class RenderSceneValues
{
    // Scenes may load before any drawing code runs, so the readers are registered when the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        SceneValueConverters.Register(typeof(Material), ReadMaterial);
        SceneValueConverters.Register(typeof(Mesh), (v, ctx) => MeshRecipes.Parse(v, "mesh", ctx.Content));
        SceneValueConverters.Register(typeof(Texture), (v, ctx) => TextureRecipes.Get(TextureRecipes.Parse(v, "texture")));
    }

    static object? ReadMaterial(JsonElement v, SceneValueContext ctx)
    {
        var library = MaterialLibrary.For(ctx.Content);
        return v.ValueKind switch
        {
            JsonValueKind.String => library.Get(v.GetString()!),
            JsonValueKind.Object => library.FromDefinition(v, "material"),
            _ => throw new FormatException($"expected a material name or a definition {{\"color\": ...}}, got {RenderJson.Describe(v)}"),
        };
    }
}
