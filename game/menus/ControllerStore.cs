using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The in-level store panel: the player's lives and stars and two rewarded-video buttons (10 stars,
/// or 5 lives, for one watched video), which rest 5 seconds after each press. It also holds the
/// perk prices in stars (ControllerStore.Prices.cs). The ad adapter hands a reward over through <see cref="_ControllerStore"/>.
/// </summary>
public sealed partial class ControllerStore : Component
{
    public enum TypeRevarded { Star = 0, Life = 1 }

    static ControllerStore? instance;

    /// <summary>The store; published when its panel is first shown.</summary>
    public static ControllerStore? _ControllerStore { get => instance.Alive(); private set => instance = value; }

    public Label? _textStore;
    public Label? _textStarRevarded;
    public Label? _textLifeRevarded;
    public Label? _textCountLife;
    public Label? _textCountStar;
    /// <summary>The line under the title and the caption of the perk price list.</summary>
    public Label? _textHint;
    public Label? _textPerks;


    public Button? _buttonStarRevarded;
    public Button? _buttonLifeRevarded;

    /// <summary>The reward the last video request was made for; a reward goes to the latest press.</summary>
    public TypeRevarded _TypeRevarded = TypeRevarded.Star;

    /// <summary>The kind of the latest press in any store, for a reward that comes after its scene is gone.</summary>
    internal static TypeRevarded LatestPressedKind { get; private set; }

    /// <summary>How long the video buttons rest after a press, seconds.</summary>
    const float ButtonRestSeconds = 5f;

    Routine? starRest, lifeRest;

    protected override void Start()
    {
        _ControllerStore = this;
        RepaintStore();
        Localization();
        if (AdmobSet._AdmobSet is { KeptRewards: > 0 } adapter) adapter.GiveKeptRewards(this);
    }

    public void RepaintStore()
    {
        if (_textCountLife is not null) _textCountLife.Text = classProcedures.GetSafeLife().ToString(CultureInfo.InvariantCulture);
        if (_textCountStar is not null) _textCountStar.Text = classProcedures.GetSafeStar().ToString(CultureInfo.InvariantCulture);
    }

    public void Localization()
    {
        if (_textStore is not null) _textStore.Text = LocalizationText.GetText("Store");
        if (_textStarRevarded is not null) _textStarRevarded.Text = LocalizationText.GetText("VideoRevarded");
        if (_textLifeRevarded is not null) _textLifeRevarded.Text = LocalizationText.GetText("VideoRevarded");
        if (_textHint is not null) _textHint.Text = LocalizationText.GetText("StoreHint");
        if (_textPerks is not null) _textPerks.Text = LocalizationText.GetText("StorePerks");
    }

    public void ClickStarRevarded() => AskForVideo(TypeRevarded.Star);

    public void ClickLifeRevarded() => AskForVideo(TypeRevarded.Life);

    void AskForVideo(TypeRevarded kind)
    {
        _TypeRevarded = kind;
        LatestPressedKind = kind;
        if (AdmobSet._AdmobSet is { } adapter) adapter.ShowRewardVideo();
        else Log.Error("No ad adapter: the services have not started, so no video can be shown.");
        SetButtonsClickable(false);
        // A new press rests its own 5 seconds: an earlier press's routines must not cut it short.
        Runtime.Routines.Stop(starRest);
        Runtime.Routines.Stop(lifeRest);
        starRest = StartRoutine(DelayButtonStarRevarded());
        lifeRest = StartRoutine(DelayButtonLifeRevarded());
    }

    IEnumerator<Wait> DelayButtonStarRevarded()
    {
        yield return Wait.Seconds(ButtonRestSeconds);
        if (_buttonStarRevarded is not null) _buttonStarRevarded.Interactable = true;
    }

    IEnumerator<Wait> DelayButtonLifeRevarded()
    {
        yield return Wait.Seconds(ButtonRestSeconds);
        if (_buttonLifeRevarded is not null) _buttonLifeRevarded.Interactable = true;
    }

    /// <summary>Grants the reward of the latest request; called by the ad adapter on "onRewarded".</summary>
    public void AddRevardedVideo()
    {
        switch (_TypeRevarded)
        {
            case TypeRevarded.Life: classProcedures.AddLife(_LifeRevarded); break;
            case TypeRevarded.Star: classProcedures.AddStar(_StarRevarded); break;
            default: return;
        }
        Log.Info($"Rewarded video: {(_TypeRevarded == TypeRevarded.Life ? "+" + _LifeRevarded + " lives" : "+" + _StarRevarded + " stars")}.");
        RepaintStore();
        // Outside a level there is no level screen to repaint.
        ControllerGame._ControllerGame?.RepaintPerks();
        SetButtonsClickable(true);
    }

    void SetButtonsClickable(bool value)
    {
        if (_buttonStarRevarded is not null) _buttonStarRevarded.Interactable = value;
        if (_buttonLifeRevarded is not null) _buttonLifeRevarded.Interactable = value;
    }
}
