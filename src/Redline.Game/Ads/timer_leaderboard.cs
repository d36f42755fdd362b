using Redline.Platform.Scenes;

namespace Redline.Game.Ads;

/// <summary>Where a leaderboard would receive lap times; the game keeps no online board yet.</summary>
public sealed class timer_leaderboard : Behaviour
{
}
