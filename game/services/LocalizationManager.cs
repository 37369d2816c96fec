using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// A scene's note of the device language: at creation it derives a lower-case code ("ru" for a
/// Russian system, else "en") and checks that the scene's menu text file is there. Nothing reads
/// what it finds; it is not part of the start-up sequence.
/// </summary>
public sealed class LocalizationManager : Component, IGameManager
{
    /// <summary>The folder the menu text file is looked for in, under the content folder.</summary>
    public const string ResourcesFolder = "";

    ManagerStatus _status = ManagerStatus.Shutdown;
    string _languageCode = "en";

    /// <summary>The menu text file, relative to the content folder (set in the scene).</summary>
    public string _LocalizationMenuFileName = "";
    public bool isLoaded;
    public string grouping = "";

    public ManagerStatus status => _status;

    public string LanguageCode => _languageCode;

    protected override void Awake()
    {
        LanguageDetected();
        LoadLocalizationMenuXml(_LocalizationMenuFileName);
    }

    public void Startup()
    {
        Log.Info("Localization manager starting...");
        _status = ManagerStatus.Started;
    }

    void LanguageDetected()
    {
        var code = LocalizationUpdateComponentText.SystemLanguageCode();
        _languageCode = code == "ru" ? "ru" : "en";
        Log.Info("System language = " + SystemLanguage.NameOf(code));
    }

    /// <summary>
    /// Logs when the menu text file is missing. The name is a scene value, so it is looked up only
    /// inside the content folder: a name that leaves it counts as missing.
    /// </summary>
    public void LoadLocalizationMenuXml(string file)
    {
        bool present;
        try { present = !string.IsNullOrWhiteSpace(file) && Runtime.Content.Exists(ResourcesFolder + file); }
        catch (ArgumentException) { present = false; }
        if (!present) Log.Info("Menu localization file: " + file + " is not find in directory");
    }
}
