namespace Redline.Game.Ads.Networks;

/// <summary>One interstitial of our placement network. Nothing calls back after its release or its owner's end.</summary>
public sealed class InProcessPlacementInterstitial : InProcessPlacementAd, IPlacementInterstitial
{
    private object? _card;

    internal InProcessPlacementInterstitial(AdOverlay overlay, AdFill fill, string placementId)
        : base(overlay, fill, placementId)
    {
    }

    public Action? OnClosed { get; set; }
    public Action? OnActivityDestroyed { get; set; }

    public bool Show()
    {
        if (!Alive || !Loaded)
        {
            return false;
        }
        Loaded = false;
        var creative = AdCreative.All[Fill.Pick(AdCreative.All.Length)];
        if (!Overlay.ShowInterstitialCard(creative, () => Call(OnClosed), () => Call(OnClicked)))
        {
            // The full-window view could not open: it ended without a close.
            Raise(() => OnActivityDestroyed?.Invoke());
            return false;
        }
        _card = Overlay.CurrentCardToken;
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
        Loaded = false;
        var card = _card;
        Overlay.Dismiss(() => card is not null && ReferenceEquals(Overlay.CurrentCardToken, card));
    }
}
