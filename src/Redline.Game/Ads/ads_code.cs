using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

// Placeholder: the ad mediation is built with the ads.
public sealed class ads_code : Behaviour
{
    /// <summary>Class-wide: the most recently started ad mediation.</summary>
    public static ads_code? instance;

    public void show_rewarded_video() { }
}
