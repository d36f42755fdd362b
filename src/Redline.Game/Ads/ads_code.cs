using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Ads;

// Placeholder: the ad mediation is built with the ads. The fields below are the ones screens set.
public sealed class ads_code : Behaviour
{
    /// <summary>Class-wide: the most recently started ad mediation.</summary>
    public static ads_code? instance;

    /// <summary>The "no video available" panel of the screen.</summary>
    public SceneObject? Ads_not_Avail_Panel;

    /// <summary>Labels that show the unlock counters "car1" … "car5".</summary>
    public Label? text1;
    public Label? text2;
    public Label? text3;
    public Label? text4;
    public Label? text5;

    public void show_rewarded_video() { }

    public void Ads_Not_Avail_Okay_Btn() => Ads_not_Avail_Panel?.Hide();
}
