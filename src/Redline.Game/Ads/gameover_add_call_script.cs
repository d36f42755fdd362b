using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>The results screen asks for an interstitial as it opens.</summary>
public sealed class gameover_add_call_script : Behaviour
{
    protected override void Start() => ads_code.instance?.show_interstitial_display_video();
}
