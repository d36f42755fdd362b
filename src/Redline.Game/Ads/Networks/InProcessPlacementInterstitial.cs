using Redline.Platform.Scenes;

namespace Redline.Game.Ads.Networks;

/// <summary>One interstitial of our placement network. Nothing calls back after its release or its owner's end.</summary>
public sealed class InProcessPlacementInterstitial : IPlacementInterstitial
{
    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private SceneObject? _owner;
    private bool _loading;
    private bool _loaded;
    private object? _card;

    internal InProcessPlacementInterstitial(AdOverlay overlay, AdFill fill, string placementId)
    {
        _overlay = overlay;
        _fill = fill;
        PlacementId = placementId;
    }

    public string PlacementId { get; }
    public bool IsReleased { get; private set; }
    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailedToLoad { get; set; }
    public Action? OnImpressionLogged { get; set; }
    public Action? OnClicked { get; set; }
    public Action? OnClosed { get; set; }
    public Action? OnActivityDestroyed { get; set; }

    public void RegisterWith(SceneObject owner) => _owner = owner;

    public void Load()
    {
        if (IsReleased || _loading || _loaded)
        {
            return;
        }
        _loading = true;
        _overlay.After(InProcessPlacementNetwork.LoadDelay, () =>
        {
            _loading = false;
            if (!Alive)
            {
                return;
            }
            if (_fill.Next())
            {
                _loaded = true;
                Raise(() => OnLoaded?.Invoke());
            }
            else
            {
                Raise(() => OnFailedToLoad?.Invoke("No fill"));
            }
        });
    }

    public bool Show()
    {
        if (!Alive || !_loaded)
        {
            return false;
        }
        _loaded = false;
        var creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
        if (!_overlay.ShowInterstitialCard(creative, () => Call(OnClosed), () => Call(OnClicked)))
        {
            // The full-window view could not open: it ended without a close.
            Raise(() => OnActivityDestroyed?.Invoke());
            return false;
        }
        _card = _overlay.CurrentCardToken;
        Raise(() => OnImpressionLogged?.Invoke());
        return true;
    }

    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        _loaded = false;
        var card = _card;
        _overlay.Dismiss(() => card is not null && ReferenceEquals(_overlay.CurrentCardToken, card));
    }

    private bool Alive => !IsReleased && _owner is not { IsDestroyed: true };

    private void Raise(Action a) => _overlay.Post(() => Call(a));

    // Runs on the main thread in a frame; dropped once the object is released or its owner is gone.
    private void Call(Action? a)
    {
        if (Alive)
        {
            a?.Invoke();
        }
    }
}
