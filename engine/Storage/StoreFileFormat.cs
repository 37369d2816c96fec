using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// The store file: human-readable JSON with one typed entry per key, keys in ordinal order.
/// <code>
/// { "format": "rollmorph-store", "version": 1,
///   "entries": { "Count": { "int": 10 }, "Speed": { "float": 2.5 }, "Player": { "text": "Ann" } } }
/// </code>
/// A float that is not finite is written as the text "NaN", "Infinity" or "-Infinity".
/// </summary>
internal static class StoreFileFormat
{
    public const string FormatName = "rollmorph-store";
    public const int Version = 1;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };

    public static byte[] Serialize(Dictionary<string, StoreValue> values)
    {
        var keys = new List<string>(values.Count);
        SortKeys(values, keys);
        var output = new ArrayBufferWriter<byte>();
        Utf8JsonWriter? json = null;
        Serialize(values, keys, output, ref json);
        json!.Dispose();
        return output.WrittenSpan.ToArray();
    }

    /// <summary><paramref name="keys"/> becomes the store's keys in file order (ordinal).</summary>
    public static void SortKeys(Dictionary<string, StoreValue> values, List<string> keys)
    {
        keys.Clear();
        foreach (var key in values.Keys) keys.Add(key);
        keys.Sort(StringComparer.Ordinal);
    }

    /// <summary>
    /// Writes the file's bytes into <paramref name="output"/> (emptied first), the entries in the order
    /// of <paramref name="keys"/>. The writer and the buffer are the caller's to keep, so a store that
    /// flushes often allocates nothing once they have grown to its size.
    /// </summary>
    public static void Serialize(Dictionary<string, StoreValue> values, List<string> keys, ArrayBufferWriter<byte> output, ref Utf8JsonWriter? json)
    {
        output.ResetWrittenCount();
        if (json is null) json = new Utf8JsonWriter(output, WriterOptions);
        else json.Reset(output);
        var w = json;
        w.WriteStartObject();
        w.WriteString("format", FormatName);
        w.WriteNumber("version", Version);
        w.WriteStartObject("entries");
        foreach (var key in keys)
        {
            var value = values[key];
            w.WriteStartObject(key);
            switch (value.Kind)
            {
                case StoreValueKind.Int: w.WriteNumber("int", value.Int); break;
                case StoreValueKind.Float:
                    if (float.IsFinite(value.Float)) w.WriteNumber("float", value.Float);
                    else w.WriteString("float", value.Float.ToString(CultureInfo.InvariantCulture));
                    break;
                default: w.WriteString("text", value.Text); break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
        output.GetSpan(1)[0] = (byte)'\n';
        output.Advance(1);
    }

    /// <summary>Longest key and longest text the store reads or writes: far beyond the game's own, short of a runaway file.</summary>
    public const int MaxKeyLength = 1024;
    public const int MaxTextLength = 1 << 20;
    /// <summary>Most entries read from one file; the game keeps a few dozen.</summary>
    public const int MaxEntries = 100_000;
    /// <summary>A larger file is not read at all.</summary>
    public const long MaxFileBytes = 64L << 20;

    /// <summary>
    /// Reads a store file entry by entry. A bad entry (a value out of range or of the wrong shape,
    /// a key or text that is not valid Unicode, a key seen before) is dropped and named in
    /// <see cref="StoreFileContents.Dropped"/>; a file that breaks off or turns to garbage keeps
    /// the entries before the break. Throws <see cref="InvalidDataException"/> when nothing of the
    /// file can be trusted: not JSON from the start, not an object, another format or version.
    /// </summary>
    public static StoreFileContents Parse(byte[] bytes)
    {
        var result = new StoreFileContents();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false });
        bool formatSeen = false, versionSeen = false;
        try
        {
            if (!reader.Read()) throw new InvalidDataException("the file is empty");
            if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("the top level is not an object");
            while (Next(ref reader) == JsonTokenType.PropertyName)
            {
                if (reader.ValueTextEquals("format"))
                {
                    Next(ref reader);
                    if (reader.TokenType != JsonTokenType.String || !reader.ValueTextEquals(FormatName))
                        throw new InvalidDataException($"\"format\" is not \"{FormatName}\"");
                    formatSeen = true;
                }
                else if (reader.ValueTextEquals("version"))
                {
                    Next(ref reader);
                    if (reader.TokenType != JsonTokenType.Number || !reader.TryGetInt32(out int v) || v != Version)
                        throw new InvalidDataException($"\"version\" is not {Version}");
                    versionSeen = true;
                }
                else if (reader.ValueTextEquals("entries"))
                {
                    Next(ref reader);
                    if (reader.TokenType != JsonTokenType.StartObject) throw new InvalidDataException("\"entries\" is not an object");
                    ReadEntries(ref reader, result);
                }
                else
                {
                    Next(ref reader);
                    reader.Skip(); // a field of a later version of this format
                }
            }
            while (reader.Read()) { } // anything after the top-level object is a syntax error
        }
        catch (JsonException ex)
        {
            // Entries read before the break are sound: each was complete and checked.
            if (!formatSeen || !versionSeen) throw new InvalidDataException($"not valid JSON: {ex.Message}");
            result.BrokenAt = $"not valid JSON from byte {reader.BytesConsumed}: {ex.Message}";
            return result;
        }
        if (!formatSeen) throw new InvalidDataException($"\"format\" is not \"{FormatName}\"");
        if (!versionSeen) throw new InvalidDataException($"\"version\" is not {Version}");
        return result;
    }

    static JsonTokenType Next(ref Utf8JsonReader reader)
        => reader.Read() ? reader.TokenType : throw new JsonException("the file ends early");

    static void ReadEntries(ref Utf8JsonReader reader, StoreFileContents into)
    {
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            string? key = TryText(ref reader);
            long at = reader.TokenStartIndex;
            Next(ref reader);
            string? problem = key is null ? "its key is not valid Unicode text"
                : key.Length > MaxKeyLength ? $"its key is longer than {MaxKeyLength} characters"
                : null;
            StoreValue value = default;
            if (problem is null) problem = ReadEntry(ref reader, out value);
            else reader.Skip();

            string name = key is null || key.Length > MaxKeyLength ? $"at byte {at}" : $"\"{PrintableText.Of(key)}\"";
            if (problem is null && into.Values.ContainsKey(key!)) problem = "its key appears again; the first value is kept";
            if (problem is null && into.Values.Count >= MaxEntries) problem = $"the store holds at most {MaxEntries} entries";
            if (problem is null) into.Values.Add(key!, value);
            else into.Dropped.Add((name, problem));
        }
    }

    /// <summary>Reads one entry's body, leaving the reader on its last token; null when it is sound, else what is wrong.</summary>
    static string? ReadEntry(ref Utf8JsonReader reader, out StoreValue value)
    {
        value = default;
        const string Shape = "it must be an object with exactly one of \"int\", \"float\" or \"text\"";
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return Shape;
        }
        int fields = 0;
        string? problem = null;
        while (Next(ref reader) == JsonTokenType.PropertyName)
        {
            fields++;
            bool isInt = reader.ValueTextEquals("int"), isFloat = reader.ValueTextEquals("float"), isText = reader.ValueTextEquals("text");
            Next(ref reader);
            if (fields > 1 || !(isInt || isFloat || isText))
            {
                problem = Shape;
                reader.Skip();
            }
            else if (isInt)
            {
                if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int iv)) value = StoreValue.Of(iv);
                else problem = "\"int\" is not a 32-bit integer";
                reader.Skip();
            }
            else if (isFloat)
            {
                if (TryReadFloat(ref reader, out float fv)) value = StoreValue.Of(fv);
                else problem = "\"float\" is not a number";
                reader.Skip();
            }
            else if (reader.TokenType != JsonTokenType.String)
            {
                problem = "\"text\" is not a string";
                reader.Skip();
            }
            else
            {
                string? text = TryText(ref reader);
                if (text is null) problem = "its text is not valid Unicode text";
                else if (text.Length > MaxTextLength) problem = $"its text is longer than {MaxTextLength} characters";
                else value = StoreValue.Of(text);
            }
        }
        return fields == 0 ? Shape : problem;
    }

    /// <summary>The current string or key; null when it holds invalid UTF-8 or a lone surrogate escape.</summary>
    static string? TryText(ref Utf8JsonReader reader)
    {
        try { return reader.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    static bool TryReadFloat(ref Utf8JsonReader reader, out float value)
    {
        value = 0f;
        if (reader.TokenType == JsonTokenType.Number) return reader.TryGetSingle(out value) && float.IsFinite(value);
        if (reader.TokenType != JsonTokenType.String) return false;
        switch (TryText(ref reader))
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}

/// <summary>What a store file held: the sound entries, the dropped ones with the reason, and where the file broke off.</summary>
internal sealed class StoreFileContents
{
    public Dictionary<string, StoreValue> Values { get; } = new(StringComparer.Ordinal);
    public List<(string Entry, string Problem)> Dropped { get; } = new();
    /// <summary>Set when the file stops being valid JSON after its header: the entries before the break are kept.</summary>
    public string? BrokenAt { get; set; }
    public bool IsClean => Dropped.Count == 0 && BrokenAt is null;
}
