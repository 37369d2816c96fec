using System.Reflection;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// Scenes and templates as content files (content/scenes/NAME.json, content/templates/NAME.json;
/// the format is described in content/FORMAT.md). The build list content/scenes/build.json names
/// the scenes in build-index order.
/// </summary>
public static class SceneFiles
{
    public const string BuildListPath = "scenes/build.json";

    /// <summary>Lets content files name the component types of <paramref name="assembly"/> (the engine's own are always known).</summary>
    public static void RegisterAssembly(Assembly assembly) => ComponentTypes.Register(assembly);

    /// <summary>
    /// Registers every scene of the build list, in its order, each read from its file when loaded.
    /// Throws <see cref="SceneFileException"/> naming every problem (a missing list or scene file,
    /// a bad or repeated name, a name already registered); then nothing is registered.
    /// </summary>
    public static IReadOnlyList<string> RegisterAll(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var session = new LoadSession(runtime);
        var file = new FileLocation(session.Display(BuildListPath));
        var names = new List<string>();
        using (var doc = SceneJson.Load(runtime.Content, BuildListPath, file, session.Errors))
        {
            session.Errors.ThrowIfAny();
            var list = doc!.RootElement;
            if (list.ValueKind != JsonValueKind.Array)
                throw new SceneFileException(file.Describe($"expected a list of scene names [\"Main\", ...], got {SceneJson.Describe(list)}"));
            foreach (var e in list.EnumerateArray())
            {
                var name = e.ValueKind == JsonValueKind.String ? e.GetString()! : null;
                if (name is null || !SceneJson.IsValidName(name))
                    session.Errors.Add(file, $"{SceneJson.Describe(e)} is not a scene name (letters, digits, '_' and '-' only)");
                else if (names.Contains(name)) session.Errors.Add(file, $"scene '{name}' is listed twice");
                else if (runtime.Scenes.Contains(name)) session.Errors.Add(file, $"scene '{name}' is already registered");
                else
                {
                    var relative = $"{LoadSession.ScenesFolder}/{name}.json";
                    if (!runtime.Content.Exists(relative))
                        session.Errors.Add(file, $"scene '{name}' is listed but {session.Display(relative)} does not exist");
                    names.Add(name);
                }
            }
        }
        session.Errors.ThrowIfAny();
        foreach (var name in names) runtime.Scenes.Add(name, new SceneFileSource(name));
        return names;
    }

    /// <summary>The template content/templates/NAME.json, loaded once per runtime; throws <see cref="SceneFileException"/> when broken.</summary>
    public static Template LoadTemplate(Runtime runtime, string name)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(name);
        var session = new LoadSession(runtime);
        var template = session.GetTemplate(name, new FileLocation(session.Display($"{LoadSession.TemplatesFolder}/{name}.json")), forInstance: false);
        session.Errors.ThrowIfAny();
        session.Commit();
        return template!;
    }

    /// <summary>
    /// Reloads the active scene from its file, with its templates, materials, models and effects read
    /// again from disk (a designer's key after editing a level). The file is checked first: when it
    /// is broken the scene stays as it is and the problems are returned; otherwise null, and the
    /// scene is loaded again at the end of the frame.
    /// </summary>
    public static string? ReloadActiveScene(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var name = runtime.ActiveScene.Name;
        int index = runtime.Scenes.IndexOf(name);
        if (index < 0 || runtime.Scenes.SourceOf(index) is not SceneFileSource) return $"the scene '{name}' is not read from a file";
        TemplateCache.Forget(runtime);
        MaterialLibrary.Forget(runtime.Content);
        MeshLibrary.Forget(runtime.Content);
        EffectLibrary.Forget(runtime.Content);
        try { SceneFileLoader.Build(runtime, name, null); }
        catch (SceneFileException ex) { return ex.Message; }
        runtime.LoadScene(name);
        return null;
    }

    /// <summary>Checks the scene file NAME and its templates without placing anything; throws <see cref="SceneFileException"/> when broken.</summary>
    public static void Check(Runtime runtime, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        SceneFileLoader.Build(runtime, sceneName, null);
    }
}
