namespace Redline.Game.State;

/// <summary>
/// Settings supplied with the build (config.json beside the executable): store-page addresses, ad network
/// identifiers, the share text. Every value has a default, so a missing or broken file changes nothing else.
/// </summary>
public sealed class GameConfig
{
    public string MoreGamesUrl { get; set; } = "https://example.com/redline/more-games";
    public string RateUsUrl { get; set; } = "https://example.com/redline/rate";
    public string LikeUsUrl { get; set; } = "https://example.com/redline/like";
    public string PromotedGameUrl { get; set; } = "https://example.com/redline/promoted";
    public string ShareTitle { get; set; } = "Redline";
    public string ShareUrl { get; set; } = "https://example.com/redline";
    public string DisplayNetworkBannerUnitId { get; set; } = "YOUR_BANNER_UNIT_ID";
    public string DisplayNetworkInterstitialUnitId { get; set; } = "YOUR_INTERSTITIAL_UNIT_ID";
    public string VideoNetworkGameId { get; set; } = "YOUR_GAME_ID";
    public string PlacementNetworkBannerId { get; set; } = "YOUR_PLACEMENT_ID";
    public string PlacementNetworkInterstitialId { get; set; } = "YOUR_PLACEMENT_ID";
    public string ExchangeNetworkPublisherId { get; set; } = "YOUR_PUBLISHER_ID";
}
