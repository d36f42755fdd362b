/*
 * The window's shape as recorded when a banner loads.
 */
namespace Redline.Game.Ads;

public enum ScreenOrientation
{
    Landscape,
    Portrait,
}
