using System.Globalization;
using Rollmorph.Engine;

namespace Rollmorph.Game;

public sealed partial class AdmobSet
{
    readonly AdEventQueue events = new();
    /// <summary>Loaded videos already acted on, and videos already rewarded: networks repeat events.</summary>
    readonly HashSet<int> loadedSeen = new(), rewardedSeen = new();
    /// <summary>The adapter's own store keys: rewards of watched videos that no store has taken yet, and their kind.</summary>
    const string KeptRewardsKey = "RewardedVideosKept", KeptKindKey = "RewardedVideosKeptKind";
    const int MaxKeptRewards = 100;
    ControllerGame? pausedGame;
    bool pauseBeforeVideo;

    /// <summary>Events reported by the network and not yet acted on.</summary>
    public int QueuedEvents => events.Count;

    /// <summary>Rewards of watched videos that came while no store could take them; kept in the store, so a quit loses none.</summary>
    public int KeptRewards => Math.Clamp(Runtime.Store.GetInt(KeptRewardsKey), 0, MaxKeptRewards);

    /// <summary>The kind of the latest press when the kept rewards came.</summary>
    internal ControllerStore.TypeRevarded KeptKind
        => Runtime.Store.GetInt(KeptKindKey) == (int)ControllerStore.TypeRevarded.Life ? ControllerStore.TypeRevarded.Life : ControllerStore.TypeRevarded.Star;

    void SetKept(int count, ControllerStore.TypeRevarded kind)
    {
        Runtime.Store.SetInt(KeptRewardsKey, count);
        Runtime.Store.SetInt(KeptKindKey, (int)kind);
        Runtime.Store.Flush();
    }

    protected override void Update()
    {
        while (events.TryTake(out var kind, out var name, out var message))
        {
            switch (kind)
            {
                case AdKind.Banner: onBannerEvent(name, message); break;
                case AdKind.Interstitial: onInterstitialEvent(name, message); break;
                case AdKind.RewardedVideo: onRewardedVideoEvent(name, message); break;
                default: onNativeBannerEvent(name, message); break;
            }
        }
        HoldPauseWhileVideoPlays();
    }

    /// <summary>
    /// The level stays paused while a video is on the screen, and gets its pause state back after.
    /// A level loaded meanwhile (the free life of the no-lives countdown) is held too, and gets its own back.
    /// </summary>
    void HoldPauseWhileVideoPlays()
    {
        bool showing = ad?.IsShowingVideo == true;
        var game = ControllerGame._ControllerGame;
        if (showing)
        {
            if (game is null) return;
            if (!ReferenceEquals(pausedGame, game))
            {
                pausedGame = game;
                pauseBeforeVideo = game.GetPause();
            }
            game.SetPause(true);
        }
        else if (pausedGame is not null)
        {
            pausedGame.Alive()?.SetPause(pauseBeforeVideo);
            pausedGame = null;
        }
    }

    public void onBannerEvent(string name, string message) => Log.Info("handler onAdmobBannerEvent---" + name + "   " + message);

    public void onNativeBannerEvent(string name, string message) => Log.Info("handler onAdmobNativeBannerEvent---" + name + "   " + message);

    public void onInterstitialEvent(string name, string message)
    {
        Log.Info("handler onAdmobEvent---" + name + "   " + message);
        if (name == "onAdLoaded")
        {
            ad?.ShowInterstitial();
        }
        else if (name == "onAdClosed")
        {
            if (Runtime.ActiveScene.Name != GameLevels.SelectLevelsScene)
            {
                if (ControllerGame._ControllerGame is { } game) game.AddOneLifeAndStartGame();
                else Log.Info("Interstitial closed outside a level: no level to give a life to.");
            }
            else ControllerSelectLevels._ControllerSelectLevels?.OnViewLoadingAds(false);
        }
    }

    public void onRewardedVideoEvent(string name, string message)
    {
        Log.Info("handler onRewardedVideoEvent---" + name + "  rewarded: " + message);
        int adNumber = AdNumberOf(message);
        if (name == "onAdLoaded")
        {
            if (adNumber >= 0 && !loadedSeen.Add(adNumber)) { Log.Info($"Duplicate onAdLoaded for ad #{adNumber} dropped."); return; }
            if (ad is { } network && network.IsRewardedVideoReady()) network.ShowRewardedVideo();
        }
        else if (name == "onRewarded")
        {
            if (adNumber >= 0 && !rewardedSeen.Add(adNumber)) { Log.Info($"Duplicate onRewarded for ad #{adNumber} dropped."); return; }
            if (ControllerStore._ControllerStore is { } store) store.AddRevardedVideo();
            else
            {
                SetKept(KeptRewards + 1, ControllerStore.LatestPressedKind);
                Log.Info("onRewarded: no store in this scene to take the reward; it is kept and given when the store opens.");
            }
        }
    }

    /// <summary>Gives the rewards kept while there was no store to the store that has just opened, as the kind they were asked for.</summary>
    internal void GiveKeptRewards(ControllerStore store)
    {
        store._TypeRevarded = KeptKind;
        for (int left = KeptRewards; left > 0; left--)
        {
            Log.Info("A kept reward of a watched video is given now.");
            store.AddRevardedVideo();
            SetKept(left - 1, store._TypeRevarded);
        }
    }

    /// <summary>The number in "ad #N…" messages of the network, or -1 when there is none.</summary>
    internal static int AdNumberOf(string message)
    {
        int at = message.IndexOf('#');
        if (at < 0) return -1;
        int end = at + 1;
        while (end < message.Length && char.IsAsciiDigit(message[end])) end++;
        return int.TryParse(message.AsSpan(at + 1, end - at - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : -1;
    }
}
