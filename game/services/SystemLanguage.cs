using System.Globalization;

namespace Rollmorph.Game;

/// <summary>
/// The device's language as a lower-case two-letter code ("ru", "en"), or "" when unknown. The game
/// runs with invariant globalization, which hides the user's culture, so the locale variables
/// (LC_ALL, LC_MESSAGES, LANG: "ru_RU.UTF-8") are read first and the UI culture second.
/// </summary>
public static class SystemLanguage
{
    static readonly Dictionary<string, string> names = new(StringComparer.Ordinal)
    {
        ["en"] = "English", ["ru"] = "Russian", ["uk"] = "Ukrainian", ["be"] = "Belarusian", ["de"] = "German",
        ["fr"] = "French", ["es"] = "Spanish", ["it"] = "Italian", ["pt"] = "Portuguese", ["pl"] = "Polish",
        ["tr"] = "Turkish", ["zh"] = "Chinese", ["ja"] = "Japanese", ["ko"] = "Korean",
    };

    public static string Code()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrEmpty(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            return FromLocale(value);
        }
        var culture = CultureInfo.CurrentUICulture;
        return culture == CultureInfo.InvariantCulture ? "" : FromLocale(culture.Name);
    }

    /// <summary>"ru_RU.UTF-8", "ru-RU" or "ru" give "ru"; anything without two letters first gives "".</summary>
    public static string FromLocale(string locale)
    {
        if (locale.Length < 2 || !char.IsAsciiLetter(locale[0]) || !char.IsAsciiLetter(locale[1])) return "";
        if (locale.Length > 2 && char.IsAsciiLetter(locale[2])) return "";
        return locale[..2].ToLowerInvariant();
    }

    /// <summary>The English name of a code ("Russian"), or "Unknown".</summary>
    public static string NameOf(string code) => names.TryGetValue(code, out var name) ? name : "Unknown";
}
