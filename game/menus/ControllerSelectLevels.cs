using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The level selection scene "SelectLevels": fills the title and the six group headers, restores
/// the list's scroll position from "ScrollbarLevel" (1, the top, on a first visit) and stores it
/// when it changes, owns the loading-adverts panel (hidden at start), and loads scenes for buttons.
/// </summary>
public sealed class ControllerSelectLevels : Component
{
    const string ScrollKey = "ScrollbarLevel";
    const float ScrollWhenAbsent = 1f;

    static ControllerSelectLevels? instance;

    public static ControllerSelectLevels? _ControllerSelectLevels { get => instance.Alive(); set => instance = value; }

    public Label? _TextHeaderSelectLevels;
    public ScrollBar? _scrollbar;
    public GameObject? _goLoadingAds;
    public Label? _TextHeaderGreenRoad;
    public Label? _TextHeaderStoneBridge;
    public Label? _TextHeaderDesertRoad;
    public Label? _TextHeaderLava;
    public Label? _TextHeaderEldorado;
    public Label? _TextHeaderHalloween;
    public float _timerLoadAds = 2f;
    /// <summary>The lives and stars counters of the screen (our addition; optional).</summary>
    public Label? _textCountLife;
    public Label? _textCountStar;

    protected override void Start()
    {
        _ControllerSelectLevels = this;
        SetText(_TextHeaderSelectLevels, "SelectLevels");
        SetText(_TextHeaderGreenRoad, "GreenRoad");
        SetText(_TextHeaderStoneBridge, "StoneBridge");
        SetText(_TextHeaderDesertRoad, "DesertRoad");
        SetText(_TextHeaderLava, "Lava");
        SetText(_TextHeaderEldorado, "Eldorado");
        SetText(_TextHeaderHalloween, "Halloween");
        GetScrollbar();
        _goLoadingAds?.SetActive(false);
        ShowBrokenLevel();
        if (_textCountLife is not null) _textCountLife.Text = classProcedures.GetSafeLife().ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_textCountStar is not null) _textCountStar.Text = classProcedures.GetSafeStar().ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>After a level that failed to load: its panel says so once, in place of the advert wait.</summary>
    void ShowBrokenLevel()
    {
        if (GameLevels.BrokenLevel is null || _goLoadingAds is null) return;
        GameLevels.BrokenLevel = null;
        _goLoadingAds.SetActive(true);
        if (_goLoadingAds.GetComponentInChildren<LocalizedLabel>() is { } label)
        {
            label._key = "LevelNotLoaded";
            label.Refresh();
        }
    }

    static void SetText(Label? label, string key)
    {
        if (label is not null) label.Text = LocalizationText.GetText(key);
    }

    /// <summary>
    /// Restores the scroll position. A value that is not a number from 0 to 1 (hand-edited, or of
    /// another type) is repaired, clamped or set back to the top, with one log line.
    /// </summary>
    void GetScrollbar()
    {
        var store = Runtime.Store;
        float value;
        if (!store.HasKey(ScrollKey))
        {
            value = ScrollWhenAbsent;
            store.SetFloat(ScrollKey, value);
        }
        else
        {
            float stored = store.GetFloat(ScrollKey, float.NaN);
            if (!float.IsFinite(stored))
            {
                Log.Error($"\"{ScrollKey}\" in the store is not a number; the level list opens at the top.");
                value = ScrollWhenAbsent;
                store.SetFloat(ScrollKey, value);
            }
            else if (stored is < 0f or > 1f)
            {
                value = Math.Clamp(stored, 0f, 1f);
                Log.Error($"\"{ScrollKey}\" in the store is {stored}, outside 0 to 1; {value} is used.");
                store.SetFloat(ScrollKey, value);
            }
            else value = stored;
        }
        if (_scrollbar is not null) _scrollbar.Value = value;
    }

    public void OnViewLoadingAds(bool show) => _goLoadingAds?.SetActive(show);

    public IEnumerator<Wait> DelayCloseLoadingAds()
    {
        yield return Wait.Seconds(_timerLoadAds);
        _goLoadingAds?.SetActive(false);
    }

    public void ClickCloseLoadingAds()
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        _goLoadingAds?.SetActive(false);
    }

    public void LoadLevel(string name)
    {
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        Runtime.LoadScene(name);
    }

    public void ChangeScrollbarLevel()
    {
        if (_scrollbar is null) return;
        Runtime.Store.SetFloat(ScrollKey, _scrollbar.Value);
    }
}
