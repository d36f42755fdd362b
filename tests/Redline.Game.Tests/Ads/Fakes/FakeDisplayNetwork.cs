/*
 * Stands in for the display network by writing each request to the shared CallLog as a short text,
 * which the tests compare word for word. It shows no advert and raises no event itself: a test
 * sets the ready flags and calls the stored handlers to play the network's part.
 */
using Redline.Game.Ads.Networks;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakeDisplayNetwork(CallLog log) : IDisplayNetwork
{
    public const string Closed = "closedEvent";

    public bool InterstitialReady { get; set; }
    public bool RewardedReady { get; set; }
    /// <summary>
    /// The handlers are null until the mediation registers them, so a test must start the screen
    /// before calling one. Registering again replaces the earlier handler.
    /// </summary>
    public Action<string, string>? Banner { get; private set; }
    public Action<string, string>? Interstitial { get; private set; }
    public Action<string, string>? Rewarded { get; private set; }
    public Action<string, string>? NativeBanner { get; private set; }

    public string AdClosedEvent => Closed;

    public void RegisterBannerHandler(Action<string, string> handler) { log.Add("display.register(banner)"); Banner = handler; }
    public void RegisterInterstitialHandler(Action<string, string> handler) { log.Add("display.register(interstitial)"); Interstitial = handler; }
    public void RegisterRewardedVideoHandler(Action<string, string> handler) { log.Add("display.register(rewarded)"); Rewarded = handler; }
    public void RegisterNativeBannerHandler(Action<string, string> handler) { log.Add("display.register(native)"); NativeBanner = handler; }
    public void Initialize(string bannerUnitId, string interstitialUnitId) => log.Add($"display.init({bannerUnitId},{interstitialUnitId})");
    /// <summary>
    /// The enum values are written by name, as in
    /// display.banner(Standard,BottomCenter,0,defaultBanner), so renaming one changes the expected
    /// texts.
    /// </summary>
    public void ShowBanner(BannerSize size, BannerPosition position, int verticalMargin, string instanceName) => log.Add($"display.banner({size},{position},{verticalMargin},{instanceName})");
    public void RemoveBanner(string instanceName) => log.Add($"display.removeBanner({instanceName})");
    public void RequestInterstitial() => log.Add("display.request");
    public bool IsInterstitialReady() { log.Add("display.ready?"); return InterstitialReady; }
    /// <summary>
    /// Showing doesn't reset InterstitialReady; it stays as the test set it.
    /// </summary>
    public void ShowInterstitial() => log.Add("display.show");
    public bool IsRewardedVideoReady() { log.Add("display.rewardedReady?"); return RewardedReady; }
    public void ShowRewardedVideo() => log.Add("display.showRewarded");
}
