using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// The game's adapter to the ad network: the third service of the start-up sequence. At start-up it
/// initialises the network with the game's application id and ad properties and registers one
/// handler per kind of advert; afterwards it shows rewarded videos for the store, and offers the
/// interstitial and banner requests (the top banner and interstitials are not shown in this game).
/// The network reports events on its own thread: the registered handlers only queue them, and this
/// component acts on them once per frame on the main thread (see AdmobSet.Events.cs).
/// </summary>
public sealed partial class AdmobSet : Component, IGameManager
{
    static AdmobSet? instance;

    ManagerStatus _status = ManagerStatus.Shutdown;
    StandInAdNetwork? ad;
    string appID = "";
    string bannerID = "";
    string interstitialID = "";
    string videoID = "";
    string nativeBannerID = "";

    /// <summary>The adapter; published by its start-up, so empty before the services have started.</summary>
    public static AdmobSet? _AdmobSet { get => instance.Alive(); private set => instance = value; }

    /// <summary>A log label; nothing writes to it.</summary>
    public Label? _TextLogs;

    const string BannerInstanceName = "defaultBanner";

    public ManagerStatus status => _status;

    /// <summary>The network this adapter talks to, once initialised.</summary>
    public StandInAdNetwork? Network => ad;

    /// <summary>The ad-unit id for rewarded videos (tests check it is the configured one).</summary>
    internal string VideoUnitId => videoID;

    public void Startup()
    {
        Log.Info("AdMob manager starting...");
        // Started before the network is initialised: nothing waits on the network.
        _status = ManagerStatus.Started;
        InitializeAdMob();
    }

    public void InitializeAdMob()
    {
        _AdmobSet = this;
        Log.Info("InitializeAdMob... " + Name);
        initAdmob();
        ShowBanner();
    }

    void initAdmob()
    {
        var settings = AdSettings.For(Runtime);
        appID = settings.AppId;
        bannerID = settings.BannerId;
        interstitialID = settings.InterstitialId;
        videoID = settings.VideoId;
        nativeBannerID = settings.NativeBannerId;
        Log.Info($"Ad ids: application {AdSettings.Tail(appID)}, banner {AdSettings.Tail(bannerID)}, interstitial {AdSettings.Tail(interstitialID)}, " +
                 $"rewarded video {AdSettings.Tail(videoID)}, native banner {AdSettings.Tail(nativeBannerID)}.");

        var properties = new AdProperties(
            ChildDirectedTreatment: false, UnderAgeOfConsent: false, AppMuted: false, TestMode: false,
            NonPersonalizedAdsOnly: false, AppVolume: 100, MaxAdContentRating: null, Keywords: []);

        ad = StandInAdNetwork.GetInstance();
        ad.SetBannerEventHandler((name, message) => events.Add(AdKind.Banner, name, message));
        ad.SetInterstitialEventHandler((name, message) => events.Add(AdKind.Interstitial, name, message));
        ad.SetRewardedVideoEventHandler((name, message) => events.Add(AdKind.RewardedVideo, name, message));
        ad.SetNativeBannerEventHandler((name, message) => events.Add(AdKind.NativeBanner, name, message));
        ad.Initialize(appID, properties);
    }

    /// <summary>Shows a loaded rewarded video, or asks for one; the handler shows it when it has loaded.</summary>
    public void ShowRewardVideo()
    {
        Log.Info("touch video revarded button -------------");
        if (ad is null) { Log.Error("No ad network: the adapter has not started."); return; }
        if (ad.IsRewardedVideoReady()) ad.ShowRewardedVideo();
        else ad.LoadRewardedVideo(videoID);
    }

    /// <summary>Interstitials are not shown in this game: only the log line.</summary>
    public void ShowInterstitial() => Log.Info("ShowInterstitial...");

    /// <summary>The top banner is not shown in this game.</summary>
    public void ShowBanner() { }

    public void ShowBannerBottom() => ad?.ShowBanner(bannerID, AdBannerSize.Smart, AdPosition.BottomCenter, 0, BannerInstanceName);

    public void RemoveBanner() => ad?.RemoveBanner(BannerInstanceName);
}
