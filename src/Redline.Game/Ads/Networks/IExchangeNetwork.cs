namespace Redline.Game.Ads.Networks;

/// <summary>The exchange network: interstitials it fetches on its own and shows when it has one.</summary>
public interface IExchangeNetwork
{
    void Start(string publisherId, ExchangeOptions options);

    /// <summary>Show an interstitial if one has been fetched; otherwise nothing.</summary>
    void ShowInterstitial();
}
