/*
 * Answers readiness from flags the test sets and records each call, queries included, so tests can
 * check what was asked before a show.
 */
using Redline.Game.Ads.Networks;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakeVideoNetwork(CallLog log) : IVideoNetwork
{
    public bool DefaultReady { get; set; }
    public bool RewardedReady { get; set; }
    public VideoShowOptions? LastOptions { get; private set; }

    public void Initialize(string gameId, bool testMode) => log.Add($"video.init({gameId},{testMode})");

    public bool IsReady(string? placementId = null)
    {
        log.Add($"video.ready?({placementId})");
        // No id reads DefaultReady, "rewardedVideo" reads RewardedReady, and any other id is never
        // ready.
        return placementId is null ? DefaultReady : placementId == "rewardedVideo" && RewardedReady;
    }

    public void Show(string? placementId = null, VideoShowOptions? options = null)
    {
        log.Add($"video.show({placementId},{(options?.resultCallback is null ? "no callback" : "callback")})");
        // Kept so the test can invoke the result callback with the outcome it wants.
        LastOptions = options;
    }
}
