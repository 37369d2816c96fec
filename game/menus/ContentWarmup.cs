using System.Collections.Concurrent;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Makes the game's content on a background thread while the title screen shows: every material
/// (and so its procedural textures) first, then every effect preset, animation, model and training
/// picture. The title screen is ready at once, and the first level finds them made instead of
/// reading and building them (and compiling the code that does it) on the frame path. Each goes into
/// its library's own thread-safe cache, so what a level gets is what it would have made itself; a
/// file that fails here is left for the scene load to report with its file and field. Screens that
/// show a material later (the backdrop ball's looks, the help portraits) ask for it here, which also
/// paints its texture, and use it once it is ready.
/// </summary>
public static class ContentWarmup
{
    static readonly ConcurrentDictionary<(ContentLoader, string), Task<Material?>> materials = new();
    static readonly ConcurrentDictionary<ContentLoader, Task> everything = new();

    /// <summary>The named material, being made or ready; a name that is no material gives null (logged once).</summary>
    public static Task<Material?> Material(ContentLoader content, string name)
        => materials.GetOrAdd((content, name), key => Task.Run(() =>
        {
            var m = Make(key.Item1, key.Item2);
            m?.MainTexture?.Paint();
            return m;
        }));

    /// <summary>The material if it is ready now, else null (never waits).</summary>
    public static Material? IfReady(ContentLoader content, string name)
    {
        var t = Material(content, name);
        return t.IsCompletedSuccessfully ? t.Result : null;
    }

    /// <summary>Starts making all of the game's content in the background, once per content folder. Returns at once.</summary>
    public static Task WarmAll(ContentLoader content)
        => everything.GetOrAdd(content, c => Task.Run(() =>
        {
            Materials(c);
            Each(EffectLibrary.For(c).Names, name => EffectLibrary.For(c).Get(name));
            Each(AnimationLibrary.For(c).ClipNames, name => AnimationLibrary.For(c).GetClip(name));
            Each(AnimationLibrary.For(c).ControllerNames, name => AnimationLibrary.For(c).GetController(name));
            Each(MeshLibrary.For(c).Names, name => MeshLibrary.For(c).Get(name));
            Each(Enum.GetValues<TrainingPictureKind>(), kind => TrainingPictures.Get(kind));
        }));

    static void Materials(ContentLoader c)
    {
        IReadOnlyList<string> names;
        try { names = MaterialLibrary.For(c).Names; }
        catch (FormatException) { return; }   // a broken materials file is reported when a scene uses it
        // Made but not painted where their textures paint on demand (the ball's looks): a screen
        // that shows one asks for it through Material, which paints it.
        foreach (var name in names) Make(c, name);
    }

    /// <summary>Makes each one; a broken file is skipped here, and the scene that uses it names the problem.</summary>
    static void Each<T>(IEnumerable<T> names, Action<T> make)
    {
        foreach (var name in names)
        {
            try { make(name); }
            catch (Exception ex) when (ex is FormatException or IOException or ArgumentException or InvalidOperationException) { }
        }
    }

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
