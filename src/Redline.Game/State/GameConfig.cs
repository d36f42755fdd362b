namespace Redline.Game.State;

/// <summary>
/// Settings supplied with the build (config.json beside the executable): store-page addresses, ad network
/// identifiers, the share text. Every value has a default, so a missing or broken file changes nothing else.
/// </summary>
public sealed class GameConfig
{
    public string MoreGamesUrl { get; set; } = "https://example.com/redline/more-games";
    /// <summary>Store page of the first of our other games (the key keeps its first name so older config files still work).</summary>
    public string RateUsUrl { get; set; } = "https://example.com/redline/rate";

    /// <summary>Store page of the second of our other games (the key keeps its first name, as above).</summary>
    public string LikeUsUrl { get; set; } = "https://example.com/redline/like";

    /// <summary>The name of the first other game, on the main menu button that opens its store page.</summary>
    public string Game1Title { get; set; } = "Night Rally";

    /// <summary>The name of the second other game, on the main menu button that opens its store page.</summary>
    public string Game2Title { get; set; } = "Drift City";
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
