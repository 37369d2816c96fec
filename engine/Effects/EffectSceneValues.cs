using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Lets content files set effect presets by name: a field of type <see cref="EffectPreset"/> takes
/// a text naming a file of the effect library, read when the scene loads (a wrong name or a broken
/// preset fails the load, naming the field).
/// </summary>
internal static class EffectSceneValues
{
    // The engine has no start-up hook of its own and scenes may load before any effect code runs,
    // so the reader is registered when the engine assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneValueConverters.Register(typeof(EffectPreset), Read);

    static object? Read(JsonElement value, SceneValueContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            context.Error("an effect preset is given by name, as a text in quotes");
            return null;
        }
        return EffectLibrary.For(context.Content).Get(value.GetString()!);
    }
}
