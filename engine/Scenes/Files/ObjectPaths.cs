namespace Rollmorph.Engine;

/// <summary>
/// Finds objects of one file by a path of names from a root: "HUD/RestartButton". In a template
/// file the only root is the template's root object. A missing or ambiguous step is a problem.
/// </summary>
internal sealed class ObjectPaths(IReadOnlyList<GameObject> roots)
{
    public GameObject? Find(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(path)) { problem = "the reference has an empty path"; return null; }
        var parts = path.Split('/');
        GameObject? current = null;
        for (int k = 0; k < parts.Length; k++)
        {
            var name = parts[k];
            GameObject? found = null;
            int matches = 0;
            var candidates = current is null ? roots : current.Transform.Children.Select(t => t.GameObject).ToList();
            foreach (var go in candidates)
            {
                if (go.Name != name) continue;
                matches++;
                found ??= go;
            }
            string where = current is null ? "at the top of the file" : $"under '{string.Join('/', parts[..k])}'";
            if (matches == 0)
            {
                problem = $"no object '{name}' {where} (path '{path}')" + NameSuggestions.Hint(name, candidates.Select(c => c.Name));
                return null;
            }
            if (matches > 1)
            {
                problem = $"path '{path}' is ambiguous: {matches} objects are named '{name}' {where}";
                return null;
            }
            current = found;
        }
        return current;
    }
}
