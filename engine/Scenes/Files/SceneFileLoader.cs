namespace Rollmorph.Engine;

/// <summary>Loads content/scenes/NAME.json: validates the whole file and its templates, then places the objects.</summary>
internal static class SceneFileLoader
{
    /// <summary>
    /// Builds the scene file <paramref name="sceneName"/> into <paramref name="into"/>, or only checks
    /// it when that is null. Throws <see cref="SceneFileException"/> with every problem found; on
    /// failure no object is placed. Objects wake when the scene switch finishes (or at once when
    /// called outside one).
    /// </summary>
    public static void Build(Runtime runtime, string sceneName, Scene? into)
    {
        var session = new LoadSession(runtime);
        var relative = $"{LoadSession.ScenesFolder}/{sceneName}.json";
        var file = new FileLocation(session.Display(relative));
        if (!SceneJson.IsValidName(sceneName)) throw new SceneFileException(file.Describe($"'{sceneName}' is not a scene name (letters, digits, '_' and '-' only)"));

        var settings = new Dictionary<string, object>(StringComparer.Ordinal);
        IReadOnlyList<GameObject> roots;
        using (var doc = SceneJson.Load(runtime.Content, relative, file, session.Errors))
        {
            session.Errors.ThrowIfAny();
            var builder = new ObjectTreeBuilder(session, file);
            var settingsElement = builder.BuildScene(doc!.RootElement, sceneName);
            builder.BindFields();
            if (session.Errors.Count == 0) builder.RunSceneFileBuilds();
            if (settingsElement is { } s)
            {
                SceneSettings.Read(s, file, session.Errors, settings);
                if (settings.TryGetValue(SceneSettings.LookKey, out var look)) SceneSettings.ApplyLook(runtime.Content, look, file.AtField("settings." + SceneSettings.LookKey), session.Errors, settings);
            }
            roots = builder.Roots;
        }
        session.Errors.ThrowIfAny();
        session.Commit();
        if (into is null) return;

        foreach (var (key, value) in settings) into.Settings[key] = value;
        foreach (var root in roots) runtime.Register(root, into);
        if (!runtime.IsBuildingScene)
            foreach (var root in roots) root.RefreshSubtree();
    }
}
