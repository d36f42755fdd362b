/*
 * Plays the part of a display network on top of AdOverlay: loads are overlay timers, AdFill
 * decides whether each one yields an advert, and the overlay shows it. Initialize has to come
 * first; before it, banners fail and interstitial requests are only counted. Interstitial and
 * rewarded video each have one slot that goes from Empty through Loading to Ready and back to
 * Empty. The rewarded slot refills itself, while an interstitial loads only on request.
 */
using Redline.Platform.Diagnostics;

namespace Redline.Game.Ads.Networks;

/// <summary>
/// Our display network: a banner strip, interstitials loaded on request, and a rewarded video it fetches by
/// itself once initialised. Every event is posted through the overlay, so handlers run in a frame, never
/// inside one of these calls; the handler is looked up at delivery, so the latest registration gets it.
/// </summary>
public sealed class InProcessDisplayNetwork : IDisplayNetwork
{
    public const float LoadDelay = 1.2f;
    public const float RetryDelay = 15f;

    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private readonly GameLog _log;
    /// <summary>
    /// Each stream's handler is null until registered, and an event delivered to a stream without
    /// one is dropped.
    /// </summary>
    private Action<string, string>? _banner;
    private Action<string, string>? _interstitial;
    private Action<string, string>? _rewarded;
    private Action<string, string>? _nativeBanner;
    private bool _initialized;
    private string _bannerUnit = "";
    private string _interstitialUnit = "";
    private SlotState _interstitialState;
    private SlotState _rewardedState;
    /// <summary>
    /// An entry lasts from ShowBanner to RemoveBanner, including while it loads or waits to retry.
    /// Its identity tells a late timer whether the banner is still wanted.
    /// </summary>
    private readonly Dictionary<string, BannerState> _banners = new(StringComparer.Ordinal);

    private enum SlotState
    {
        /// <summary>
        /// Kept first so that the slot fields start out empty by default.
        /// </summary>
        Empty,
        Loading,
        Ready,
    }

    private sealed class BannerState
    {
        public bool Loaded;
        public bool Bottom;
        public int Margin;
        public AdCreative Creative = AdCreative.All[0];
    }

    public InProcessDisplayNetwork(AdOverlay overlay, AdFill fill, GameLog log)
    {
        _overlay = overlay;
        _fill = fill;
        _log = log;
    }

    public string AdClosedEvent => DisplayNetworkEvents.InterstitialClosed;

    public bool IsInitialized => _initialized;

    /// <summary>How many interstitial loads were asked for (including ones already under way).</summary>
    public int InterstitialRequests { get; private set; }

    public void RegisterBannerHandler(Action<string, string> handler) => _banner = handler;
    public void RegisterInterstitialHandler(Action<string, string> handler) => _interstitial = handler;
    public void RegisterRewardedVideoHandler(Action<string, string> handler) => _rewarded = handler;
    public void RegisterNativeBannerHandler(Action<string, string> handler) => _nativeBanner = handler;

    public void Initialize(string bannerUnitId, string interstitialUnitId)
    {
        // The unit ids are replaced on every call; the log line and the first rewarded load happen
        // only once.
        _bannerUnit = bannerUnitId ?? "";
        _interstitialUnit = interstitialUnitId ?? "";
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        _log.Info("DisplayNetwork: initialised");
        LoadRewarded();
    }

    public void ShowBanner(BannerSize size, BannerPosition position, int verticalMargin, string instanceName)
    {
        if (!_initialized)
        {
            Emit(DisplayNetworkEvents.BannerFailedToLoad, "not initialised");
            return;
        }
        var bottom = position == BannerPosition.BottomCenter;
        if (_banners.TryGetValue(instanceName, out var b))
        {
            // Shown again: the strip moves to the asked edge.
            b.Bottom = bottom;
            b.Margin = verticalMargin;
            // If the load is still running, the new edge and margin are simply stored, and Present
            // uses them when it completes.
            if (b.Loaded)
            {
                Present(instanceName, b);
            }
            return;
        }
        b = new BannerState { Bottom = bottom, Margin = verticalMargin };
        _banners[instanceName] = b;
        LoadBanner(instanceName, b);
    }

    private void LoadBanner(string name, BannerState b)
    {
        _overlay.After(LoadDelay, () =>
        {
            // Timers can't be cancelled, so each checks on waking. If the banner was removed, or
            // removed and shown again under the same name, the table no longer holds this state
            // object and the old load stops instead of presenting a second time.
            if (!_banners.TryGetValue(name, out var now) || !ReferenceEquals(now, b))
            {
                return;
            }
            if (!_fill.Next())
            {
                Emit(DisplayNetworkEvents.BannerFailedToLoad, name + " no fill");
                // The retry waits 15 seconds and then goes through a normal load, so the next
                // outcome comes about 16.2 seconds after this failure.
                _overlay.After(RetryDelay, () =>
                {
                    if (_banners.TryGetValue(name, out var again) && ReferenceEquals(again, b))
                    {
                        LoadBanner(name, b);
                    }
                });
                return;
            }
            b.Loaded = true;
            b.Creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
            Emit(DisplayNetworkEvents.BannerLoaded, name);
            Present(name, b);
        });
    }

    private void Present(string name, BannerState b)
    {
        // The overlay posts the click itself, so the handler is called directly; Emit would queue
        // it again and delay it by a frame.
        _overlay.ShowBanner("display:" + name, b.Bottom, b.Margin, b.Creative, () => Deliver(DisplayNetworkEvents.BannerClicked, name));
        Emit(DisplayNetworkEvents.BannerShown, name);
    }

    public void RemoveBanner(string instanceName)
    {
        // A name that isn't in the table raises no event. A load under way needs no extra
        // handling, as its timer finds the entry gone.
        if (_banners.Remove(instanceName))
        {
            _overlay.HideBanner("display:" + instanceName);
            Emit(DisplayNetworkEvents.BannerRemoved, instanceName);
        }
    }

    public void RequestInterstitial()
    {
        // Counted before the check, so requests that are ignored below are included.
        InterstitialRequests++;
        if (!_initialized || _interstitialState != SlotState.Empty)
        {
            return;
        }
        _interstitialState = SlotState.Loading;
        _overlay.After(LoadDelay, () =>
        {
            if (_fill.Next())
            {
                _interstitialState = SlotState.Ready;
                Emit(DisplayNetworkEvents.InterstitialLoaded, _interstitialUnit);
            }
            else
            {
                // Back to Empty so that the game can ask again; unlike banners and rewarded
                // videos, an interstitial isn't retried here.
                _interstitialState = SlotState.Empty;
                Emit(DisplayNetworkEvents.InterstitialFailedToLoad, "no fill");
            }
        });
    }

    public bool IsInterstitialReady() => _interstitialState == SlotState.Ready;

    public void ShowInterstitial()
    {
        if (_interstitialState != SlotState.Ready)
        {
            Emit(DisplayNetworkEvents.InterstitialFailedToShow, "not ready");
            return;
        }
        var creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
        // If the overlay refuses, the slot stays Ready and the same interstitial can be shown
        // later without a new load.
        if (!_overlay.ShowInterstitialCard(creative, () => Deliver(AdClosedEvent, _interstitialUnit)))
        {
            Emit(DisplayNetworkEvents.InterstitialFailedToShow, "another advert is showing");
            return;
        }
        _interstitialState = SlotState.Empty;
        Emit(DisplayNetworkEvents.InterstitialShown, _interstitialUnit);
    }

    public bool IsRewardedVideoReady() => _rewardedState == SlotState.Ready;

    public void ShowRewardedVideo()
    {
        if (_rewardedState != SlotState.Ready)
        {
            Emit(DisplayNetworkEvents.RewardedVideoFailedToShow, "not ready");
            return;
        }
        var creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
        // Runs as a posted callback after the card is gone. The slot was emptied when the video
        // appeared, so LoadRewarded can start the next one, which means no new video loads while
        // one plays.
        var shown = _overlay.ShowVideoCard(creative, result =>
        {
            Deliver(result == VideoShowResult.Finished ? DisplayNetworkEvents.RewardedVideoFinished : DisplayNetworkEvents.RewardedVideoSkipped, creative.Brand);
            LoadRewarded();
        });
        if (!shown)
        {
            Emit(DisplayNetworkEvents.RewardedVideoFailedToShow, "another advert is showing");
            return;
        }
        _rewardedState = SlotState.Empty;
        Emit(DisplayNetworkEvents.RewardedVideoShown, creative.Brand);
    }

    private void LoadRewarded()
    {
        // Keeps loads from overlapping when a retry timer or a finished video arrives while the
        // slot is Loading or Ready.
        if (_rewardedState != SlotState.Empty)
        {
            return;
        }
        _rewardedState = SlotState.Loading;
        _overlay.After(LoadDelay, () =>
        {
            if (_fill.Next())
            {
                _rewardedState = SlotState.Ready;
                Emit(DisplayNetworkEvents.RewardedVideoLoaded, "");
            }
            else
            {
                _rewardedState = SlotState.Empty;
                Emit(DisplayNetworkEvents.RewardedVideoFailedToLoad, "no fill");
                _overlay.After(RetryDelay, LoadRewarded);
            }
        });
    }

    // Queue an event for the handler registered when it is delivered.
    private void Emit(string eventName, string message) => _overlay.Post(() => Deliver(eventName, message));

    /// <summary>
    /// Chooses by prefix at delivery time: "onBannerClicked" goes to _banner, for example. The
    /// comparison is ordinal, so case matters and culture doesn't.
    /// </summary>
    private Action<string, string>? StreamOf(string eventName) =>
        eventName.StartsWith("onBanner", StringComparison.Ordinal) ? _banner
        : eventName.StartsWith("onInterstitial", StringComparison.Ordinal) ? _interstitial
        : eventName.StartsWith("onRewardedVideo", StringComparison.Ordinal) ? _rewarded
        : _nativeBanner;

    // Already on the main thread, in a frame (from a posted callback or the overlay's step).
    private void Deliver(string eventName, string message) => StreamOf(eventName)?.Invoke(eventName, message);
}
