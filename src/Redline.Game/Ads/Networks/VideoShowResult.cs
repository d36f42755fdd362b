/*
 * How a video show ended; only Finished earns the reward.
 */
namespace Redline.Game.Ads.Networks;

public enum VideoShowResult
{
    Failed,
    Skipped,
    Finished,
}
