using System.Globalization;
using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The stand-in network's rewarded "video": a full-screen overlay on the services object that plays
/// a short animated promotion of a level group (a ball rolling along that group's road, hopping
/// crates and catching stars), with a countdown and a close button. Watched to the end, it tells the
/// network, which reports the reward; closing it early forfeits the reward. It animates widgets in
/// place each frame, allocating nothing.
/// </summary>
public sealed class AdVideoScreen : Component, IAdVideoScreen
{
    // Scene references (the Services template).
    public GameObject? _goScreen;
    public Panel? _panelSky;
    public Image? _imageSun;
    public Panel?[] _panelHills = [];
    public Panel?[] _panelClouds = [];
    public Panel? _panelGround;
    public Panel? _panelRoad;
    public UiRect?[] _rectDashes = [];
    public Panel?[] _panelCrates = [];
    public Image?[] _imageStars = [];
    public Image? _imageBall;
    public Label? _textTitle;
    public Label? _textTagline;
    public Label? _textCountdown;
    public Label? _textHint;
    public Label? _textAdBadge;
    public UiRect? _rectProgress;

    const float RoadSpeed = 300f, BallX = -300f, JumpReach = 170f, JumpHeight = 150f;
    const float BallGroundY = 75f, ProgressWidth = 1000f, TitleSlideSeconds = 0.7f;

    static readonly string[] SecondTexts = Enumerable.Range(0, 31).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    StandInAdNetwork? network;
    int adNumber;
    float seconds, elapsed;
    bool playing, watched;
    int shownSecond = -1;
    Color taglineColor = Color.White;
    Texture[] ballFrames = [];

    /// <summary>The video is on the screen.</summary>
    public bool IsPlaying => playing;

    /// <summary>Seconds the current video has played.</summary>
    public float Elapsed => elapsed;

    protected override void Awake()
    {
        network = StandInAdNetwork.GetInstance();
        network.AttachScreen(this);
        _goScreen?.SetActive(false);
    }

    public void Play(int adNumber, float seconds)
    {
        this.adNumber = adNumber;
        this.seconds = Math.Clamp(seconds, AdSettings.MinVideoSeconds, AdSettings.MaxVideoSeconds);
        elapsed = 0;
        watched = false;
        playing = true;
        shownSecond = -1;
        Dress(AdPromotions.ForAd(adNumber));
        _goScreen?.SetActive(true);
        Animate();
    }

    void Dress(AdPromotion promo)
    {
        if (_panelSky is not null) { _panelSky.Color = promo.SkyTop; _panelSky.GradientColor = promo.SkyBottom; }
        if (_imageSun is not null) _imageSun.Color = promo.Sun;
        for (int i = 0; i < _panelHills.Length; i++)
            if (_panelHills[i] is { } hill) { hill.Color = i % 2 == 0 ? promo.HillFar : promo.HillNear; hill.GradientColor = hill.Color; }
        if (_panelGround is not null) _panelGround.Color = promo.Ground;
        if (_panelRoad is not null) _panelRoad.Color = promo.Road;
        foreach (var crate in _panelCrates)
            if (crate is not null) { crate.Color = promo.Obstacle; crate.GradientColor = promo.Obstacle * 0.7f; }
        foreach (var cloud in _panelClouds)
            if (cloud is not null) { cloud.Color = promo.Cloud; cloud.GradientColor = promo.Cloud; }
        ballFrames = AdPromotions.BallPictures(promo);
        if (_textTitle is not null) _textTitle.Text = LocalizationText.GetText(promo.Group);
        if (_textTagline is not null) { _textTagline.Text = LocalizationText.GetText(promo.TaglineKey); taglineColor = _textTagline.Color with { A = 1 }; }
        if (_textAdBadge is not null) _textAdBadge.Text = LocalizationText.GetText("AdBadge");
        if (_textHint is not null) _textHint.Text = LocalizationText.GetText("AdWatchToEnd");
    }

    protected override void Update()
    {
        if (!playing) return;
        elapsed += Runtime.Time.DeltaTime;
        if (!watched && elapsed >= seconds)
        {
            watched = true;
            if (_textHint is not null) _textHint.Text = LocalizationText.GetText("AdRewardEarned");
            network?.VideoWatched(adNumber);
        }
        Animate();
    }

    /// <summary>The close button: the video ends; the reward stays only when it was watched to the end.</summary>
    public void ClickCloseVideo()
    {
        if (!playing) return;
        playing = false;
        _goScreen?.SetActive(false);
        AudioManager._AudioManager?.onPlaySoundButtonsClickButtonMenu();
        network?.VideoClosed(adNumber);
    }

    void Animate()
    {
        float t = elapsed;
        int left = Math.Clamp((int)MathF.Ceiling(seconds - t), 0, SecondTexts.Length - 1);
        if (left != shownSecond && _textCountdown is not null)
        {
            shownSecond = left;
            _textCountdown.Text = SecondTexts[left];
        }
        if (_rectProgress is not null) _rectProgress.Size = new Vector2(ProgressWidth * Math.Clamp(t / seconds, 0, 1), _rectProgress.Size.Y);

        if (_imageSun is not null) _imageSun.Rect.Position = new Vector2(-150, -330 + 8 * MathF.Sin(t * 1.3f));
        for (int i = 0; i < _panelClouds.Length; i++)
            if (_panelClouds[i] is { } cloud) cloud.Rect.Position = new Vector2(Wrap(i * 640f + 200f - t * (14f + 6f * i), 1920f), cloud.Rect.Position.Y);
        for (int i = 0; i < _panelHills.Length; i++)
            if (_panelHills[i] is { } hill)
            {
                float speed = i % 2 == 0 ? 25f : 60f;
                hill.Rect.Position = new Vector2(Wrap(i * 450f - t * speed, 1800f), hill.Rect.Position.Y);
            }
        for (int i = 0; i < _rectDashes.Length; i++)
            if (_rectDashes[i] is { } dash) dash.Position = new Vector2(Wrap(i * 180f - t * RoadSpeed, 1440f), dash.Position.Y);

        float lift = 0;
        for (int i = 0; i < _panelCrates.Length; i++)
        {
            if (_panelCrates[i] is not { } crate) continue;
            float x = Wrap(350f + i * 700f - t * RoadSpeed, 1400f);
            crate.Rect.Position = new Vector2(x, crate.Rect.Position.Y);
            float dx = x - BallX;
            if (MathF.Abs(dx) < JumpReach) lift = MathF.Max(lift, JumpHeight * (1 - dx * dx / (JumpReach * JumpReach)));
            if (i < _imageStars.Length && _imageStars[i] is { } star)
            {
                star.Rect.Position = new Vector2(x, 300f + 6 * MathF.Sin(t * 5 + i));
                // Caught as the ball passes over the crate; back when the crate comes round again.
                star.Color = star.Color with { A = dx < -20 ? 0 : 1 };
            }
        }
        if (_imageBall is not null)
        {
            // Squashed a little on the road, round in the air.
            float squash = lift > 2 ? 0 : 0.06f * MathF.Abs(MathF.Sin(t * 9));
            _imageBall.Rect.Position = new Vector2(BallX, BallGroundY + lift);
            _imageBall.Rect.Size = new Vector2(110 * (1 + squash), 110 * (1 - squash));
            if (ballFrames.Length > 0)
            {
                // One turn per circumference rolled; the road runs left, so the ball turns clockwise.
                float turns = t * RoadSpeed / (MathF.PI * 110f);
                int frame = (int)(turns * ballFrames.Length) % ballFrames.Length;
                _imageBall.Texture = ballFrames[frame];
            }
        }

        if (_textTitle is not null)
        {
            float k = Math.Clamp(t / TitleSlideSeconds, 0, 1);
            float ease = 1 - (1 - k) * (1 - k) * (1 - k);
            _textTitle.Rect.Position = new Vector2(-900 * (1 - ease), _textTitle.Rect.Position.Y);
        }
        if (_textTagline is not null)
            _textTagline.Color = taglineColor with { A = Math.Clamp((t - TitleSlideSeconds) / 0.5f, 0, 1) };
    }

    /// <summary>Keeps an x that scrolls left within a band <paramref name="span"/> wide around the centre.</summary>
    static float Wrap(float x, float span)
    {
        float half = span * 0.5f;
        float m = (x + half) % span;
        if (m < 0) m += span;
        return m - half;
    }
}
