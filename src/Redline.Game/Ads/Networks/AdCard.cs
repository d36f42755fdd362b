using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Ads.Networks;

/// <summary>A full-window advert on the overlay: an interstitial that can be closed after a wait, or a video that plays to its end.</summary>
internal sealed class AdCard
{
    public required SceneObject Root { get; init; }
    public required bool IsVideo { get; init; }
    public required float Length { get; init; }
    public Button? Close { get; init; }
    public Button? Skip { get; init; }
    public ProgressBar? Progress { get; init; }
    public Label? Countdown { get; init; }

    /// <summary>What the countdown leads to: the reward, or just the end of the advert.</summary>
    public string Caption { get; init; } = "";
    public Action<VideoShowResult>? OnVideoEnded { get; init; }
    public Action? OnClosed { get; init; }
    public float Elapsed { get; set; }
    public bool Ended { get; set; }
}
