using System.Runtime.CompilerServices;
using System.Text.Json;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Lets scene files set audio clip fields: a text naming one of the game's own sounds
/// (<c>"soundBonus": "Bonus"</c>, see <see cref="GameSounds"/>), or the path of a 16-bit WAV file
/// under the content folder (<c>"audio/sfx/Horn.wav"</c>). A wrong name or a broken file fails the
/// load, naming the field.
/// </summary>
internal static class AudioClipSceneValues
{
    // Scenes may load before any audio code runs, so the reader is registered when the game assembly loads.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneValueConverters.Register(typeof(AudioClip), Read);

    static object? Read(JsonElement value, SceneValueContext context)
    {
        if (value.ValueKind == JsonValueKind.Null) return null;
        if (value.ValueKind != JsonValueKind.String)
        {
            context.Error("a sound is given as a text: the name of a game sound or the path of a .wav file in the content folder");
            return null;
        }
        string name = value.GetString()!;
        if (GameSounds.Has(name)) return GameSounds.Get(name);
        if (name.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            try { return AudioClip.Load(context.Content, name); }
            catch (Exception ex) when (ex is IOException or ArgumentException or FormatException or InvalidDataException)
            {
                context.Error(ex.Message);
                return null;
            }
        }
        context.Error($"no game sound '{name}'; known sounds: {string.Join(", ", GameSounds.Names)} (or give a .wav path)");
        return null;
    }
}
