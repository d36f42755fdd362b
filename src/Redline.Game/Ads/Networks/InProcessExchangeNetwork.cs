/*
 * Holds at most one interstitial ready, fed by a timed loop. Start begins the first Fetch; a fill
 * sets HasInterstitial, while an empty fill tries again after RetryDelay. ShowInterstitial hands
 * Fetch to the overlay as the card's callback, so showing one leads to loading the next.
 */
using Redline.Platform.Diagnostics;

namespace Redline.Game.Ads.Networks;

/// <summary>Our exchange network: fetches an interstitial by itself after its start and after each show.</summary>
public sealed class InProcessExchangeNetwork : IExchangeNetwork
{
    public const float LoadDelay = 2f;
    public const float RetryDelay = 20f;

    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private readonly GameLog _log;
    private bool _started;
    private bool _autoFetch;
    private bool _fetching;

    public InProcessExchangeNetwork(AdOverlay overlay, AdFill fill, GameLog log)
    {
        _overlay = overlay;
        _fill = fill;
        _log = log;
    }

    public bool HasInterstitial { get; private set; }

    public void Start(string publisherId, ExchangeOptions options)
    {
        // Read before the started check, so a repeated Start still changes the option but begins
        // no fetch itself.
        _autoFetch = (options & ExchangeOptions.DisableAutoFetch) == 0;
        if (_started)
        {
            return;
        }
        _started = true;
        _log.Info("ExchangeNetwork: started");
        Fetch();
    }

    public void ShowInterstitial()
    {
        if (!HasInterstitial)
        {
            return;
        }
        var creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
        // The interstitial is spent only if the overlay accepts the card; after a refusal it can
        // be offered again.
        if (_overlay.ShowInterstitialCard(creative, Fetch))
        {
            HasInterstitial = false;
        }
    }

    private void Fetch()
    {
        // A retry that comes due during another fetch, or once one is held, ends here.
        if (!_autoFetch || _fetching || HasInterstitial)
        {
            return;
        }
        _fetching = true;
        _overlay.After(LoadDelay, () =>
        {
            _fetching = false;
            if (_fill.Next())
            {
                HasInterstitial = true;
            }
            else
            {
                _overlay.After(RetryDelay, Fetch);
            }
        });
    }
}
