/*
 * Selects the window edge a banner strip sits on.
 */
namespace Redline.Game.Ads.Networks;

public enum BannerPosition
{
    TopCenter,
    BottomCenter,
}
