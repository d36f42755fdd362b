namespace Redline.Game.Ads.Networks;

public enum BannerSize
{
    /// <summary>The network's standard strip.</summary>
    Standard,
}
