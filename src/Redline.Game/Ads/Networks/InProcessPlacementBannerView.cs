using Redline.Platform.Scenes;

namespace Redline.Game.Ads.Networks;

/// <summary>One banner view of our placement network, shown at an offset from the top edge once loaded.</summary>
public sealed class InProcessPlacementBannerView : IPlacementBannerView
{
    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private readonly string _key;
    private SceneObject? _owner;
    private bool _loading;
    private bool _loaded;
    private AdCreative _creative = AdCreative.All[0];

    internal InProcessPlacementBannerView(AdOverlay overlay, AdFill fill, string placementId, int height, string key)
    {
        _overlay = overlay;
        _fill = fill;
        PlacementId = placementId;
        Height = height;
        _key = key;
    }

    public string PlacementId { get; }
    public int Height { get; }
    public bool IsReleased { get; private set; }
    public bool IsShown { get; private set; }
    public Action? OnLoaded { get; set; }
    public Action<string>? OnFailedToLoad { get; set; }
    public Action? OnImpressionLogged { get; set; }
    public Action? OnClicked { get; set; }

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
                _creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
                Raise(() => OnLoaded?.Invoke());
            }
            else
            {
                Raise(() => OnFailedToLoad?.Invoke("No fill"));
            }
        });
    }

    public void Show(float verticalOffset)
    {
        if (!Alive || !_loaded)
        {
            return;
        }
        _overlay.ShowBanner(_key, bottom: false, verticalOffset, _creative, () => Call(OnClicked));
        IsShown = true;
        Raise(() => OnImpressionLogged?.Invoke());
    }

    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        IsReleased = true;
        IsShown = false;
        _overlay.HideBanner(_key);
    }

    private bool Alive => !IsReleased && _owner is not { IsDestroyed: true };

    private void Raise(Action a) => _overlay.Post(() => Call(a));

    private void Call(Action? a)
    {
        if (Alive)
        {
            a?.Invoke();
        }
    }
}
