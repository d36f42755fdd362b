using Redline.Platform.Scenes;

namespace Redline.Game.Ads.Networks;

/// <summary>
/// What our placement network's interstitials and banner views share: loading with the network's delay and fill,
/// and callbacks that reach the game in a frame, never after a release or the end of the object's owner.
/// </summary>
public abstract class InProcessPlacementAd
{
    private SceneObject? _owner;
    private bool _loading;

    private protected InProcessPlacementAd(AdOverlay overlay, AdFill fill, string placementId)
    {
        Overlay = overlay;
        Fill = fill;
        PlacementId = placementId;
    }

    private protected AdOverlay Overlay { get; }
    private protected AdFill Fill { get; }

    /// <summary>Loaded and not shown yet.</summary>
    private protected bool Loaded { get; set; }

    public string PlacementId { get; }
    public bool IsReleased { get; private protected set; }
    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailedToLoad { get; set; }
    public Action? OnImpressionLogged { get; set; }
    public Action? OnClicked { get; set; }

    public void RegisterWith(SceneObject owner) => _owner = owner;

    public void Load()
    {
        if (IsReleased || _loading || Loaded)
        {
            return;
        }
        _loading = true;
        Overlay.After(InProcessPlacementNetwork.LoadDelay, () =>
        {
            _loading = false;
            if (!Alive)
            {
                return;
            }
            if (Fill.Next())
            {
                Loaded = true;
                Filled();
                Raise(() => OnLoaded?.Invoke());
            }
            else
            {
                Raise(() => OnFailedToLoad?.Invoke("No fill"));
            }
        });
    }

    /// <summary>Called once a load has filled, before the game hears of it.</summary>
    private protected virtual void Filled() { }

    private protected bool Alive => !IsReleased && _owner is not { IsDestroyed: true };

    private protected void Raise(Action a) => Overlay.Post(() => Call(a));

    // Runs on the main thread in a frame; dropped once the object is released or its owner is gone.
    private protected void Call(Action? a)
    {
        if (Alive)
        {
            a?.Invoke();
        }
    }
}
