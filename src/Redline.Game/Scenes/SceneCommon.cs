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
    /// The share card docked on a screen: share, open the promoted game, and a close button that appears after a
    /// moment and puts the card away. It sits beside the screen's own content rather than over it.
    /// </summary>
    public static SocialNetworks_Share_Script AddSharePanel(Scene scene, Anchor anchor = Anchor.Center, Vector2? position = null, sound_script? sound = null)
    {
        var panel = UiKit.Panel(scene, "SharePanel", null, anchor, position ?? Vector2.Zero, new Vector2(232, 204));
        var script = panel.AddBehaviour<SocialNetworks_Share_Script>();
        UiKit.Label(scene, "SharePanelTitle", panel, "Enjoying Redline?", Anchor.Top, new Vector2(-14, 14), new Vector2(176, 32), UiKit.Small, bold: true);
        UiKit.Label(scene, "SharePanelText", panel, "Tell a friend", Anchor.Top, new Vector2(0, 44), new Vector2(200, 24), UiKit.Small - 2, color: UiKit.Muted);
        UiKit.Button(scene, "shareBtn", panel, "SHARE", Anchor.Top, new Vector2(0, 76), new Vector2(200, 52),
            UiKit.Clicked(sound, script.Share), nameof(script.Share), ButtonStyle.Primary, UiKit.Small, "icon:share");
        UiKit.Button(scene, "promotedGameBtn", panel, "MORE RACING", Anchor.Top, new Vector2(0, 138), new Vector2(200, 52),
            UiKit.Clicked(sound, script.open_promoted_game), nameof(script.open_promoted_game), ButtonStyle.Secondary, UiKit.Small);
        var close = UiKit.Button(scene, "shareCloseBtn", panel, "", Anchor.TopRight, new Vector2(8, 8), new Vector2(36, 36),
            UiKit.Clicked(sound, script.close_btn), nameof(script.close_btn), ButtonStyle.Icon, UiKit.Small, "icon:close");
        close.Object.Hide();
        script.ad_panel = panel;
        script.closebtn = close.Object;
        return script;
    }
}
