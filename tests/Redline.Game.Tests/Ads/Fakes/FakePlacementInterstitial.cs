/*
 * Stands in for a placement interstitial by logging calls under its number and remembering its
 * owner and release. Loading only logs, so a test invokes the callbacks itself to move the advert
 * on.
 */
using Redline.Game.Ads.Networks;
using Redline.Platform.Scenes;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakePlacementInterstitial(CallLog log, string placementId, int number) : IPlacementInterstitial
{
    public string PlacementId => placementId;
    public bool IsReleased { get; private set; }
    public SceneObject? Owner { get; private set; }
    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailedToLoad { get; set; }
    public Action? OnImpressionLogged { get; set; }
    public Action? OnClicked { get; set; }
    public Action? OnClosed { get; set; }
    public Action? OnActivityDestroyed { get; set; }

    public void RegisterWith(SceneObject owner) { log.Add($"interstitial#{number}.register"); Owner = owner; }
    public void Load() => log.Add($"interstitial#{number}.load");
    /// <summary>
    /// Logs a fixed text without the number, and the result is always true, so a refused show
    /// cannot be played here.
    /// </summary>
    public bool Show() { log.Add("placement.show"); return true; }
    public void Release() { log.Add($"interstitial#{number}.release"); IsReleased = true; }
}
