using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>Where the stand-in network plays a rewarded video: the game's own full-screen overlay.</summary>
public interface IAdVideoScreen
{
    /// <summary>Starts showing video <paramref name="adNumber"/> for <paramref name="seconds"/>; main thread.</summary>
    void Play(int adNumber, float seconds);
}

/// <summary>
/// A stand-in for a mobile advertising network, behind the interface a real one offers:
/// initialisation with an application id and ad properties, one event handler per kind of advert,
/// banner, interstitial and rewarded-video requests, and events reported by name on a thread of
/// the network's own after a load delay. It has no interstitials to show and draws no banner; its
/// rewarded videos play on the game's <see cref="IAdVideoScreen"/>, which reports back when a
/// video was watched to the end and when it was closed. <see cref="AdSettings.Mode"/> makes loads
/// fail, stall or report out of order. Requests come from the main thread; handlers are called on
/// the network's thread.
/// </summary>
public sealed class StandInAdNetwork : IDisposable
{
    static StandInAdNetwork? instance;
    static Runtime? instanceFor;

    readonly object gate = new();
    readonly AdEventHandler?[] handlers = new AdEventHandler?[4];
    readonly HashSet<string> banners = new();
    readonly AdNetworkThread thread;
    readonly EngineLog log;
    bool initialized;
    bool loadingVideo;
    int? readyVideo;
    int? showingVideo;
    bool showingWatched;
    int lastAdNumber;
    IAdVideoScreen? screen;

    StandInAdNetwork(AdSettings behaviour, EngineLog log)
    {
        this.log = log;
        Mode = behaviour.Mode;
        LoadDelaySeconds = behaviour.LoadDelaySeconds;
        VideoSeconds = behaviour.VideoSeconds;
        thread = new AdNetworkThread(kind => HandlerFor(kind), log.Error);
    }

    /// <summary>The network's single instance for the running engine (a new engine gets a fresh network).</summary>
    public static StandInAdNetwork GetInstance()
    {
        var runtime = Runtime.Current ?? throw new InvalidOperationException("The ad network needs a running engine.");
        if (instance is null || !ReferenceEquals(instanceFor, runtime))
        {
            instance?.Dispose();
            instance = new StandInAdNetwork(AdSettings.For(runtime), runtime.Log);
            instanceFor = runtime;
        }
        return instance;
    }

    public AdNetworkMode Mode { get; set; }
    public float LoadDelaySeconds { get; set; }
    public float VideoSeconds { get; set; }

    /// <summary>Events delivered to handlers so far.</summary>
    public long DeliveredEvents => thread.Delivered;

    /// <summary>The managed id of the thread the handlers are called on.</summary>
    public int EventThreadId => thread.ThreadId;

    /// <summary>For tests and tools: waits until no event is due within the load delay and none is being delivered.</summary>
    public bool WaitUntilIdle(TimeSpan timeout) => thread.WaitUntilIdle(timeout, TimeSpan.FromSeconds(LoadDelaySeconds * 3 + 0.5));

    public bool IsInitialized { get { lock (gate) return initialized; } }

    /// <summary>A rewarded video is on the screen (from its show until it is closed).</summary>
    public bool IsShowingVideo { get { lock (gate) return showingVideo is not null; } }

    /// <summary>Names of the banners asked for and not removed.</summary>
    public IReadOnlyCollection<string> Banners { get { lock (gate) return banners.ToArray(); } }

    public void Initialize(string appId, AdProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        lock (gate) initialized = appId.Length > 0;
        if (appId.Length == 0) log.Error("Ad network: no application id; no advert will load.");
        else log.Info($"Ad network: initialised for application {AdSettings.Tail(appId)} (test mode {(properties.TestMode ? "on" : "off")}, volume {properties.AppVolume}).");
    }

    public void SetBannerEventHandler(AdEventHandler handler) => SetHandler(AdKind.Banner, handler);
    public void SetInterstitialEventHandler(AdEventHandler handler) => SetHandler(AdKind.Interstitial, handler);
    public void SetRewardedVideoEventHandler(AdEventHandler handler) => SetHandler(AdKind.RewardedVideo, handler);
    public void SetNativeBannerEventHandler(AdEventHandler handler) => SetHandler(AdKind.NativeBanner, handler);

    void SetHandler(AdKind kind, AdEventHandler handler)
    {
        lock (gate) handlers[(int)kind] = handler;
    }

    AdEventHandler? HandlerFor(AdKind kind)
    {
        lock (gate) return handlers[(int)kind];
    }

    /// <summary>The game's video overlay; a later one is taken only when the earlier one is gone.</summary>
    public void AttachScreen(IAdVideoScreen videoScreen)
    {
        lock (gate)
        {
            if (screen is EngineObject old && old.Alive() is not null && !ReferenceEquals(old, videoScreen)) return;
            screen = videoScreen;
        }
    }

    public void ShowBanner(string adUnitId, AdBannerSize size, AdPosition position, int marginY, string instanceName)
    {
        int n;
        lock (gate)
        {
            n = ++lastAdNumber;
            if (!initialized || adUnitId.Length == 0)
            {
                Post(AdKind.Banner, "onAdFailedToLoad", $"ad #{n}: {(initialized ? "no ad unit" : "not initialised")}", LoadDelaySeconds);
                return;
            }
            banners.Add(instanceName);
        }
        log.Info($"Ad network: banner '{instanceName}' asked for unit {AdSettings.Tail(adUnitId)} ({size}, {position}, margin {marginY}).");
        Answer(AdKind.Banner, n);
    }

    public void RemoveBanner(string instanceName)
    {
        lock (gate) banners.Remove(instanceName);
    }

    /// <summary>Nothing is ever loaded for interstitials here, so there is nothing to show.</summary>
    public void ShowInterstitial() => log.Info("Ad network: no interstitial is loaded; nothing shown.");

    public bool IsRewardedVideoReady()
    {
        lock (gate) return readyVideo is not null;
    }

    public void LoadRewardedVideo(string adUnitId)
    {
        int n;
        lock (gate)
        {
            if (loadingVideo || readyVideo is not null)
            {
                log.Info("Ad network: a rewarded video is already " + (loadingVideo ? "loading." : "loaded."));
                return;
            }
            n = ++lastAdNumber;
            if (!initialized || adUnitId.Length == 0)
            {
                Post(AdKind.RewardedVideo, "onAdFailedToLoad", $"ad #{n}: {(initialized ? "no ad unit" : "not initialised")}", LoadDelaySeconds);
                return;
            }
            loadingVideo = true;
        }
        log.Info($"Ad network: loading rewarded video #{n} for unit {AdSettings.Tail(adUnitId)}.");
        Answer(AdKind.RewardedVideo, n);
    }

    /// <summary>The answer to a load, by the mode.</summary>
    void Answer(AdKind kind, int n)
    {
        bool video = kind == AdKind.RewardedVideo;
        float delay = LoadDelaySeconds;
        switch (Mode)
        {
            case AdNetworkMode.Stall:
                return;
            case AdNetworkMode.Fail:
                Post(kind, "onAdFailedToLoad", $"ad #{n}: no fill", delay, video ? () => loadingVideo = false : null);
                return;
            case AdNetworkMode.OutOfOrder:
                Post(kind, "onAdLoaded", $"ad #{n}", delay * 2, video ? () => Loaded(n) : null);
                Post(kind, "onAdLoaded", $"ad #{n}", delay * 2 + 0.05f);
                return;
            default:
                Post(kind, "onAdLoaded", $"ad #{n}", delay, video ? () => Loaded(n) : null);
                return;
        }
    }

    void Loaded(int n)
    {
        loadingVideo = false;
        readyVideo = n;
    }

    /// <summary>Shows the loaded rewarded video on the game's screen; main thread.</summary>
    public void ShowRewardedVideo()
    {
        int n;
        IAdVideoScreen? target;
        lock (gate)
        {
            if (readyVideo is not int ready) { log.Info("Ad network: no rewarded video is loaded; nothing shown."); return; }
            if (showingVideo is not null) { log.Info("Ad network: a rewarded video is already on the screen."); return; }
            target = screen is EngineObject e ? (e.Alive() is null ? null : screen) : screen;
            if (target is null) { log.Error("Ad network: no video screen to play on; the video stays loaded."); return; }
            n = ready;
            readyVideo = null;
            showingVideo = n;
            showingWatched = false;
        }
        target.Play(n, VideoSeconds);
        if (Mode == AdNetworkMode.OutOfOrder)
        {
            Post(AdKind.RewardedVideo, "onRewardedVideoStarted", $"ad #{n}", LoadDelaySeconds);
            Post(AdKind.RewardedVideo, "onAdOpened", $"ad #{n}", LoadDelaySeconds);
        }
        else
        {
            Post(AdKind.RewardedVideo, "onAdOpened", $"ad #{n}", 0);
            Post(AdKind.RewardedVideo, "onRewardedVideoStarted", $"ad #{n}", 0);
        }
    }

    /// <summary>The screen played video <paramref name="adNumber"/> to its end; main thread.</summary>
    public void VideoWatched(int adNumber)
    {
        lock (gate)
        {
            if (showingVideo != adNumber || showingWatched) return;
            showingWatched = true;
        }
        if (Mode == AdNetworkMode.OutOfOrder) return;   // reported after the close
        Post(AdKind.RewardedVideo, "onRewardedVideoCompleted", $"ad #{adNumber}", 0);
        Post(AdKind.RewardedVideo, "onRewarded", $"ad #{adNumber} reward 1", 0);
    }

    /// <summary>The player closed video <paramref name="adNumber"/>; main thread.</summary>
    public void VideoClosed(int adNumber)
    {
        bool watched;
        lock (gate)
        {
            if (showingVideo != adNumber) return;
            watched = showingWatched;
            showingVideo = null;
        }
        Post(AdKind.RewardedVideo, "onAdClosed", $"ad #{adNumber}", 0);
        if (Mode != AdNetworkMode.OutOfOrder || !watched) return;
        float late = LoadDelaySeconds + 0.1f;
        Post(AdKind.RewardedVideo, "onRewarded", $"ad #{adNumber} reward 1", late);
        Post(AdKind.RewardedVideo, "onRewarded", $"ad #{adNumber} reward 1", late + 0.05f);
        Post(AdKind.RewardedVideo, "onRewardedVideoCompleted", $"ad #{adNumber}", late + 0.1f);
    }

    /// <summary>For tests and tools: reports an event as the network would, on its thread.</summary>
    public void Report(AdKind kind, string name, string message, float delaySeconds = 0) => Post(kind, name, message, delaySeconds);

    void Post(AdKind kind, string name, string message, float delaySeconds, Action? before = null)
    {
        Action? locked = before is null ? null : () => { lock (gate) before(); };
        thread.Post(kind, name, message, delaySeconds, locked);
    }

    public void Dispose()
    {
        thread.Dispose();
        if (ReferenceEquals(instance, this)) { instance = null; instanceFor = null; }
    }
}
