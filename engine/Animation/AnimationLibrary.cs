using System.Runtime.CompilerServices;

namespace Rollmorph.Engine;

/// <summary>
/// The game's animation clips (content/animations/NAME.json) and animator controllers
/// (content/animators/NAME.json), each looked up by NAME, read once and shared. Scene files read
/// theirs when they load, so nothing is read while a level plays. Thread-safe (scenes may load off
/// the main thread).
/// </summary>
public sealed class AnimationLibrary
{
    public const string ClipFolder = "animations";
    public const string ControllerFolder = "animators";

    static readonly ConditionalWeakTable<ContentLoader, AnimationLibrary> libraries = new();

    readonly ContentLoader content;
    readonly object gate = new();
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, AnimatorController> controllers = new(StringComparer.Ordinal);

    AnimationLibrary(ContentLoader content) => this.content = content;

    public static AnimationLibrary For(ContentLoader content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return libraries.GetValue(content, static c => new AnimationLibrary(c));
    }

    public IReadOnlyList<string> ClipNames => NamesIn(ClipFolder);
    public IReadOnlyList<string> ControllerNames => NamesIn(ControllerFolder);

    /// <summary>The clip <paramref name="name"/>; throws <see cref="FormatException"/> naming the file and the place of any problem.</summary>
    public AnimationClip GetClip(string name)
    {
        lock (gate)
        {
            if (clips.TryGetValue(name, out var clip)) return clip;
            var (text, shown) = Read(ClipFolder, "animation clip", name);
            clip = AnimationJson.ParseClip(name, text, shown);
            clips[name] = clip;
            return clip;
        }
    }

    /// <summary>The animator controller <paramref name="name"/>; its states' clip names come from this library.</summary>
    public AnimatorController GetController(string name)
    {
        lock (gate)
        {
            if (controllers.TryGetValue(name, out var controller)) return controller;
            var (text, shown) = Read(ControllerFolder, "animator", name);
            controller = AnimationJson.ParseController(name, text, shown, GetClip);
            controllers[name] = controller;
            return controller;
        }
    }

    /// <summary>Reads every clip and controller now (content checks); returns how many there are.</summary>
    public int LoadAll()
    {
        var c = ClipNames;
        foreach (var n in c) GetClip(n);
        var a = ControllerNames;
        foreach (var n in a) GetController(n);
        return c.Count + a.Count;
    }

    (string Text, string Shown) Read(string folder, string what, string name)
    {
        if (!IsValidName(name))
            throw new FormatException($"'{name}' is not an {what} name (letters, digits, '_' and '-' only)");
        var path = $"{folder}/{name}.json";
        var shown = $"content/{path}";
        if (!content.Exists(path))
            throw new FormatException($"no {what} '{name}'{NameSuggestions.Hint(name, NamesIn(folder))}: {shown} does not exist");
        try { return (content.ReadText(path), shown); }
        catch (IOException ex) { throw new FormatException($"{shown}: cannot be read: {ex.Message}"); }
    }

    IReadOnlyList<string> NamesIn(string folder)
    {
        var dir = Path.Combine(content.Root, folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.GetFiles(dir, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Where(IsValidName).Order(StringComparer.Ordinal).ToArray();
    }

    static bool IsValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }
}
