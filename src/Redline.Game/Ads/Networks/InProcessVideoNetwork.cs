/*
 * Runs a small load cycle for each placement, with its state in _ready. Initialize starts the
 * cycle for the two known placements, and Load moves a placement from loading to ready or empty,
 * retrying while it is empty. Show needs a ready placement, and the overlay's result callback
 * starts the next load before the caller hears the result.
 */
using Redline.Platform.Diagnostics;

namespace Redline.Game.Ads.Networks;

/// <summary>
/// Our video network: once initialised it keeps a video loaded on its default placement and on
/// "rewardedVideo", reloading after each show. Results reach the caller once per show, through the overlay.
/// </summary>
public sealed class InProcessVideoNetwork : IVideoNetwork
{
    public const string DefaultPlacement = "video";
    public const string RewardedPlacement = "rewardedVideo";
    public const float LoadDelay = 1.5f;
    public const float RetryDelay = 10f;

    private readonly AdOverlay _overlay;
    private readonly AdFill _fill;
    private readonly GameLog _log;
    /// <summary>
    /// Per placement: null while loading, true when a video is ready, false when empty or just
    /// shown. A missing key was never loaded.
    /// </summary>
    private readonly Dictionary<string, bool?> _ready = new(StringComparer.Ordinal);
    private bool _initialized;

    public InProcessVideoNetwork(AdOverlay overlay, AdFill fill, GameLog log)
    {
        _overlay = overlay;
        _fill = fill;
        _log = log;
    }

    public bool IsInitialized => _initialized;

    public void Initialize(string gameId, bool testMode)
    {
        if (_initialized)
        {
            return;
        }
        _initialized = true;
        // A malformed identifier is only logged; loading goes on as usual.
        if (string.IsNullOrEmpty(gameId) || !gameId.All(char.IsAsciiDigit))
        {
            _log.Info("VideoNetwork: the game identifier is not a number; running with our own adverts");
        }
        _log.Info("VideoNetwork: initialised" + (testMode ? " in test mode" : ""));
        Load(DefaultPlacement);
        Load(RewardedPlacement);
    }

    /// <summary>
    /// Loading, empty and unknown placements all answer false.
    /// </summary>
    public bool IsReady(string? placementId = null) =>
        _ready.TryGetValue(placementId ?? DefaultPlacement, out var r) && r == true;

    public void Show(string? placementId = null, VideoShowOptions? options = null)
    {
        var placement = placementId ?? DefaultPlacement;
        var callback = options?.resultCallback;
        if (!IsReady(placement))
        {
            Report(callback, VideoShowResult.Failed);
            return;
        }
        var creative = AdCreative.All[_fill.Pick(AdCreative.All.Length)];
        var shown = _overlay.ShowVideoCard(creative, result =>
        {
            // Reload first, so the placement already counts as loading when the callback runs.
            Load(placement);
            callback?.Invoke(result);
        }, rewarded: placement == RewardedPlacement);
        if (!shown)
        {
            Report(callback, VideoShowResult.Failed);
            return;
        }
        _ready[placement] = false;
    }

    private void Report(Action<VideoShowResult>? callback, VideoShowResult result)
    {
        if (callback is not null)
        {
            // Posted rather than called directly, so the caller's callback does not run inside its
            // own Show call.
            _overlay.Post(() => callback(result));
        }
    }

    private void Load(string placement)
    {
        // One load at a time per placement; a second request during loading is dropped.
        if (_ready.TryGetValue(placement, out var r) && r is null)
        {
            return;
        }
        _ready[placement] = null;
        _overlay.After(LoadDelay, () =>
        {
            if (_fill.Next())
            {
                _ready[placement] = true;
                return;
            }
            _ready[placement] = false;
            _overlay.After(RetryDelay, () =>
            {
                // Retry only if still empty. With no fill at 1.5 s, the retry starts at 11.5 s and
                // its result comes at 13 s.
                if (_ready.TryGetValue(placement, out var now) && now == false)
                {
                    Load(placement);
                }
            });
        });
    }
}
