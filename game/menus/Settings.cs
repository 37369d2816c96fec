using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The settings panel, in the main menu and in every level: effects and music volume sliders, the
/// language list (English with a US flag, English with a UK flag, Russian), the credits and help
/// buttons and the bundle version. Choosing a language switches the text table, stores it under
/// "Language" and "Country" and repaints the panel (and, in the main scene, the main menu).
/// The panel's body is a list of rows, so a new setting is one more row in the template.
/// </summary>
public sealed partial class Settings : Component
{
    const string LanguageKey = "Language";
    const string CountryKey = "Country";
    const string English = "English";
    const string Russian = "Русский";

    public string _bundleVersion = "83";
    public Label? _textBundleVersion;
    public Label? _TextSettings;
    public Label? _textHeaderSoundVolume;
    public Label? _textHeaderMusicVolume;
    public Slider? _SliderSoundVolume;
    public Slider? _SliderMusicVolume;
    public Dropdown? _DropdownLanguage;
    public Label? _TextHeaderLanguage;
    public GameObject? _panelCredits;
    /// <summary>The help panel opened by the panel's help button (our addition).</summary>
    public ControllerHelp? _panelHelp;

    string _language = "";
    string _country = "";
    bool started;

    /// <summary>The language and country read when the panel was first shown.</summary>
    public string ReadLanguage => _language;
    public string ReadCountry => _country;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        var store = Runtime.Store;
        _language = store.HasKey(LanguageKey) ? store.GetString(LanguageKey) : "EN";
        _country = store.HasKey(CountryKey) ? store.GetString(CountryKey) : "US";
        CheckLanguage();
        // The labels would otherwise keep the texts of the file until the first language choice.
        Localization();
    }

    public void OpenSettings(bool show)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        GameObject.SetActive(show);
        if (show) SetSliderValue();
        CheckLanguage();
        if (show) { ShowFrameRateLimit(); ShowUiScale(); ShowKeys(); }
    }

    public void SelectLanguage()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        int entry = _DropdownLanguage?.Value ?? 0;
        var store = Runtime.Store;
        if (entry == 2)
        {
            LocalizationText.SetLanguage("RU");
            store.SetString(LanguageKey, "RU");
            store.SetString(CountryKey, "RU");
            ShowEntry(2, Russian);
        }
        else
        {
            LocalizationText.SetLanguage("EN");
            store.SetString(LanguageKey, "EN");
            store.SetString(CountryKey, entry == 0 ? "US" : "UK");
            ShowEntry(entry, English);
        }
        store.Flush();
        Localization();
        if (Runtime.ActiveScene.Name == GameLevels.MainScene) Main._Main?.Localization();
    }

    public void OpenPanelCredits(bool show) => _panelCredits?.SetActive(show);

    /// <summary>Opens the help panel over the settings (our addition).</summary>
    public void OpenHelp() => _panelHelp?.OpenHelp(true);

    /// <summary>A volume slider's handler: <paramref name="position"/> is its travel, 0..1 (see <see cref="VolumeSlider"/>).</summary>
    public void SetSoundVolume(float position) => AudioManager.StoreSoundVolume(Runtime.Store, VolumeSlider.VolumeAt(position));

    /// <inheritdoc cref="SetSoundVolume"/>
    public void SetMusicVolume(float position) => AudioManager.StoreMusicVolume(Runtime.Store, VolumeSlider.VolumeAt(position));

    /// <summary>Places both sliders at the audio service's volumes (without storing anything).</summary>
    public void SetSliderValue()
    {
        if (Managers.Audio is not { } audio) return;
        _SliderSoundVolume?.SetValueWithoutNotify(VolumeSlider.PositionOf(audio.soundVolume));
        _SliderMusicVolume?.SetValueWithoutNotify(VolumeSlider.PositionOf(audio.musicVolume));
    }

    public void Localization()
    {
        if (_TextHeaderLanguage is not null) _TextHeaderLanguage.Text = LocalizationText.GetText("Language");
        if (_TextSettings is not null) _TextSettings.Text = LocalizationText.GetText("Settings");
        if (_textHeaderSoundVolume is not null) _textHeaderSoundVolume.Text = LocalizationText.GetText("SoundVolume");
        if (_textHeaderMusicVolume is not null) _textHeaderMusicVolume.Text = LocalizationText.GetText("MusicVolume");
        // The caption is in the player's language; the number is the build's.
        if (_textBundleVersion is not null) _textBundleVersion.Text = LocalizationText.GetText("BundleVersion") + " " + _bundleVersion;
        LocalizedLabel.RefreshUnder(GameObject);
        ShowFrameRateLimit();
        ShowUiScale();
        ShowKeys();
    }

    /// <summary>Shows the stored choice in the language list; a combination no entry stands for becomes English (US).</summary>
    public void CheckLanguage()
    {
        var store = Runtime.Store;
        string country = store.GetString(CountryKey);
        string language = store.GetString(LanguageKey);
        if (language == "EN")
        {
            ShowEntry(country == "US" ? 0 : 1, English);
        }
        else if (country == "RU")
        {
            ShowEntry(2, Russian);
        }
        else
        {
            store.SetString(LanguageKey, "EN");
            store.SetString(CountryKey, "US");
            store.Flush();
            ShowEntry(0, English);
        }
    }

    void ShowEntry(int entry, string caption)
    {
        if (_DropdownLanguage is not { } list) return;
        list.SetValueWithoutNotify(entry);
        if (list.CaptionText is not null) list.CaptionText.Text = caption;
        if (list.CaptionImage is not null && entry < list.Options.Count) list.CaptionImage.ShowPicture(list.Options[entry]);
    }
}
