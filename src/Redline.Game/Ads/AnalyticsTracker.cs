using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>The analytics component of a scene object: passes screen views and events to the runtime's analytics sink.</summary>
public sealed class AnalyticsTracker : Behaviour
{
    public void LogScreen(string screenName) => Runtime.Services.Analytics?.ScreenView(screenName ?? "");

    public void LogScreen(ScreenViewHit hit)
    {
        ArgumentNullException.ThrowIfNull(hit);
        Runtime.Services.Analytics?.ScreenView(hit.ScreenName);
    }

    public void LogEvent(string category, string action, string label, long value) =>
        Runtime.Services.Analytics?.Event(category ?? "", action ?? "", label ?? "", value);
}
