/*
 * Stands in for a banner by logging each call under its number and keeping flags for tests to
 * read. It raises none of its callbacks itself; a test invokes them to play the network's part.
 */
using Redline.Game.Ads.Networks;
using Redline.Platform.Scenes;

namespace Redline.Game.Tests.Ads.Fakes;

public sealed class FakePlacementBannerView(CallLog log, string placementId, int height, int number) : IPlacementBannerView
{
    public string PlacementId => placementId;
    public int Height => height;
    public bool IsReleased { get; private set; }
    public bool IsShown { get; private set; }
    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailedToLoad { get; set; }
    public Action? OnImpressionLogged { get; set; }
    public Action? OnClicked { get; set; }

    public void RegisterWith(SceneObject owner) => log.Add($"banner#{number}.register");
    public void Load() => log.Add($"banner#{number}.load");
    public void Show(float verticalOffset) { log.Add($"banner#{number}.show({verticalOffset})"); IsShown = true; }
    /// <summary>
    /// Release leaves IsShown as it was, so a banner shown and then released reports both flags as
    /// true.
    /// </summary>
    public void Release() { log.Add($"banner#{number}.release"); IsReleased = true; }
}
