namespace Rollmorph.Engine;

/// <summary>Reads the store file at start-up; a bad file is moved aside so the game can start empty.</summary>
internal static class StoreFileLoader
{
    public static void Load(string path, Dictionary<string, StoreValue> into, EngineLog log)
    {
        DeleteStaleTemp(path, log);
        if (!File.Exists(path)) return;
        try
        {
            foreach (var (key, value) in StoreFileFormat.Parse(File.ReadAllBytes(path))) into[key] = value;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            into.Clear();
            log.Error($"The store file '{path}' cannot be read ({ex.Message}); {MoveAside(path)}, and the game starts with an empty store.");
        }
    }

    /// <summary>Renames the bad file to store.corrupt-yyyyMMdd-HHmmss.json beside it; says what happened, for the log line.</summary>
    static string MoveAside(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        string stem = $"{Path.GetFileNameWithoutExtension(path)}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string ext = Path.GetExtension(path);
        try
        {
            string aside = Path.Combine(dir, stem + ext);
            for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(dir, $"{stem}-{n}{ext}");
            File.Move(path, aside);
            return $"it was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({ex.Message}) and will be replaced at the next save";
        }
    }

    // A temp file left by a kill during a save belongs to a save that never completed: the store file holds the last complete one.
    static void DeleteStaleTemp(string path, EngineLog log)
    {
        string temp = AtomicFile.TempPathOf(path);
        try { if (File.Exists(temp)) File.Delete(temp); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"Cannot remove the unfinished store save '{temp}': {ex.Message}");
        }
    }
}
