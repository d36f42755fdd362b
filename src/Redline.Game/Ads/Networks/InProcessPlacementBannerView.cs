/*
 * Draws a loaded banner through the overlay under a key of its own, with loading and callback
 * delivery left to the base class.
 */
namespace Redline.Game.Ads.Networks;

/// <summary>One banner view of our placement network, shown at an offset from the top edge once loaded.</summary>
public sealed class InProcessPlacementBannerView : InProcessPlacementAd, IPlacementBannerView
{
    private readonly string _key;
    private AdCreative _creative = AdCreative.All[0];

    internal InProcessPlacementBannerView(AdOverlay overlay, AdFill fill, string placementId, int height, string key)
        : base(overlay, fill, placementId)
    {
        Height = height;
        _key = key;
    }

    public int Height { get; }
    public bool IsShown { get; private set; }

    /// <summary>
    /// Runs before OnLoaded is raised, so a handler that calls Show already has the new creative.
    /// </summary>
    private protected override void Filled() => _creative = AdCreative.All[Fill.Pick(AdCreative.All.Length)];

    public void Show(float verticalOffset)
    {
        // Loaded stays set after a show, so Show may be called again with another offset.
        if (!Alive || !Loaded)
        {
            return;
        }
        Overlay.ShowBanner(_key, bottom: false, verticalOffset, _creative, () => Call(OnClicked));
        IsShown = true;
        Raise(() => OnImpressionLogged?.Invoke());
    }

    public void Release()
    {
        if (IsReleased)
        {
            return;
        }
        // Set first: Alive turns false, and callbacks already posted are dropped.
        IsReleased = true;
        IsShown = false;
        Overlay.HideBanner(_key);
    }
}
