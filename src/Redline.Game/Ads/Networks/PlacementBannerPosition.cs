namespace Redline.Game.Ads.Networks;

public enum PlacementBannerPosition
{
    Top,
    Bottom,

    /// <summary>Placed by an explicit offset at show time.</summary>
    Custom,
}
