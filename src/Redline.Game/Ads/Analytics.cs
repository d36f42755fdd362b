using System.Globalization;
using Redline.Game.State;
using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>Reports the screen and one play event when its scene starts.</summary>
public sealed class Analytics : Behaviour
{
    /// <summary>The scene at this list position reports itself by level number.</summary>
    public const int LevelScenePosition = 3;

    public AnalyticsTracker? analyticsTracker;
    public string gameName = "";
    public string sceneName = "";

    protected override void Start()
    {
        if (Object.Scene.Index == LevelScenePosition)
        {
            sceneName = "gamePlayLevel" + Settings.GetInt(Keys.LevelNum).ToString(CultureInfo.InvariantCulture);
        }
        analyticsTracker = Object.GetBehaviour<AnalyticsTracker>();
        if (analyticsTracker is null)
        {
            Log.Error($"Analytics on \"{Object.Name}\": no analytics component on the object; nothing reported");
            return;
        }
        analyticsTracker.LogScreen(sceneName);
        analyticsTracker.LogScreen(new ScreenViewHit().SetScreenName(sceneName));
        analyticsTracker.LogEvent("Play", gameName, sceneName, 1);
    }
}
