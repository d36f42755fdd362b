using Redline.Platform.Scenes;

namespace Redline.Game.Ads.Networks;

/// <summary>One banner view of the placement network. Callbacks arrive on the main thread; none after <see cref="Release"/>.</summary>
public interface IPlacementBannerView
{
    string PlacementId { get; }
    int Height { get; }
    bool IsReleased { get; }
    bool IsShown { get; }

    Action? OnLoaded { get; set; }
    Action<string>? OnFailedToLoad { get; set; }
    Action? OnImpressionLogged { get; set; }
    Action? OnClicked { get; set; }

    void RegisterWith(SceneObject owner);

    void Load();

    /// <summary>Show the loaded view at a vertical offset from the top edge (the custom position mode).</summary>
    void Show(float verticalOffset);

    void Release();
}
