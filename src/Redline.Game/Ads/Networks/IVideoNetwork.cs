namespace Redline.Game.Ads.Networks;

/// <summary>The video network: a default placement and named placements such as "rewardedVideo".</summary>
public interface IVideoNetwork
{
    void Initialize(string gameId, bool testMode);

    /// <summary>Whether a placement (null: the default one) has a video ready.</summary>
    bool IsReady(string? placementId = null);

    /// <summary>Show a placement (null: the default one). The options' callback is called once with the result.</summary>
    void Show(string? placementId = null, VideoShowOptions? options = null);
}
