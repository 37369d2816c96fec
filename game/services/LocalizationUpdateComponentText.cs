using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The language-detection service on the services object. At creation it picks the language: the
/// one saved under "Language" earlier, or on a first start one derived from the device's system
/// language (Russian gives "RU", anything else "EN"), saved with its "Country"; then hands it to
/// <see cref="LocalizationText"/>. First in the start-up sequence; its start-up only reports ready.
/// </summary>
public sealed class LocalizationUpdateComponentText : Component, IGameManager
{
    const string LanguageKey = "Language";
    const string CountryKey = "Country";

    ManagerStatus _status = ManagerStatus.Shutdown;
    string _language = "";

    /// <summary>The device's language code ("ru"); replaceable so tests can play a device set to another language.</summary>
    public static Func<string> SystemLanguageCode { get; set; } = SystemLanguage.Code;

    public ManagerStatus status => _status;

    /// <summary>The language chosen at creation.</summary>
    public string DetectedLanguage => _language;

    protected override void Awake()
    {
        LanguageDetected();
        _language = LocalizationText.GetLanguage();
    }

    public void Startup()
    {
        Log.Info("Localization update text manager starting...");
        _status = ManagerStatus.Started;
    }

    void LanguageDetected()
    {
        var store = Runtime.Store;
        string lang;
        if (store.HasKey(LanguageKey))
        {
            lang = store.GetString(LanguageKey);
            Log.Info("LanguageDetected. _langSave=" + lang);
        }
        else
        {
            try
            {
                var code = SystemLanguageCode();
                Log.Info("System language = " + SystemLanguage.NameOf(code));
                bool russian = code == "ru";
                lang = russian ? "RU" : "EN";
                store.SetString(LanguageKey, lang);
                store.SetString(CountryKey, russian ? "RU" : "US");
            }
            catch (Exception ex)
            {
                // Whatever went wrong (no culture, a store that refuses the write), the game starts in English.
                Log.Error($"Language detection failed ({ex.Message}); English is used.");
                store.SetString(LanguageKey, "EN");
                store.SetString(CountryKey, "UK");
                lang = "EN";
            }
        }
        LocalizationText.SetLanguage(lang);
    }
}
