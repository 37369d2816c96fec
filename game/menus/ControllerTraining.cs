using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The training panels of a level: the controls panel, which opens by itself at the level's start
/// until the player switches the training off, and three situation panels (material gates, jumps,
/// bridges) opened by <see cref="ControllerTriggerTraining"/>. While a panel is open the level is
/// paused. The profile flag "TrainingButtons" remembers that the training is off; the main menu
/// switches it on again.
/// </summary>
public sealed class ControllerTraining : Component
{
    static ControllerTraining? instance;

    /// <summary>The training of the running level; published when the component is first enabled.</summary>
    public static ControllerTraining? _ControllerTraining { get => instance.Alive(); private set => instance = value; }

    public GameObject? _PanelTrainingButtons;
    public Label? _TextHeaderTrainingButtonsBall;
    public Label? _TextTrainingJumpBall;
    public Label? _TextTrainingSpeedBall;
    public Label? _TextTrainingImmortalBall;
    public Label? _TextTrainingLife;
    public Label? _TextTrainingStar;
    public Label? _TextButtonDoNotShow;
    public Label? _TextForwardMovement;
    public Label? _TextSidewaysMovement;
    /// <summary>One line per input under the controls: the keys and pad buttons as the settings bind them.</summary>
    public Label? _TextKeysSteer, _TextKeysStart, _TextKeysPerks, _TextKeysPause, _TextKeysPadSteer, _TextKeysPadButtons;
    public GameObject? _PanelChangeBall;
    public GameObject? _goTrainingSpritesChangeMaterial;
    public Label? _TextHeaderChangeBall;
    public Label? _TextTrainingChangeBall;
    public GameObject? _PanelJumpBall;
    public GameObject? _goTrainingSpritesJumpBall;
    public Label? _TextHeaderJumpBall;
    public Label? _TextTrainingJumpBallTrigger;
    public GameObject? _PanelTrainingBridge;
    public GameObject? _goTrainingSpritesBridge;
    public Label? _TextHeaderBridge;
    public Label? _TextTrainingBridge;

    /// <summary>A training panel is open (the level stays paused behind it).</summary>
    public bool IsPanelOpen =>
        Active(_PanelTrainingButtons) || Active(_PanelChangeBall) || Active(_PanelJumpBall) || Active(_PanelTrainingBridge);

    static bool Active(GameObject? go) => go is not null && go.ActiveSelf;

    protected override void Start()
    {
        _ControllerTraining = this;
        Localization();
        SetPictures(false, false, false);
        if (!classProcedures.CheckTrainingButtons()) OpenTrainingButtons(true);
    }

    /// <summary>Fills the labels in the current language, the key lines with the keys bound now.</summary>
    public void Localization()
    {
        Fill(_TextHeaderTrainingButtonsBall, "HeaderTrainingButtonsBall");
        Fill(_TextTrainingJumpBall, "TrainingJumpBall");
        Fill(_TextTrainingSpeedBall, "TrainingSpeedBall");
        Fill(_TextTrainingImmortalBall, "TrainingImmortalBall");
        Fill(_TextTrainingLife, "TrainingLife");
        Fill(_TextTrainingStar, "TrainingStar");
        Fill(_TextButtonDoNotShow, "DoNotShow");
        Fill(_TextForwardMovement, "ForwardMovement");
        Fill(_TextSidewaysMovement, "SidewaysMovement");
        Fill(_TextHeaderChangeBall, "HeaderChangeBall");
        Fill(_TextTrainingChangeBall, "TrainingChangeBall");
        Fill(_TextHeaderJumpBall, "HeaderJumpBall");
        Fill(_TextTrainingJumpBallTrigger, "TrainingJumpBallTrigger");
        Fill(_TextHeaderBridge, "HeaderBridge");
        Fill(_TextTrainingBridge, "TrainingBridge");
        FillKeys();
    }

    /// <summary>The key and pad lines from the bindings (they may have changed in the settings since the level began).</summary>
    void FillKeys()
    {
        static string K(KeyAction a) => Settings.KeyName(KeyBindings.Of(a));
        static string P(KeyAction a) => Settings.PadButtonName(PadBindings.Of(a));
        Format(_TextKeysSteer, "KeysSteer", K(KeyAction.SteerForward), K(KeyAction.SteerLeft), K(KeyAction.SteerBack), K(KeyAction.SteerRight));
        Format(_TextKeysStart, "KeysStart", K(KeyAction.Start));
        Format(_TextKeysPerks, "KeysPerks", K(KeyAction.PerkJump), K(KeyAction.PerkSpeed), K(KeyAction.PerkImmortal));
        Format(_TextKeysPause, "KeysPause", K(KeyAction.Pause));
        Format(_TextKeysPadSteer, "KeysPadSteer", P(KeyAction.Start));
        Format(_TextKeysPadButtons, "KeysPadButtons", P(KeyAction.PerkJump), P(KeyAction.PerkSpeed), P(KeyAction.PerkImmortal), P(KeyAction.Pause));
    }

    static void Format(Label? label, string key, params string[] names)
    {
        if (label is not null) label.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, LocalizationText.GetText(key), names);
    }

    static void Fill(Label? label, string key)
    {
        if (label is not null) label.Text = LocalizationText.GetText(key);
    }

    public void OpenTrainingButtons(bool v)
    {
        if (v) FillKeys();
        _PanelTrainingButtons?.SetActive(v);
        ControllerGame._ControllerGame?.SetPause(v);
        SetPictures(false, false, false);
    }

    /// <summary>The do-not-show button (with false): every panel closes, the level runs on, and the training is off for good.</summary>
    public void ClickDoNotShowTrainingButtons(bool v)
    {
        _PanelTrainingButtons?.SetActive(v);
        _PanelChangeBall?.SetActive(v);
        _PanelJumpBall?.SetActive(v);
        _PanelTrainingBridge?.SetActive(v);
        classProcedures.SetViewTrainingButtons(1);
        Pause(v);
        SetPictures(v, v, v);
    }

    public void OpenTrainingChangeBallMaterial(bool v) => OpenSituation(_PanelChangeBall, v, gate: v, jump: false, bridge: false);

    public void OpenTrainingJumpBall(bool v) => OpenSituation(_PanelJumpBall, v, gate: false, jump: v, bridge: false);

    public void OpenTrainingBridge(bool v) => OpenSituation(_PanelTrainingBridge, v, gate: false, jump: false, bridge: v);

    void OpenSituation(GameObject? panel, bool v, bool gate, bool jump, bool bridge)
    {
        panel?.SetActive(v);
        Pause(v);
        SetPictures(gate, jump, bridge);
    }

    /// <summary>Outside a level there is no level controller to pause.</summary>
    static void Pause(bool v) => ControllerGame._ControllerGame?.SetPause(v);

    void SetPictures(bool gate, bool jump, bool bridge)
    {
        _goTrainingSpritesChangeMaterial?.SetActive(gate);
        _goTrainingSpritesJumpBall?.SetActive(jump);
        _goTrainingSpritesBridge?.SetActive(bridge);
    }
}
