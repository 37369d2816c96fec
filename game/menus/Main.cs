using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The main menu of the scene "Main": grants the first-start bonus once per installation, fills the
/// menu's labels in the current language, keeps the training button clickable only while the
/// training panels are switched off, and holds the handlers of the menu's buttons and sliders.
/// The settings panel asks it (through <see cref="_Main"/>) to refill its labels after a language change.
/// </summary>
public sealed class Main : Component
{
    const int FirstStartLives = 10;
    const int FirstStartStars = 20;

    static Main? instance;

    /// <summary>The main menu of the loaded main scene.</summary>
    public static Main? _Main { get => instance.Alive(); set => instance = value; }

    // Scene references.
    public GameObject? _goSelectLevelMenu;
    public Label? _TextSelectLevels;
    public Label? _TextQuit;
    public Label? _TextButtonCredits;
    public Label? _TextHeaderCredits;
    /// <summary>The credits window's body, filled from "CreditText".</summary>
    public CreditsRoll? _credits;
    public Label? _TextHeaderTraining;
    public Button? _ButtonViewTraining;
    /// <summary>The lives and stars counters of the title screen (our addition; optional).</summary>
    public Label? _textCountLife;
    public Label? _textCountStar;

    protected override void Awake()
    {
        _Main = this;
        if (classProcedures.CheckFirstBonus()) return;
        classProcedures.AddFirstBonus(1);
        classProcedures.SaveSafeLife(FirstStartLives);
        classProcedures.SaveSafeStar(FirstStartStars);
    }

    protected override void Start()
    {
        // The levels' materials are made while the player looks at the menu.
        ContentWarmup.WarmAll(Runtime.Content);
        Localization();
        CheckTraining();
        RepaintCounters();
    }

    public void Localization()
    {
        if (_TextSelectLevels is not null) _TextSelectLevels.Text = LocalizationText.GetText("Play");
        if (_TextQuit is not null) _TextQuit.Text = LocalizationText.GetText("Quit");
        if (_TextHeaderTraining is not null) _TextHeaderTraining.Text = LocalizationText.GetText("ViewTraining");
        if (_TextButtonCredits is not null) _TextButtonCredits.Text = LocalizationText.GetText("Credits");
        if (_TextHeaderCredits is not null) _TextHeaderCredits.Text = LocalizationText.GetText("Credits");
        _credits?.Show(LocalizationText.GetText("CreditText"));
        // The menu's other captions (title, settings, help, the quit question) repaint with it.
        LocalizedLabel.RefreshScene(Runtime, GameObject.Scene ?? Runtime.ActiveScene);
    }

    void CheckTraining()
    {
        if (_ButtonViewTraining is not null) _ButtonViewTraining.Interactable = classProcedures.CheckTrainingButtons();
    }

    void RepaintCounters()
    {
        if (_textCountLife is not null) _textCountLife.Text = classProcedures.GetSafeLife().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_textCountStar is not null) _textCountStar.Text = classProcedures.GetSafeStar().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void ApplicationQuit()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        Runtime.Store.Flush();
        Runtime.Quit();
    }

    public void LoadLevel(string name)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        Runtime.LoadScene(name);
    }

    public void LoadTestLevel() => Runtime.LoadScene(GameLevels.TestScene);

    public void OpenPanelSelectLevels(bool show) => _goSelectLevelMenu?.SetActive(show);

    public void ResetTraining()
    {
        classProcedures.SetViewTrainingButtons(0);
        CheckTraining();
    }

    /// <summary>A volume slider's handler: <paramref name="position"/> is its travel, 0..1 (see <see cref="VolumeSlider"/>).</summary>
    public void SetSoundVolume(float position) => AudioManager.StoreSoundVolume(Runtime.Store, VolumeSlider.VolumeAt(position));

    /// <inheritdoc cref="SetSoundVolume"/>
    public void SetMusicVolume(float position) => AudioManager.StoreMusicVolume(Runtime.Store, VolumeSlider.VolumeAt(position));
}
