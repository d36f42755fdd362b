namespace Redline.Game.Ads.Networks;

[Flags]
public enum ExchangeOptions
{
    None = 0,

    /// <summary>Turns off the network's own fetching.</summary>
    DisableAutoFetch = 1,
}
