using System.Numerics;
using Redline.Game.Ads;
using Redline.Game.Frontend;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>What scenes carry besides their own screen: analytics, the ad mediation, the results interstitial, sharing.</summary>
public static class SceneCommon
{
    public const string GameName = "Redline";

    /// <summary>The analytics reporter with its component; every scene builder calls this last.</summary>
    public static Analytics AddAnalytics(Scene scene, string sceneName)
    {
        var o = scene.Create("Analytics");
        o.AddBehaviour<AnalyticsTracker>();
        var a = o.AddBehaviour<Analytics>();
        a.sceneName = sceneName ?? "";
        a.gameName = GameName;
        return a;
    }

    /// <summary>The ad mediation of a screen; the builder sets its panel and reward labels on the result.</summary>
    public static ads_code AddAds(Scene scene)
    {
        var o = scene.Create("ads");
        return o.AddBehaviour<ads_code>();
    }

    /// <summary>The results screen's request for an interstitial as it opens.</summary>
    public static gameover_add_call_script AddResultsInterstitial(Scene scene)
    {
        var o = scene.Create("gameover_add_call");
        return o.AddBehaviour<gameover_add_call_script>();
    }

    /// <summary>
    /// A share panel over the screen: share, open the promoted game, and a close button that appears after a
    /// moment. Shown at once; call Hide on the result's <c>ad_panel</c> to open it later instead.
    /// </summary>
    public static SocialNetworks_Share_Script AddSharePanel(Scene scene, int layer = 40)
    {
        var panel = UiKit.Panel(scene, "SharePanel", null, Anchor.Center, Vector2.Zero, new Vector2(560, 320), layer: layer);
        var script = panel.AddBehaviour<SocialNetworks_Share_Script>();
        UiKit.Label(scene, "SharePanelTitle", panel, "Enjoying Redline?", Anchor.Top, new Vector2(0, 36), new Vector2(500, 50), UiKit.Heading, bold: true);
        UiKit.Label(scene, "SharePanelText", panel, "Tell a friend, or try another of our racers.", Anchor.Top, new Vector2(0, 96), new Vector2(500, 36), UiKit.Body, color: UiKit.Muted);
        UiKit.Button(scene, "shareBtn", panel, "Share", Anchor.Bottom, new Vector2(-130, 50), new Vector2(220, 64), script.Share, nameof(script.Share));
        UiKit.Button(scene, "promotedGameBtn", panel, "More racing", Anchor.Bottom, new Vector2(130, 50), new Vector2(220, 64), script.open_promoted_game, nameof(script.open_promoted_game), ButtonStyle.Secondary);
        var close = UiKit.Button(scene, "shareCloseBtn", panel, "X", Anchor.TopRight, new Vector2(14, 14), new Vector2(48, 48), script.close_btn, nameof(script.close_btn), ButtonStyle.Icon);
        close.Object.Hide();
        script.ad_panel = panel;
        script.closebtn = close.Object;
        return script;
    }
}
