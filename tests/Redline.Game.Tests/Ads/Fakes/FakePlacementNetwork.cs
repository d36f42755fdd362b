/*
 * Creates numbered fake adverts that share one call log, and keeps them in creation order so a
 * test can reach each one and drive its callbacks.
 */
using Redline.Game.Ads.Networks;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakePlacementNetwork(CallLog log) : IPlacementNetwork
{
    public List<FakePlacementInterstitial> Interstitials { get; } = [];
    public List<FakePlacementBannerView> Banners { get; } = [];

    public IPlacementInterstitial CreateInterstitial(string placementId)
    {
        // The count is read before the add, so numbering starts at 1: Interstitials[0] logs as
        // interstitial#1.
        var i = new FakePlacementInterstitial(log, placementId, Interstitials.Count + 1);
        log.Add($"placement.createInterstitial({placementId})");
        Interstitials.Add(i);
        return i;
    }

    public IPlacementBannerView CreateBannerView(string placementId, int height)
    {
        var b = new FakePlacementBannerView(log, placementId, height, Banners.Count + 1);
        log.Add($"placement.createBanner({placementId},{height})");
        Banners.Add(b);
        return b;
    }
}
