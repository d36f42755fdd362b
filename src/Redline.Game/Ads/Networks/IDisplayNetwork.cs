namespace Redline.Game.Ads.Networks;

/// <summary>
/// The banner, interstitial and rewarded-video network. One instance per process; events reach the game as
/// (event name, message) pairs on four streams. Registering a handler on a stream replaces the one registered
/// before, so each event reaches exactly one handler however often a screen re-registers.
/// </summary>
public interface IDisplayNetwork
{
    /// <summary>The event name the interstitial stream reports when the player closes an interstitial.</summary>
    string AdClosedEvent { get; }

    void RegisterBannerHandler(Action<string, string> handler);
    void RegisterInterstitialHandler(Action<string, string> handler);
    void RegisterRewardedVideoHandler(Action<string, string> handler);
    void RegisterNativeBannerHandler(Action<string, string> handler);

    void Initialize(string bannerUnitId, string interstitialUnitId);

    void ShowBanner(BannerSize size, BannerPosition position, int verticalMargin, string instanceName);
    void RemoveBanner(string instanceName);

    void RequestInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();

    bool IsRewardedVideoReady();
    void ShowRewardedVideo();
}
