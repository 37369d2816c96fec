/*
 * Turns preset text into an EffectPreset in two steps: the JSON serializer fills a PresetFile
 * through the converters below, then the EffectPreset constructor checks the values together. The
 * converters share ReadFloat, ReadNumbers and ParseColor, and report bad input as JsonException.
 * Parse rethrows those, and the ArgumentExceptions of the second step, as FormatException. For a
 * JsonException it also asks Place for the emitter and field, which may read the text a second
 * time to find the emitter's name. The Write methods give the long form of a value, which the
 * matching Read also takes.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Rollmorph.Engine;

/// <summary>
/// Reads an effect preset file. Layout: <c>{ "Duration": s, "Looping": bool, "Emitters": [ {...} ] }</c>,
/// each emitter with the property names of <see cref="EmitterSettings"/>. Value forms: a range is a
/// number or <c>[min, max]</c>; a vector <c>[x, y, z]</c>; a colour <c>"#RRGGBB"</c> or <c>"#RRGGBBAA"</c>;
/// a curve a number or <c>[[t, v], ...]</c>; a gradient a colour or <c>[[t, "#..."], ...]</c>;
/// a burst <c>[time, count]</c>. Unknown names are errors.
/// </summary>
internal static class EffectJson
{
    /// <summary>
    /// Fields left out of the file keep these defaults, so the text {} gives one second, no looping
    /// and an empty emitter list, which the EffectPreset constructor then refuses.
    /// </summary>
    sealed class PresetFile
    {
        public float Duration { get; init; } = 1f;
        public bool Looping { get; init; }
        public List<EmitterSettings> Emitters { get; init; } = new();
    }

    /// <summary>
    /// Property names must match in case, as the serializer does by default, so "duration" counts
    /// as an unknown name and fails. Enum values are taken by name only, not by number.
    /// </summary>
    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new JsonStringEnumConverter(allowIntegerValues: false),
            new FloatRangeConverter(), new Vector3Converter(), new ColorConverter(),
            new CurveConverter(), new GradientConverter(), new BurstConverter(), new LookConverter(),
        },
    };

    /// <summary>
    /// Builds a preset from file text; throws <see cref="FormatException"/> naming the preset (and
    /// its <paramref name="file"/>, when given), the emitter and the field.
    /// </summary>
    public static EffectPreset Parse(string name, string json, string? file = null)
    {
        string who = file is null ? $"Effect preset '{name}'" : $"Effect preset '{name}' ({file})";
        PresetFile preset;
        try
        {
            // Deserialize returns null when the whole text is the JSON word null. The
            // FormatException thrown for it passes the catch below, which takes JsonException
            // only.
            preset = JsonSerializer.Deserialize<PresetFile>(json, options)
                ?? throw new FormatException($"{who} is empty.");
        }
        catch (JsonException ex)
        {
            // The converters throw without saying where they are; the serializer fills in Path as
            // the exception passes through it, and Place turns that into words.
            throw new FormatException($"{who}{Place(json, ex.Path)}: {ex.Message}", ex);
        }
        try
        {
            // Checks that need more than one field, or the whole effect, run here. A null list or
            // a null emitter also ends in the catch below, since ArgumentNullException is an
            // ArgumentException.
            return new EffectPreset(name, preset.Duration, preset.Looping, preset.Emitters);
        }
        catch (ArgumentException ex)
        {
            throw new FormatException($"{who}: {ex.Message}", ex);
        }
    }

    /// <summary>": emitter 'sparks': field 'Look'" for the reader's path "$.Emitters[1].Look" (the emitter by its name, or its number).</summary>
    static string Place(string json, string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        // The pattern has no end anchor, so a deeper path is cut at the emitter's field:
        // "$.Emitters[0].Bursts[2]" gives index 0 and field Bursts. A path such as "$.Duration"
        // falls to the second pattern, and a bare "$" gives no place.
        var m = System.Text.RegularExpressions.Regex.Match(path, @"^\$\.Emitters\[(\d+)\](?:\.(\w+))?");
        if (!m.Success)
        {
            var top = System.Text.RegularExpressions.Regex.Match(path, @"^\$\.(\w+)");
            return top.Success ? $": field '{top.Groups[1].Value}'" : "";
        }
        int index = int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // An emitter with a missing or empty name is numbered from 1, so index 0 reads "emitter
        // 1".
        string emitter = EmitterName(json, index) is { Length: > 0 } n ? $"emitter '{n}'" : $"emitter {index + 1}";
        return m.Groups[2].Success ? $": {emitter}: field '{m.Groups[2].Value}'" : $": {emitter}";
    }

    /// <summary>The "Name" of the emitter at <paramref name="index"/>, read again from the text (only when a load has failed).</summary>
    static string? EmitterName(string json, int index)
    {
        try
        {
            // Comments and trailing commas are allowed as in the options above; otherwise a file
            // using them would lose its emitter names in messages. Each kind is checked before use
            // because TryGetProperty and GetArrayLength throw on the wrong kind of element.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Emitters", out var list) && list.ValueKind == JsonValueKind.Array
                && index < list.GetArrayLength()
                && list[index].ValueKind == JsonValueKind.Object
                && list[index].TryGetProperty("Name", out var n) && n.ValueKind == JsonValueKind.String)
                return n.GetString();
        }
        catch (JsonException)
        {
            // Broken text: the place is given by number.
        }
        return null;
    }

    /// <summary>
    /// Expects the reader to be on the value already and does not move it. Checking the token first
    /// lets the message say what was found instead.
    /// </summary>
    static float ReadFloat(ref Utf8JsonReader r)
    {
        if (r.TokenType != JsonTokenType.Number) throw new JsonException($"Expected a number, found {r.TokenType}.");
        return r.GetSingle();
    }

    /// <summary>Reads the numbers of an array whose start token is current, leaving the reader on its end.</summary>
    static int ReadNumbers(ref Utf8JsonReader r, scoped Span<float> into)
    {
        if (r.TokenType != JsonTokenType.StartArray) throw new JsonException($"Expected an array, found {r.TokenType}.");
        int n = 0;
        while (r.Read() && r.TokenType != JsonTokenType.EndArray)
        {
            // Too many numbers fail here, before the write past the span; too few are left to the
            // caller, which compares the returned count. For a span of 2, [1, 2, 3] throws at the
            // 3 and [1] returns 1.
            if (n == into.Length) throw new JsonException($"Expected at most {into.Length} numbers.");
            into[n++] = ReadFloat(ref r);
        }
        return n;
    }

    static Color ParseColor(ref Utf8JsonReader r)
    {
        // A JSON null is not a String token, so it is refused here and GetString cannot return
        // null.
        var text = r.TokenType == JsonTokenType.String ? r.GetString()! : throw new JsonException("Expected a colour \"#RRGGBB\" or \"#RRGGBBAA\".");
        return Color.TryParseHex(text, out var c) ? c : throw new JsonException($"'{text}' is not a colour \"#RRGGBB\" or \"#RRGGBBAA\".");
    }

    sealed class FloatRangeConverter : JsonConverter<FloatRange>
    {
        public override FloatRange Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.Number) return new FloatRange(r.GetSingle());
            // ReadNumbers takes its span as scoped, a promise not to keep it, which is what lets
            // stack memory be passed along with the reader.
            Span<float> v = stackalloc float[2];
            if (ReadNumbers(ref r, v) != 2) throw new JsonException("A range is a number or [min, max].");
            // Equal ends are allowed: [2, 2] passes and [3, 2] fails. Failing here, not in the
            // emitter's own checks, gives the message its field.
            if (v[1] < v[0]) throw new JsonException($"Range [{v[0]}, {v[1]}] has max below min.");
            return new FloatRange(v[0], v[1]);
        }

        public override void Write(Utf8JsonWriter w, FloatRange value, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(value.Min); w.WriteNumberValue(value.Max); w.WriteEndArray();
        }
    }

    /// <summary>
    /// Vector3 keeps X, Y and Z in public fields, which the serializer ignores by default, so it
    /// needs a converter even apart from the array form.
    /// </summary>
    sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[3];
            if (ReadNumbers(ref r, v) != 3) throw new JsonException("A vector is [x, y, z].");
            return new Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter w, Vector3 value, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(value.X); w.WriteNumberValue(value.Y); w.WriteNumberValue(value.Z); w.WriteEndArray();
        }
    }

    sealed class ColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o) => ParseColor(ref r);

        public override void Write(Utf8JsonWriter w, Color value, JsonSerializerOptions o)
        {
            // Each channel is written as two hex digits (10 becomes 0A), and alpha is written even
            // when it is full.
            var (cr, cg, cb, ca) = value.ToBytes();
            w.WriteStringValue($"#{cr:X2}{cg:X2}{cb:X2}{ca:X2}");
        }
    }

    /// <summary>A look by its registered name; an unknown one fails with a hint and the known names.</summary>
    sealed class LookConverter : JsonConverter<ParticleShape>
    {
        public override ParticleShape Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType != JsonTokenType.String) throw new JsonException("A look is given by name, as a text in quotes.");
            var name = r.GetString()!;
            return ParticleSprites.TryFind(name, out var shape) ? shape : throw new JsonException(ParticleSprites.UnknownMessage(name) + ".");
        }

        /// <summary>
        /// Writes only the name, since Read finds the shape again by looking that name up.
        /// </summary>
        public override void Write(Utf8JsonWriter w, ParticleShape value, JsonSerializerOptions o) => w.WriteStringValue(value.Name);
    }

    sealed class BurstConverter : JsonConverter<Burst>
    {
        public override Burst Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            Span<float> v = stackalloc float[2];
            // Both values arrive as floats, so the count is tested for a fraction before the cast
            // would cut it off: [0.5, 20] passes and [0.5, 2.5] fails. A negative whole count
            // passes here and is refused by EmitterSettings.Validate.
            if (ReadNumbers(ref r, v) != 2 || v[1] != MathF.Floor(v[1]))
                throw new JsonException("A burst is [time, count] with a whole count.");
            return new Burst(v[0], (int)v[1]);
        }

        public override void Write(Utf8JsonWriter w, Burst value, JsonSerializerOptions o)
        {
            w.WriteStartArray(); w.WriteNumberValue(value.Time); w.WriteNumberValue(value.Count); w.WriteEndArray();
        }
    }

    sealed class CurveConverter : JsonConverter<Curve>
    {
        public override Curve Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.Number) return new Curve(r.GetSingle());
            if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("A curve is a number or [[t, value], ...].");
            var times = new List<float>();
            var values = new List<float>();
            // Made once outside the loop, because stack memory is given back only when the method
            // returns.
            Span<float> pair = stackalloc float[2];
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                // ReadNumbers stops on the key's own closing bracket, so the EndArray seen by the
                // loop is the one that closes the whole curve.
                if (ReadNumbers(ref r, pair) != 2) throw new JsonException("A curve key is [t, value].");
                times.Add(pair[0]);
                values.Add(pair[1]);
            }
            // The Curve constructor refuses an empty list and keys out of time order. Its
            // exception must become a JsonException: Parse does not catch ArgumentException while
            // reading, and the serializer's path would be missing.
            try { return new Curve(times.ToArray(), values.ToArray()); }
            catch (ArgumentException ex) { throw new JsonException(ex.Message); }
        }

        /// <summary>
        /// A constant curve is written as a single key, [[0, v]], not as the bare number.
        /// </summary>
        public override void Write(Utf8JsonWriter w, Curve value, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            for (int i = 0; i < value.KeyCount; i++)
            {
                w.WriteStartArray(); w.WriteNumberValue(value.TimeAt(i)); w.WriteNumberValue(value.ValueAt(i)); w.WriteEndArray();
            }
            w.WriteEndArray();
        }
    }

    sealed class GradientConverter : JsonConverter<ColorGradient>
    {
        public override ColorGradient Read(ref Utf8JsonReader r, Type t, JsonSerializerOptions o)
        {
            if (r.TokenType == JsonTokenType.String) return new ColorGradient(ParseColor(ref r));
            if (r.TokenType != JsonTokenType.StartArray) throw new JsonException("A gradient is a colour or [[t, \"#RRGGBBAA\"], ...].");
            var times = new List<float>();
            var colors = new List<Color>();
            while (r.Read() && r.TokenType != JsonTokenType.EndArray)
            {
                // A key mixes a number with a text, so ReadNumbers cannot read it and the reader
                // is moved by hand: opening bracket, time, colour, closing bracket.
                if (r.TokenType != JsonTokenType.StartArray || !r.Read()) throw new JsonException("A gradient key is [t, \"#RRGGBBAA\"].");
                times.Add(ReadFloat(ref r));
                if (!r.Read()) throw new JsonException("A gradient key is [t, \"#RRGGBBAA\"].");
                colors.Add(ParseColor(ref r));
                // A third value in a key fails here. On success the reader rests on the key's
                // closing bracket, where the loop's next Read expects it.
                if (!r.Read() || r.TokenType != JsonTokenType.EndArray) throw new JsonException("A gradient key is [t, \"#RRGGBBAA\"].");
            }
            // As for curves, an empty list or times out of order, such as 1 before 0, is reported
            // with the field's place.
            try { return new ColorGradient(times.ToArray(), colors.ToArray()); }
            catch (ArgumentException ex) { throw new JsonException(ex.Message); }
        }

        public override void Write(Utf8JsonWriter w, ColorGradient value, JsonSerializerOptions o)
        {
            w.WriteStartArray();
            for (int i = 0; i < value.KeyCount; i++)
            {
                w.WriteStartArray();
                w.WriteNumberValue(value.TimeAt(i));
                // Uses the same eight-digit text as ColorConverter, which ParseColor reads back.
                var (cr, cg, cb, ca) = value.ColorAt(i).ToBytes();
                w.WriteStringValue($"#{cr:X2}{cg:X2}{cb:X2}{ca:X2}");
                w.WriteEndArray();
            }
            w.WriteEndArray();
        }
    }
}
