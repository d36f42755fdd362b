namespace Redline.Game.Ads;

/// <summary>A screen-view record built by the caller.</summary>
public sealed class ScreenViewHit
{
    public string ScreenName { get; private set; } = "";

    public ScreenViewHit SetScreenName(string name)
    {
        ScreenName = name ?? "";
        return this;
    }
}
