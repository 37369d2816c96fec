namespace Rollmorph.Game;

/// <summary>The kinds of advert; the network reports each kind's events to the handler registered for it.</summary>
public enum AdKind { Banner, Interstitial, RewardedVideo, NativeBanner }

/// <summary>Banner sizes the network knows; smart banners follow the screen's width and height.</summary>
public enum AdBannerSize { Smart }

/// <summary>Where a banner sits, relative to the screen.</summary>
public enum AdPosition { BottomCenter, TopCenter }

/// <summary>What the game tells the network about itself and its players at initialisation.</summary>
public sealed record AdProperties(
    bool ChildDirectedTreatment,
    bool UnderAgeOfConsent,
    bool AppMuted,
    bool TestMode,
    bool NonPersonalizedAdsOnly,
    int AppVolume,
    string? MaxAdContentRating,
    IReadOnlyList<string> Keywords);

/// <summary>An event handler of the network: the event's name and its message text.</summary>
public delegate void AdEventHandler(string name, string message);
