using Redline.Platform.Scenes;

namespace Redline.Game.Ads.Networks;

/// <summary>One interstitial of the placement network. Callbacks arrive on the main thread; none after <see cref="Release"/>.</summary>
public interface IPlacementInterstitial
{
    string PlacementId { get; }
    bool IsReleased { get; }

    Action? OnLoaded { get; set; }
    Action<string>? OnFailedToLoad { get; set; }
    Action? OnImpressionLogged { get; set; }
    Action? OnClicked { get; set; }
    Action? OnClosed { get; set; }

    /// <summary>The full-window view ended without the player closing it.</summary>
    Action? OnActivityDestroyed { get; set; }

    /// <summary>Tie the object to the scene object that owns it; it is released when that object goes.</summary>
    void RegisterWith(SceneObject owner);

    void Load();

    /// <summary>Show it; false when it could not be shown.</summary>
    bool Show();

    void Release();
}
