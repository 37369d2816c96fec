using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

/// <summary>
/// The game's effect presets, one file per effect: content/effects/NAME.json, looked up by NAME.
/// A preset is read once and shared; scene files read theirs when they load, so no file is read
/// while a level plays. Thread-safe (scenes may be read off the main thread).
/// </summary>
public sealed class EffectLibrary
{
    public const string Folder = "effects";

    static readonly ConditionalWeakTable<ContentLoader, EffectLibrary> libraries = new();

    readonly ContentLoader content;
    readonly Dictionary<string, EffectPreset> presets = new(StringComparer.Ordinal);

    EffectLibrary(ContentLoader content) => this.content = content;

    /// <summary>The library of a content folder (one per loader).</summary>
    /// <summary>Drops what was read from <paramref name="content"/>, so the next use reads the files again (a designer's reload).</summary>
    internal static void Forget(ContentLoader content) => libraries.Remove(content);

    public static EffectLibrary For(ContentLoader content) => libraries.GetValue(content, static c => new EffectLibrary(c));

    /// <summary>Names of every preset file in the library folder, sorted.</summary>
    public IReadOnlyList<string> Names
    {
        get
        {
            var dir = Path.Combine(content.Root, Folder);
            if (!Directory.Exists(dir)) return [];
            return Directory.GetFiles(dir, "*.json")
                .Select(f => Path.GetFileNameWithoutExtension(f))
                .Where(IsValidName)
                .Order(StringComparer.Ordinal)
                .ToArray();
        }
    }

    /// <summary>The preset named <paramref name="name"/>; throws naming the file when it is missing or wrong.</summary>
    public EffectPreset Get(string name)
    {
        lock (presets)
            if (presets.TryGetValue(name, out var known)) return known;
        // Read outside the lock, so a level asking for a preset already read never waits while a
        // background warm-up reads another; when two threads read the same file, the first kept wins.
        if (!IsValidName(name))
            throw new ArgumentException($"'{name}' is not an effect preset name (letters, digits and '_' only).", nameof(name));
        var path = $"{Folder}/{name}.json";
        if (!content.Exists(path))
            throw new FileNotFoundException($"No effect preset '{name}': {content.PathOf(path)} does not exist.");
        var preset = EffectJson.Parse(name, content.ReadText(path), path);
        lock (presets)
        {
            if (presets.TryGetValue(name, out var first)) return first;
            presets[name] = preset;
            return preset;
        }
    }

    /// <summary>Reads every preset of the folder now; returns how many there are.</summary>
    public int LoadAll()
    {
        var names = Names;
        foreach (var n in names) Get(n);
        return names.Count;
    }

    /// <summary>Builds a preset from file text without the library (tools, tests).</summary>
    public static EffectPreset Parse(string name, string json) => EffectJson.Parse(name, json);

    static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_')) return false;
        return true;
    }
}
