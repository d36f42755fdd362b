/*
 * Names the events that InProcessDisplayNetwork passes to the game's handlers. The start of each
 * name is part of the routing: StreamOf matches "onBanner", "onInterstitial" and "onRewardedVideo"
 * to choose the handler, and a name with any other start goes to the native banner handler. A new
 * or renamed event must keep the prefix of its stream, or it reaches the wrong handler.
 */
namespace Redline.Game.Ads.Networks;

/// <summary>Event names the in-process display network reports.</summary>
public static class DisplayNetworkEvents
{
    public const string BannerLoaded = "onBannerLoaded";
    public const string BannerFailedToLoad = "onBannerFailedToLoad";
    public const string BannerShown = "onBannerShown";
    public const string BannerClicked = "onBannerClicked";
    public const string BannerRemoved = "onBannerRemoved";

    public const string InterstitialLoaded = "onInterstitialLoaded";
    public const string InterstitialFailedToLoad = "onInterstitialFailedToLoad";
    public const string InterstitialShown = "onInterstitialShown";
    public const string InterstitialFailedToShow = "onInterstitialFailedToShow";
    public const string InterstitialClosed = "onInterstitialClosed";

    public const string RewardedVideoLoaded = "onRewardedVideoLoaded";
    public const string RewardedVideoFailedToLoad = "onRewardedVideoFailedToLoad";
    public const string RewardedVideoShown = "onRewardedVideoShown";
    public const string RewardedVideoFailedToShow = "onRewardedVideoFailedToShow";
    public const string RewardedVideoFinished = "onRewardedVideoFinished";
    public const string RewardedVideoSkipped = "onRewardedVideoSkipped";
}
