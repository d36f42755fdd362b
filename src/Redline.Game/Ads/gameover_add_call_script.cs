using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>The results screen asks for an interstitial as it opens.</summary>
public sealed class gameover_add_call_script : Behaviour
{
    protected override void Start()
    {
        // Back from watching the race's replay, the results have had their advert already.
        if (Records.ReplayViewer.BackFromReplay)
        {
            Records.ReplayViewer.BackFromReplay = false;
            return;
        }
        ads_code.instance?.show_interstitial_display_video();
    }
}
