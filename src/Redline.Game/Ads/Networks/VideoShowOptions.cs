namespace Redline.Game.Ads.Networks;

public sealed class VideoShowOptions
{
    /// <summary>Called once per show, on the main thread, with how it ended.</summary>
    public Action<VideoShowResult>? resultCallback { get; set; }
}
