using System.Text.Json;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The profile's settings file, content/config/profile.json: { "checksumKey": "&lt;9 printable ASCII characters&gt;" }.
/// Read once per running engine, on first use. A missing or bad file logs one error naming the
/// file and the field, and the built-in default is used.
/// </summary>
internal static class ProfileSettings
{
    public const string FilePath = "config/profile.json";
    public const string ChecksumKeyField = "checksumKey";
    public const int ChecksumKeyLength = 9;

    /// <summary>The shipped value of the file's checksum key, used when the file cannot be used.</summary>
    public const string DefaultChecksumKey = "Qm3v8LrZx";

    static Runtime? readFor;
    static string checksumKey = DefaultChecksumKey;

    /// <summary>The fixed text key mixed into every checksum of the profile.</summary>
    public static string ChecksumKey
    {
        get
        {
            var runtime = classProcedures.Engine;
            if (!ReferenceEquals(readFor, runtime))
            {
                checksumKey = ReadChecksumKey(runtime);
                readFor = runtime;
            }
            return checksumKey;
        }
    }

    static string ReadChecksumKey(Runtime runtime)
    {
        string? problem;
        string where;
        try
        {
            where = runtime.Content.PathOf(FilePath);
            problem = TryParse(runtime.Content.ReadText(FilePath), out var key);
            if (problem is null) return key;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            where = Path.Combine(runtime.Content.Root, FilePath);
            problem = $"cannot be read ({ex.Message})";
        }
        runtime.Log.Error($"Profile settings '{where}': {problem}; using the built-in \"{ChecksumKeyField}\".");
        return DefaultChecksumKey;
    }

    /// <summary>Null when the text is a valid settings file (and gives its key), else what is wrong with it.</summary>
    static string? TryParse(string json, out string key)
    {
        key = DefaultChecksumKey;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException ex) { return $"not valid JSON ({ex.Message})"; }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!doc.RootElement.TryGetProperty(ChecksumKeyField, out var field)) return $"the field \"{ChecksumKeyField}\" is missing";
            if (field.ValueKind != JsonValueKind.String) return $"the field \"{ChecksumKeyField}\" is not a text";
            string value = field.GetString()!;
            if (value.Length != ChecksumKeyLength || !value.All(c => c >= ' ' && c <= '~'))
                return $"the field \"{ChecksumKeyField}\" must be {ChecksumKeyLength} printable ASCII characters";
            key = value;
            return null;
        }
    }
}
