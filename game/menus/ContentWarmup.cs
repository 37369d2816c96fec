using System.Collections.Concurrent;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Makes the game's materials (and so their procedural textures) on a background thread, so the
/// title screen is ready at once and the first level loads without making them on the frame path.
/// Screens that show a material later (the backdrop ball's looks, the help portraits) ask for it
/// here and use it once it is ready. The material library is thread-safe.
/// </summary>
public static class ContentWarmup
{
    static readonly ConcurrentDictionary<(ContentLoader, string), Task<Material?>> materials = new();
    static readonly ConcurrentDictionary<ContentLoader, Task> everything = new();

    /// <summary>The named material, being made or ready; a name that is no material gives null (logged once).</summary>
    public static Task<Material?> Material(ContentLoader content, string name)
        => materials.GetOrAdd((content, name), key => Task.Run(() => Make(key.Item1, key.Item2)));

    /// <summary>The material if it is ready now, else null (never waits).</summary>
    public static Material? IfReady(ContentLoader content, string name)
    {
        var t = Material(content, name);
        return t.IsCompletedSuccessfully ? t.Result : null;
    }

    /// <summary>Starts making every material of the game in the background, once per content folder. Returns at once.</summary>
    public static Task WarmAll(ContentLoader content)
        => everything.GetOrAdd(content, c => Task.Run(() =>
        {
            var library = MaterialLibrary.For(c);
            IReadOnlyList<string> names;
            try { names = library.Names; }
            catch (FormatException) { return; }   // a broken materials file is reported when a scene uses it
            foreach (var name in names) Material(c, name).Wait();
        }));

    static Material? Make(ContentLoader content, string name)
    {
        try { return MaterialLibrary.For(content).Get(name); }
        catch (FormatException ex)
        {
            Log.Error($"Material '{name}' cannot be made: {ex.Message}");
            return null;
        }
    }
}
