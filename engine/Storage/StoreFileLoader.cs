namespace Rollmorph.Engine;

/// <summary>
/// Reads the store file at start-up. Bad content never stops the game: a bad entry is dropped and
/// the rest kept, a file with nothing sound in it is moved aside and the store starts empty; either
/// way the original is kept beside it and one error line says what was lost. A file that cannot be
/// read at all (permissions, not a regular file, a disk error) is left exactly as it is: the start
/// stops with a <see cref="DataFolderException"/>, since saving over it would lose it.
/// </summary>
internal static class StoreFileLoader
{
    const int MaxDroppedNamed = 8;

    public static void Load(string path, Dictionary<string, StoreValue> into, EngineLog log)
    {
        DeleteStaleTemp(path, log);
        if (Directory.Exists(path)) throw Unreadable(path, "it is a folder, not a file");
        if (!File.Exists(path)) return;

        byte[] bytes;
        try
        {
            long size = new FileInfo(path).Length;
            if (size > StoreFileFormat.MaxFileBytes)
            {
                ReplaceWithEmpty(path, $"it is {size >> 20} MB, far larger than any store the game writes", log);
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, DataFolder.ReasonOf(ex));
        }

        StoreFileContents contents;
        try { contents = StoreFileFormat.Parse(bytes); }
        catch (InvalidDataException ex)
        {
            ReplaceWithEmpty(path, ex.Message, log);
            return;
        }
        foreach (var (key, value) in contents.Values) into[key] = value;
        if (contents.IsClean) return;
        if (contents.Values.Count == 0 && contents.BrokenAt is not null)
        {
            ReplaceWithEmpty(path, contents.BrokenAt, log);
            return;
        }
        Mend(path, into, contents, log);
    }

    /// <summary>Keeps a copy of the file as it was, then saves what survived over it, so the next start reads a clean file.</summary>
    static void Mend(string path, Dictionary<string, StoreValue> kept, StoreFileContents contents, EngineLog log)
    {
        var problems = new List<string>();
        if (contents.BrokenAt is not null) problems.Add($"the file breaks off ({contents.BrokenAt}) and what follows is lost");
        if (contents.Dropped.Count > 0)
        {
            var named = contents.Dropped.Take(MaxDroppedNamed).Select(d => $"{d.Entry} ({d.Problem})");
            string more = contents.Dropped.Count > MaxDroppedNamed ? $" and {contents.Dropped.Count - MaxDroppedNamed} more" : "";
            problems.Add($"{Count(contents.Dropped.Count, "entry was", "entries were")} dropped: {string.Join("; ", named)}{more}");
        }
        string aside = CopyAside(path);
        string saved;
        try
        {
            AtomicFile.Replace(path, StoreFileFormat.Serialize(kept));
            saved = "the store file now holds them";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            saved = $"they could not be saved yet ({DataFolder.ReasonOf(ex)})";
        }
        log.Error($"The store file '{path}' has bad content: {string.Join("; ", problems)}. "
                  + $"The {Count(kept.Count, "other entry is", "other entries are")} kept and {saved}; {aside}.");
    }

    static string Count(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n} {many}";

    static void ReplaceWithEmpty(string path, string reason, EngineLog log)
        => log.Error($"The store file '{path}' cannot be read ({reason}); {MoveAside(path)}, and the game starts with an empty store.");

    static DataFolderException Unreadable(string path, string reason)
        => new($"cannot read the store file '{PrintableText.Of(path)}': {reason}; it is left as it is");

    /// <summary>A free name beside the file: store.corrupt-yyyyMMdd-HHmmss.json, with -2, -3... when taken.</summary>
    static string AsideName(string path)
    {
        string dir = Path.GetDirectoryName(path)!;
        string stem = $"{Path.GetFileNameWithoutExtension(path)}.corrupt-{DateTime.Now:yyyyMMdd-HHmmss}";
        string ext = Path.GetExtension(path);
        string aside = Path.Combine(dir, stem + ext);
        for (int n = 2; File.Exists(aside); n++) aside = Path.Combine(dir, $"{stem}-{n}{ext}");
        return aside;
    }

    /// <summary>Renames the bad file aside; says what happened, for the log line.</summary>
    static string MoveAside(string path)
    {
        try
        {
            string aside = AsideName(path);
            File.Move(path, aside);
            return $"it was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be moved aside ({ex.Message}) and will be replaced at the next save";
        }
    }

    static string CopyAside(string path)
    {
        try
        {
            string aside = AsideName(path);
            File.Copy(path, aside);
            return $"the file as it was is kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the file as it was could not be copied aside ({ex.Message})";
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
