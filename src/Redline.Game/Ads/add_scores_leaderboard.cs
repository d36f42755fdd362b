using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>Where a leaderboard would receive scores; the game keeps no online board yet.</summary>
public sealed class add_scores_leaderboard : Behaviour
{
    public void add_score()
    {
    }
}
