namespace Redline.Platform.Services;

/// <summary>Where analytics records go: screen views and named events.</summary>
public interface IAnalyticsSink
{
    void ScreenView(string screenName);
    void Event(string category, string action, string label, long value);
}
