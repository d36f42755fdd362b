namespace Redline.Game.Ads.Networks;

/// <summary>The placement network: interstitial objects and banner views, one per placement identifier.</summary>
public interface IPlacementNetwork
{
    IPlacementInterstitial CreateInterstitial(string placementId);

    IPlacementBannerView CreateBannerView(string placementId, int height);
}
