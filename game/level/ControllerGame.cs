using System.Globalization;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Runs one level scene: the level start (counters, the ball at its start marker, the daily bonus),
/// the pause flag that the ball, the camera and level objects obey, the message label, restart and
/// leaving, the in-level panels, and the no-lives countdown that ends in one free life and a reload.
/// </summary>
public partial class ControllerGame : Component
{
    static ControllerGame? instance;

    /// <summary>The level's controller; set when it is first enabled.</summary>
    public static ControllerGame? _ControllerGame { get => instance.Alive(); set => instance = value; }

    // Scene references.
    public Template? _templateBall;
    public Label? _textDelayStartGame;
    public Button? _buttonRestartGame;
    public Label? _TimerDelayStartGame;
    public Label? _textCountLife;
    public Label? _textCountStar;
    public Button? _buttonJumpBall;
    public Button? _buttonSpeedBall;
    public Button? _buttonImmortalBall;
    public Button? _buttonAdsLifeRevarded;
    /// <summary>The words over the no-lives countdown ("Next life in"), shown with the life-for-an-advert button.</summary>
    public GameObject? _goCountdownCaption;
    public Template? _templateBonusStar;
    public GameObject? _PanelStore;
    public GameObject? _PanelSettings;

    // Run-time state.
    bool _delayStartGame;
    float _TimeStartGame = 20f;
    float _timerStartGame;
    float _TimeUpdateTimerUI = 1f;
    float _timerUpdateTimerUI;
    bool _pause;

    /// <summary>How long the life-for-an-advert button rests after a press, seconds.</summary>
    const float AdsButtonRestSeconds = 5f;

    public bool DelayStartGameRunning => _delayStartGame;
    public float TimerStartGame => _timerStartGame;

    protected override void Start()
    {
        _ControllerGame = this;
        Runtime.FocusChanged += OnFocusChanged;
        StartGame();
        // A training panel that opened earlier in this scene start keeps the level paused, whatever
        // the life check above said.
        if (ControllerTraining._ControllerTraining is { IsPanelOpen: true }) SetPause(true);
        if (classProcedures.GetTodayBonus())
        {
            Log.Info("AddTodayBonus.");
            classProcedures.SaveDataTodayBonus();
            if (classProcedures.GetSafeLife() <= 0) classProcedures.SaveSafeLife(1);
            if (classProcedures.GetSafeStar() <= 0) classProcedures.SaveSafeStar(2);
        }
        else
        {
            Log.Info("Bonus none.");
        }
    }

    public void StartGame()
    {
        if (_textDelayStartGame is not null)
        {
            _textDelayStartGame.Text = LocalizationText.GetText("Start!");
            _textDelayStartGame.GameObject.SetActive(false);
        }
        _buttonRestartGame?.GameObject.SetActive(false);
        foreach (var barrier in Runtime.FindAllWithTag("Barrier")) barrier.SetActive(true);
        RepaintPerks();
        if (LifeController()) return;

        var start = Runtime.FindWithTag("BallStartPosition");
        if (_templateBall is not null && start is not null)
            Runtime.Instantiate(_templateBall, start.Transform.Position, _templateBall.Root.Transform.Rotation);
        if (AudioManager._AudioManager is { } audio) PlayGroupMusic(audio);
    }

    /// <summary>Each level group plays its own track (see <see cref="GameLevels.Groups"/>); other levels (Lava, or no group) get one of tracks 1 to 3 at random.</summary>
    void PlayGroupMusic(AudioManager audio)
    {
        var group = GameLevels.GroupNamed(classProcedures.GenNameGroupLevel(Runtime.ActiveScene.Name));
        if (group?.MusicTrack is { } track) audio.PlayTrack(track);
        else audio.PlayRandomMusic();
    }

    public void RepaintPerks()
    {
        if (_textCountLife is not null) _textCountLife.Text = classProcedures.GetSafeLife().ToString(CultureInfo.InvariantCulture);
        if (_textCountStar is not null) _textCountStar.Text = classProcedures.GetSafeStar().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The life check: true when no lives are left (the level then pauses behind the countdown).</summary>
    public bool LifeController()
    {
        if (classProcedures.GetSafeLife() > 0)
        {
            _buttonAdsLifeRevarded?.GameObject.SetActive(false);
            _goCountdownCaption?.SetActive(false);
            _buttonRestartGame?.GameObject.SetActive(false);
            SetPause(false);
            return false;
        }
        _buttonAdsLifeRevarded?.GameObject.SetActive(true);
        _goCountdownCaption?.SetActive(true);
        _buttonRestartGame?.GameObject.SetActive(false);
        SetPause(true);
        _delayStartGame = true;
        _timerStartGame = _TimeStartGame;
        return true;
    }

    protected override void Update()
    {
        if (!_droppedStarsMade) MakeDroppedStars();
        ReadPauseKey();
        ReadPerkKeys();
        CountRunTime();
        if (!_delayStartGame) return;
        float dt = Runtime.Time.DeltaTime;
        if (_timerStartGame >= 0)
        {
            _timerStartGame -= dt;
        }
        else if (_PanelStore is not null && _PanelStore.ActiveSelf)
        {
            _timerStartGame = 1f;
        }
        else
        {
            AddOneLifeAndStartGame();
        }

        if (_timerUpdateTimerUI < 0)
        {
            _timerUpdateTimerUI = _TimeUpdateTimerUI;
            if (_TimerDelayStartGame is not null)
                _TimerDelayStartGame.Text = ((int)MathF.Ceiling(_timerStartGame)).ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            _timerUpdateTimerUI -= dt;
        }
    }

    /// <summary>A routine that waits <paramref name="_timeRestart"/> seconds and reloads the level; the caller runs it.</summary>
    public IEnumerator<Wait> DelayStartGame(float _timeRestart)
    {
        yield return Wait.Seconds(_timeRestart);
        RestartLevel();
    }

    public void AddOneLifeAndStartGame()
    {
        _delayStartGame = false;
        classProcedures.AddLife(1);
        RepaintPerks();
        RestartLevel();
    }

    public void RestartLevel() => Runtime.LoadScene(Runtime.ActiveScene.Name);

    public void CloseGame()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        Runtime.LoadScene(GameLevels.SelectLevelsScene);
    }

    public void SetText(string _text)
    {
        if (_textDelayStartGame is null) return;
        _textDelayStartGame.Text = _text;
        _textDelayStartGame.GameObject.SetActive(true);
    }

    public bool GetPause() => _pause;
    /// <summary>
    /// Sets the level's pause flag. A paused level's physics is held as well, so the ball and every
    /// other body stand still with their velocities kept, and resuming goes on from that state.
    /// </summary>
    public void SetPause(bool _value)
    {
        _pause = _value;
        Runtime.Time.PhysicsPaused = _value;
    }

    public void OpenStore()
    {
        SetPause(true);
        _PanelStore?.SetActive(true);
        _PanelStore?.GetComponent<ControllerStore>()?.Localization();
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
    }

    public void CloseStore()
    {
        SetPause(false);
        _PanelStore?.SetActive(false);
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
    }

    public void OpenSettings(bool _value)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        _PanelSettings?.SetActive(_value);
        SetPause(_value);
        if (_value) _PanelSettings?.GetComponent<Settings>()?.SetSliderValue();
    }

    public void ClickGetLifeAdsRevarded()
    {
        if (_buttonAdsLifeRevarded is not null) _buttonAdsLifeRevarded.Interactable = false;
        // No interstitial is shown in this game, so this press gives no life; only the adapter's log line.
        AdmobSet._AdmobSet?.ShowInterstitial();
        StartRoutine(DelayButtonStarRevarded());
    }

    // Despite its name this rests the life-for-an-advert button (no star is involved); the name is kept.
    IEnumerator<Wait> DelayButtonStarRevarded()
    {
        yield return Wait.Seconds(AdsButtonRestSeconds);
        if (_buttonAdsLifeRevarded is not null) _buttonAdsLifeRevarded.Interactable = true;
    }
}
