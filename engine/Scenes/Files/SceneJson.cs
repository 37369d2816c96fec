using System.Text;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>Reading content JSON: comments and trailing commas allowed; every problem reported with its place.</summary>
internal static class SceneJson
{
    static readonly JsonDocumentOptions options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = 128,
    };

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads and parses a content file; null after reporting when it is missing, unreadable, not
    /// UTF-8 text, not JSON, or holds a text that is not valid Unicode (a lone surrogate escape).
    /// </summary>
    public static JsonDocument? Load(ContentLoader content, string relative, FileLocation at, FileErrors errors)
    {
        byte[] bytes;
        try
        {
            if (!content.Exists(relative)) { errors.Add(at, "the file does not exist"); return null; }
            bytes = content.ReadBytes(relative);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            errors.Add(at, $"cannot be read: {ex.Message}");
            return null;
        }
        int start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        try { StrictUtf8.GetCharCount(bytes, start, bytes.Length - start); }
        catch (DecoderFallbackException ex)
        {
            int index = ex.Index >= 0 ? start + ex.Index : start;
            errors.Add(at, $"not valid UTF-8 text: line {LineOf(bytes, index)}: byte 0x{bytes[Math.Min(index, bytes.Length - 1)]:X2} at offset {index}");
            return null;
        }
        var json = bytes.AsMemory(start);
        if (FindBrokenText(json.Span) is long badAt)
        {
            errors.Add(at, $"line {LineOf(bytes, start + (int)badAt)}: a text holds a lone surrogate escape (\\uD800 to \\uDFFF without its pair)");
            return null;
        }
        try
        {
            return JsonDocument.Parse(json, options);
        }
        catch (JsonException ex)
        {
            var message = ex.Message;
            int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            var where = ex.LineNumber is long line ? $"line {line + 1}, column {(ex.BytePositionInLine ?? 0) + 1}: " : "";
            errors.Add(at, $"not valid JSON: {where}{message}");
            return null;
        }
    }

    /// <summary>Where a key or text holds an escape that makes no valid text; null when every one is sound (or the JSON breaks first).</summary>
    static long? FindBrokenText(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = options.MaxDepth });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
                try { reader.GetString(); }
                catch (InvalidOperationException) { return reader.TokenStartIndex; }
            }
        }
        catch (JsonException) { } // reported with its line by the parse that follows
        return null;
    }

    static int LineOf(byte[] bytes, int index)
    {
        int line = 1;
        for (int i = 0; i < index && i < bytes.Length; i++) if (bytes[i] == (byte)'\n') line++;
        return line;
    }

    /// <summary>
    /// Checks an object's keys: none twice, and (with <paramref name="allowed"/>) none outside the list,
    /// so a misspelt key is an error rather than silently ignored.
    /// </summary>
    public static void CheckKeys(JsonElement obj, FileLocation at, FileErrors errors, IReadOnlyCollection<string>? allowed)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name)) errors.Add(at, $"key '{p.Name}' appears twice");
            else if (allowed is not null && !allowed.Contains(p.Name))
                errors.Add(at, $"unknown key '{p.Name}'{NameSuggestions.Hint(p.Name, allowed)}; allowed: {string.Join(", ", allowed)}");
        }
    }

    /// <summary>A short description of a value for messages: text "abc", the number 1.5, a list, an object.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{Shorten(v.GetString()!)}\"",
        JsonValueKind.Number => $"the number {v.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {v.GetArrayLength()}",
        JsonValueKind.Object => $"an object {Shorten(v.GetRawText())}",
        _ => "nothing",
    };

    static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";

    /// <summary>Scene and template names are file names: letters, digits, '_' and '-'.</summary>
    public static bool IsValidName(string name)
        => name.Length is > 0 and <= 100 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');
}
