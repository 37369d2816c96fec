namespace Rollmorph.Engine;

/// <summary>
/// The folder of the save data and the log. At start the game proves it can be written the way a
/// save writes it (create the folder, write a file, rename it, delete it), so an unusable folder
/// stops the start with one line instead of a game whose every save fails.
/// </summary>
public static class DataFolder
{
    const string ProbeName = ".write-probe";

    /// <summary>Creates the folder when missing and checks it can be written; throws <see cref="DataFolderException"/> when it cannot.</summary>
    public static void EnsureWritable(string dir)
    {
        string full;
        try { full = Path.GetFullPath(dir); }
        catch (Exception ex) when (ex is ArgumentException or IOException) { throw Unusable(dir, ReasonOf(ex)); }
        if (File.Exists(full)) throw Unusable(dir, "it is a file, not a folder");

        string probe = Path.Combine(full, $"{ProbeName}-{Environment.ProcessId}.tmp");
        string renamed = Path.Combine(full, $"{ProbeName}-{Environment.ProcessId}");
        try
        {
            Directory.CreateDirectory(full);
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write("probe\n"u8);
                stream.Flush(flushToDisk: false);
            }
            File.Move(probe, renamed, overwrite: true);
            File.Delete(renamed);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(probe);
            TryDelete(renamed);
            throw Unusable(dir, ReasonOf(ex));
        }
    }

    /// <summary>A short reason for a file-system error, for one line of text.</summary>
    internal static string ReasonOf(Exception ex) => ex switch
    {
        PathTooLongException => "the path is too long",
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException => "a part of the path is missing or is a file",
        _ => ex.Message.ReplaceLineEndings(" "),
    };

    static DataFolderException Unusable(string dir, string reason)
        => new($"cannot use the data folder '{PrintableText.Of(dir)}': {reason}");

    static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
