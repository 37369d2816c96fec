using System.Globalization;
using System.Text.Json;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>How the stand-in ad network answers: for trying the failure paths by hand and in tests.</summary>
public enum AdNetworkMode
{
    /// <summary>Loads succeed after the load delay; events come in their natural order.</summary>
    Normal,
    /// <summary>Every load ends in "onAdFailedToLoad".</summary>
    Fail,
    /// <summary>A load never answers.</summary>
    Stall,
    /// <summary>Events come late, in reverse order, and the load and reward events twice.</summary>
    OutOfOrder,
}

/// <summary>
/// The ad network account (one application id, four ad-unit ids) and the stand-in network's
/// behaviour, read from content/config/ads.json. A missing or bad field logs one error naming the
/// file and the field, and that field takes its default (ids: empty, which the network refuses).
/// Ids are never logged whole: <see cref="Tail"/> gives the part that may be.
/// </summary>
public sealed record AdSettings(
    string AppId, string BannerId, string InterstitialId, string VideoId, string NativeBannerId,
    AdNetworkMode Mode, float LoadDelaySeconds, float VideoSeconds)
{
    public const string FilePath = "config/ads.json";
    public const float MinVideoSeconds = 5, MaxVideoSeconds = 15, MaxLoadDelaySeconds = 30;

    public static readonly AdSettings Defaults = new("", "", "", "", "", AdNetworkMode.Normal, 1.5f, 10f);

    /// <summary>An id as it may appear in the log: its last four characters after an ellipsis.</summary>
    public static string Tail(string id)
    {
        if (string.IsNullOrEmpty(id)) return "(none)";
        return id.Length <= 4 ? "…" : "…" + id[^4..];
    }

    static Runtime? readFor;
    static AdSettings current = Defaults;

    /// <summary>The settings of the running engine, read from the file on first use.</summary>
    public static AdSettings For(Runtime runtime)
    {
        if (!ReferenceEquals(readFor, runtime))
        {
            current = Read(runtime);
            readFor = runtime;
        }
        return current;
    }

    public static AdSettings Read(Runtime runtime)
    {
        string where;
        string text;
        try
        {
            where = runtime.Content.PathOf(FilePath);
            text = runtime.Content.ReadText(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"Ad settings '{Path.Combine(runtime.Content.Root, FilePath)}' cannot be read ({ex.Message}); no ads can load.");
            return Defaults;
        }
        return Parse(text, where, runtime.Log);
    }

    /// <summary>The settings in <paramref name="json"/>; problems are logged against <paramref name="where"/>.</summary>
    public static AdSettings Parse(string json, string where, EngineLog log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException ex)
        {
            log.Error($"Ad settings '{where}': not valid JSON ({ex.Message}); no ads can load.");
            return Defaults;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                log.Error($"Ad settings '{where}': the top level is not an object; no ads can load.");
                return Defaults;
            }
            var reader = new FieldReader(where, log);
            var network = reader.Section(root, "network");
            return new AdSettings(
                reader.Id(root, "appId"), reader.Id(root, "bannerId"), reader.Id(root, "interstitialId"),
                reader.Id(root, "videoId"), reader.Id(root, "nativeBannerId"),
                reader.Mode(network, "network.mode", Defaults.Mode),
                reader.Number(network, "network.loadDelaySeconds", Defaults.LoadDelaySeconds, 0, MaxLoadDelaySeconds),
                reader.Number(network, "network.videoSeconds", Defaults.VideoSeconds, MinVideoSeconds, MaxVideoSeconds));
        }
    }

    readonly struct FieldReader(string where, EngineLog log)
    {
        void Problem(string field, string what) => log.Error($"Ad settings '{where}': the field \"{field}\" {what}");

        public JsonElement? Section(JsonElement root, string name)
        {
            if (!root.TryGetProperty(name, out var section)) return null;
            if (section.ValueKind == JsonValueKind.Object) return section;
            Problem(name, "is not an object; the network's defaults are used.");
            return null;
        }

        public string Id(JsonElement root, string field)
        {
            if (!root.TryGetProperty(field, out var value)) { Problem(field, "is missing; that kind of advert cannot load."); return ""; }
            if (value.ValueKind != JsonValueKind.String) { Problem(field, "is not a text; that kind of advert cannot load."); return ""; }
            var id = value.GetString()!.Trim();
            if (id.Length == 0 || !id.All(c => c > ' ' && c <= '~')) { Problem(field, "must be printable ASCII without spaces; that kind of advert cannot load."); return ""; }
            return id;
        }

        public AdNetworkMode Mode(JsonElement? section, string field, AdNetworkMode fallback)
        {
            if (section is not { } s || !s.TryGetProperty(field[(field.IndexOf('.') + 1)..], out var value)) return fallback;
            if (value.ValueKind == JsonValueKind.String && Enum.TryParse<AdNetworkMode>(value.GetString(), ignoreCase: true, out var mode)
                && Enum.IsDefined(mode) && !char.IsDigit(value.GetString()![0]))
                return mode;
            Problem(field, $"must be one of {string.Join(", ", Enum.GetNames<AdNetworkMode>().Select(n => $"\"{char.ToLowerInvariant(n[0])}{n[1..]}\""))}; \"{fallback.ToString().ToLowerInvariant()}\" is used.");
            return fallback;
        }

        public float Number(JsonElement? section, string field, float fallback, float min, float max)
        {
            if (section is not { } s || !s.TryGetProperty(field[(field.IndexOf('.') + 1)..], out var value)) return fallback;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float f) || !float.IsFinite(f))
            {
                Problem(field, $"is not a number; {fallback.ToString(CultureInfo.InvariantCulture)} is used.");
                return fallback;
            }
            if (f < min || f > max)
            {
                float clamped = Math.Clamp(f, min, max);
                Problem(field, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; {clamped.ToString(CultureInfo.InvariantCulture)} is used.");
                return clamped;
            }
            return f;
        }
    }
}
