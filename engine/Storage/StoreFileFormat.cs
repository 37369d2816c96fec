using System.Globalization;
using System.Text.Json;

namespace Rollmorph.Engine;

/// <summary>
/// The store file: human-readable JSON with one typed entry per key, keys in ordinal order.
/// <code>
/// { "format": "rollmorph-store", "version": 1,
///   "entries": { "Life": { "int": 10 }, "CameraSpeed": { "float": 2.5 }, "Score": { "text": "15" } } }
/// </code>
/// A float that is not finite is written as the text "NaN", "Infinity" or "-Infinity".
/// </summary>
internal static class StoreFileFormat
{
    public const string FormatName = "rollmorph-store";
    public const int Version = 1;

    static readonly JsonWriterOptions WriterOptions = new() { Indented = true };
    static readonly JsonDocumentOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Disallow, AllowTrailingCommas = false };

    public static byte[] Serialize(IEnumerable<KeyValuePair<string, StoreValue>> entries)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Version);
            w.WriteStartObject("entries");
            foreach (var (key, value) in entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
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
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Parses a whole store file; throws <see cref="InvalidDataException"/> naming what is wrong.</summary>
    public static Dictionary<string, StoreValue> Parse(byte[] bytes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes, ReaderOptions); }
        catch (JsonException ex) { throw new InvalidDataException($"not valid JSON: {ex.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the top level is not an object");
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
                throw new InvalidDataException($"\"format\" is not \"{FormatName}\"");
            if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v) || v != Version)
                throw new InvalidDataException($"\"version\" is not {Version}");
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("\"entries\" is missing or not an object");

            var values = new Dictionary<string, StoreValue>(StringComparer.Ordinal);
            foreach (var entry in entries.EnumerateObject())
            {
                if (!values.TryAdd(entry.Name, ParseEntry(entry)))
                    throw new InvalidDataException($"the key \"{entry.Name}\" appears twice");
            }
            return values;
        }
    }

    static StoreValue ParseEntry(JsonProperty entry)
    {
        var body = entry.Value;
        string where = $"the entry \"{entry.Name}\"";
        if (body.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{where} is not an object");
        int fields = 0;
        foreach (var _ in body.EnumerateObject()) fields++;
        if (fields != 1) throw new InvalidDataException($"{where} must have exactly one of \"int\", \"float\" or \"text\"");

        if (body.TryGetProperty("int", out var i))
            return i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int iv)
                ? StoreValue.Of(iv) : throw new InvalidDataException($"{where}: \"int\" is not a 32-bit integer");
        if (body.TryGetProperty("float", out var f))
            return TryReadFloat(f, out float fv)
                ? StoreValue.Of(fv) : throw new InvalidDataException($"{where}: \"float\" is not a number");
        if (body.TryGetProperty("text", out var t))
            return t.ValueKind == JsonValueKind.String
                ? StoreValue.Of(t.GetString()!) : throw new InvalidDataException($"{where}: \"text\" is not a string");
        throw new InvalidDataException($"{where} must have exactly one of \"int\", \"float\" or \"text\"");
    }

    static bool TryReadFloat(JsonElement e, out float value)
    {
        value = 0f;
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value);
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = float.NaN; return true;
            case "Infinity": value = float.PositiveInfinity; return true;
            case "-Infinity": value = float.NegativeInfinity; return true;
            default: return false;
        }
    }
}
