namespace Redline.Game.Ads.Networks;

/// <summary>Our placement network: interstitial objects and banner views that load with a delay and the network's fill.</summary>
public sealed class InProcessPlacementNetwork : IPlacementNetwork
{
    public const float LoadDelay = 1f;

    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private int _views;

    public InProcessPlacementNetwork(AdOverlay overlay, AdFill fill)
    {
        _overlay = overlay;
        _fill = fill;
    }

    public IPlacementInterstitial CreateInterstitial(string placementId) => new InProcessPlacementInterstitial(_overlay, _fill, placementId);

    public IPlacementBannerView CreateBannerView(string placementId, int height) =>
        new InProcessPlacementBannerView(_overlay, _fill, placementId, height, "placement:" + placementId + "#" + ++_views);
}
