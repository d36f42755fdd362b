/*
 * Chooses which network serves an advert and turns finished rewarded videos into unlock counts.
 * OnCreated starts the networks and the first loads; after that the show methods go through the
 * Try helpers, which report whether a network took the request. Placement objects are held one at
 * a time, and their callbacks count only while the object is still the held one and the screen is
 * alive. Networks are looked up at each use through Network, so a missing one makes its operations
 * do nothing.
 */
using System.Globalization;
using Redline.Game.Ads.Networks;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Ads;

/// <summary>
/// The game's one contact with the four ad networks: banners, interstitials tried in a fixed order per
/// operation, and rewarded videos whose finished views count towards unlocking the car on display.
/// </summary>
public sealed class ads_code : Behaviour
{
    public const string DefaultBannerName = "defaultBanner";
    public const string RewardedPlacement = "rewardedVideo";
    public const int PlacementBannerHeight = 50;
    public const float PlacementBannerOffset = 100;

    /// <summary>Class-wide: the most recently started ad mediation.</summary>
    public static ads_code? instance
    {
        get => Instance.Value;
        set => Instance.Value = value;
    }

    private static readonly RunLocal<ads_code> Instance = new();

    /// <summary>The "no video available" panel of the screen.</summary>
    public SceneObject? Ads_not_Avail_Panel;

    /// <summary>Labels that show the unlock counters "car1" … "car5".</summary>
    public Label? text1;
    public Label? text2;
    public Label? text3;
    public Label? text4;
    public Label? text5;

    public IPlacementInterstitial? interstitialAd;
    /// <summary>
    /// True from the held interstitial's load report until it is offered for a show, replaced, or
    /// the screen ends.
    /// </summary>
    public bool isLoaded;
    /// <summary>
    /// Set when the held interstitial closes and cleared when a new one loads, so the destroyed
    /// handler can tell an ending without a close.
    /// </summary>
    public bool didClose;
    public IPlacementBannerView? adView;
    public PlacementBannerPosition currentAdViewPosition;
    public ScreenOrientation currentScreenOrientation;
    public IDisplayNetwork? ad;

    /// <summary>
    /// Set once and never cleared. Closures kept by the networks can outlive the screen and check
    /// this before touching it.
    /// </summary>
    private bool _gone;

    /// <summary>
    /// Looked up at each read; without a registered configuration the defaults of a new GameConfig
    /// apply.
    /// </summary>
    private GameConfig Config => Runtime.Services.Get<GameConfig>() ?? new GameConfig();

    /// <summary>
    /// The display network is set up before its banner is asked for. A later screen runs all this
    /// again, which the in-process video and exchange networks allow: their repeated start loads
    /// nothing more.
    /// </summary>
    protected override void OnCreated()
    {
        instance = this;
        Video?.Initialize(Config.VideoNetworkGameId, false);
        init_display_network();
        Exchange?.Start(Config.ExchangeNetworkPublisherId, ExchangeOptions.None);
        show_banner_bottom();
        LoadInterstitial();
    }

    protected override void OnDestroyed()
    {
        // The placement objects belong to this screen; nothing of theirs may call back into it once it is gone.
        _gone = true;
        interstitialAd?.Release();
        interstitialAd = null;
        isLoaded = false;
        adView?.Release();
        adView = null;
    }

    private void init_display_network()
    {
        ad = Display;
        if (ad is null)
        {
            return;
        }
        // Handlers go in before Initialize, so events raised while it runs are heard too.
        ad.RegisterBannerHandler(onBannerEvent);
        ad.RegisterInterstitialHandler(onInterstitialEvent);
        ad.RegisterRewardedVideoHandler(onRewardedVideoEvent);
        ad.RegisterNativeBannerHandler(onNativeBannerEvent);
        ad.Initialize(Config.DisplayNetworkBannerUnitId, Config.DisplayNetworkInterstitialUnitId);
    }

    // Banners.

    public void show_banner_bottom() => Display?.ShowBanner(BannerSize.Standard, BannerPosition.BottomCenter, 0, DefaultBannerName);

    public void show_banner_top() => Display?.ShowBanner(BannerSize.Standard, BannerPosition.TopCenter, 0, DefaultBannerName);

    public void hide_banner() => Display?.RemoveBanner(DefaultBannerName);

    // Interstitials: each operation tries its networks in order and shows the first that is ready.

    public void show_interstitial_display()
    {
        if (!TryDisplay())
        {
            // Nothing is shown by this call; the request is for a later one to find an
            // interstitial ready.
            Display?.RequestInterstitial();
        }
    }

    public void show_interstitial_video() => TryVideo();

    public void show_interstitial_display_video()
    {
        // The && chain stops at the first network that takes the show. If display is not ready but
        // video is, the video plays and no display request is made.
        if (!TryDisplay() && !TryVideo())
        {
            Display?.RequestInterstitial();
        }
    }

    public void show_interstitial_placement_display_video()
    {
        if (!TryPlacement() && !TryDisplay() && !TryVideo())
        {
            Display?.RequestInterstitial();
        }
    }

    public void show_interstitial_placement_video_display()
    {
        // The || chain stops at the first true, and the discard only makes it a statement. When
        // all three decline, this variant requests nothing.
        _ = TryPlacement() || TryVideo() || TryDisplay();
    }

    public void show_interstitial_placement_display()
    {
        _ = TryPlacement() || TryDisplay();
    }

    public void ShowInterstitial() => TryPlacement();

    public void show_interstitial_exchange() => Exchange?.ShowInterstitial();

    /// <summary>
    /// True means a loaded interstitial was offered, not that its card opened, since the result of
    /// Show is not read. Later networks in a chain are therefore skipped either way.
    /// </summary>
    private bool TryPlacement()
    {
        if (!isLoaded || interstitialAd is null)
        {
            return false;
        }
        // Cleared whatever the show reports: a loaded interstitial is shown at most once.
        isLoaded = false;
        interstitialAd.Show();
        return true;
    }

    private bool TryDisplay()
    {
        var d = Display;
        if (d is null || !d.IsInterstitialReady())
        {
            return false;
        }
        d.ShowInterstitial();
        return true;
    }

    /// <summary>
    /// Without an argument both calls use the network's default placement, not the rewarded one,
    /// and no callback is passed, so these views earn nothing.
    /// </summary>
    private bool TryVideo()
    {
        var v = Video;
        if (v is null || !v.IsReady())
        {
            return false;
        }
        v.Show();
        return true;
    }

    // Rewarded videos.

    public void show_rewarded_video()
    {
        var v = Video;
        if (v is null || !v.IsReady(RewardedPlacement))
        {
            // The player is told by a panel here, while show_rewarded_display_video only writes to
            // the log.
            Ads_not_Avail_Panel?.Show();
            return;
        }
        ShowRewarded(v);
    }

    public void show_rewarded_display_video()
    {
        var d = Display;
        if (d is not null && d.IsRewardedVideoReady())
        {
            d.ShowRewardedVideo();
            return;
        }
        var v = Video;
        if (v is null || !v.IsReady(RewardedPlacement))
        {
            Log.Info("add not avails");
            return;
        }
        ShowRewarded(v);
    }

    /// <summary>
    /// The result arrives after the video ends, when this screen may already be destroyed; it is
    /// then dropped without a reward.
    /// </summary>
    private void ShowRewarded(IVideoNetwork v) =>
        v.Show(RewardedPlacement, new VideoShowOptions
        {
            resultCallback = result =>
            {
                if (!_gone)
                {
                    HandleShowResult(result);
                }
            },
        });

    public void Ads_Not_Avail_Okay_Btn() => Ads_not_Avail_Panel?.Hide();

    private void HandleShowResult(VideoShowResult result)
    {
        switch (result)
        {
            case VideoShowResult.Finished:
                Log.Info("The ad was successfully shown.");
                Reward();
                break;
            case VideoShowResult.Skipped:
                Log.Info("The ad was skipped before reaching the end.");
                break;
            case VideoShowResult.Failed:
                Log.Error("The ad failed to be shown.");
                break;
        }
    }

    private void Reward()
    {
        var screen = Car_Selection.instance;
        if (screen is null)
        {
            return;
        }
        // Counters run one behind the car numbers: with car 3 on display, the count goes to
        // Keys.Car2 and is shown in text2. Any number outside 2 to 6 has no counter.
        var (key, label) = screen.car_in_display switch
        {
            2 => (Keys.Car1, text1),
            3 => (Keys.Car2, text2),
            4 => (Keys.Car3, text3),
            5 => (Keys.Car4, text4),
            6 => (Keys.Car5, text5),
            _ => ((string?)null, (Label?)null),
        };
        if (key is null)
        {
            return;
        }
        var count = Settings.GetInt(key);
        // No cap, but a counter at the top of the range stays there rather than wrapping negative.
        Settings.SetInt(key, count == int.MaxValue ? count : count + 1);
        // A watched video is progress: keep it even if the game is closed right after.
        Settings.Flush();
        // The count is already stored by now, so a screen without this label still keeps the
        // progress.
        if (label is not null)
        {
            label.Text = Settings.GetInt(key).ToString(CultureInfo.InvariantCulture);
        }
    }

    // Display network handlers.

    private void onBannerEvent(string eventName, string msg) =>
        Log.Info("handler onBannerEvent DisplayNetwork---" + eventName + "   " + msg);

    /// <summary>
    /// Keeps the display network supplied: closing one interstitial requests the next. The event
    /// name is compared with the network's own AdClosedEvent, and other events are ignored.
    /// </summary>
    private void onInterstitialEvent(string eventName, string msg)
    {
        var d = Display;
        if (d is not null && eventName == d.AdClosedEvent)
        {
            d.RequestInterstitial();
        }
    }

    private void onRewardedVideoEvent(string eventName, string msg) =>
        Log.Info("handler onRewardedVideoEvent---" + eventName + "  rewarded: " + msg);

    private void onNativeBannerEvent(string eventName, string msg) =>
        Log.Info("handler onNativeBannerEvent DisplayNetwork---" + eventName + "   " + msg);

    // Placement network interstitial.

    public void LoadInterstitial()
    {
        var network = Placement;
        if (network is null)
        {
            return;
        }
        // The previous object is released, not just dropped: a stale one could still report a load for an
        // object this screen no longer holds.
        interstitialAd?.Release();
        // The flag described the released object; left set, it would let TryPlacement offer the
        // new one before it has loaded.
        isLoaded = false;
        var ia = network.CreateInterstitial(Config.PlacementNetworkInterstitialId);
        // Stored before loading starts, because Current compares against this field. The handlers
        // capture the local ia, so after a second LoadInterstitial the first object's callbacks no
        // longer match and do nothing.
        interstitialAd = ia;
        // Ties callbacks to this scene object: the placement base class drops them once it is
        // destroyed.
        ia.RegisterWith(Object);
        ia.OnLoaded = () =>
        {
            if (Current(ia))
            {
                Log.Info("Interstitial ad loaded.");
                isLoaded = true;
                didClose = false;
            }
        };
        // isLoaded stays false and no retry is made here; another attempt takes a new
        // LoadInterstitial call.
        ia.OnFailedToLoad = error =>
        {
            if (Current(ia))
            {
                Log.Info("Interstitial ad failed to load with error: " + error);
            }
        };
        ia.OnImpressionLogged = () =>
        {
            if (Current(ia))
            {
                Log.Info("Interstitial ad logged impression.");
            }
        };
        ia.OnClicked = () =>
        {
            if (Current(ia))
            {
                Log.Info("Interstitial ad clicked.");
            }
        };
        // Closing ends the object's use. Clearing the field makes its later callbacks fail
        // Current, and the next interstitial needs a LoadInterstitial call.
        ia.OnClosed = () =>
        {
            if (Current(ia))
            {
                Log.Info("Interstitial ad did close.");
                didClose = true;
                interstitialAd?.Release();
                interstitialAd = null;
            }
        };
        // The in-process interstitial raises this when the overlay refuses the card, so no close
        // came before it.
        ia.OnActivityDestroyed = () =>
        {
            if (Current(ia) && !didClose)
            {
                Log.Info("Interstitial activity destroyed without being closed first.");
                Log.Info("Game should resume.");
            }
        };
        ia.Load();
    }

    private bool Current(IPlacementInterstitial ia) => !_gone && ReferenceEquals(ia, interstitialAd);

    // Placement network banner.

    public void LoadBanner()
    {
        var network = Placement;
        if (network is null)
        {
            return;
        }
        // Releasing the old view also hides its banner, so the old and new ones are not on screen
        // together.
        adView?.Release();
        adView = null;
        var view = network.CreateBannerView(Config.PlacementNetworkBannerId, PlacementBannerHeight);
        adView = view;
        view.RegisterWith(Object);
        // Custom, because the view is shown at an explicit offset rather than at a fixed edge.
        currentAdViewPosition = PlacementBannerPosition.Custom;
        view.OnLoaded = () =>
        {
            if (CurrentView(view))
            {
                // Measured once per load and not updated on a later resize. A square window, such
                // as 800 by 800, counts as landscape.
                currentScreenOrientation = Runtime.Ui.Root.Width >= Runtime.Ui.Root.Height ? ScreenOrientation.Landscape : ScreenOrientation.Portrait;
                Log.Info("Banner loaded.");
                // Loading alone displays nothing; the view is shown from here because its Show
                // ignores calls made before the load.
                view.Show(PlacementBannerOffset);
            }
        };
        view.OnFailedToLoad = error =>
        {
            if (CurrentView(view))
            {
                Log.Info("Banner failed to load with error: " + error);
            }
        };
        view.OnImpressionLogged = () =>
        {
            if (CurrentView(view))
            {
                Log.Info("Banner logged impression.");
            }
        };
        view.OnClicked = () =>
        {
            if (CurrentView(view))
            {
                Log.Info("Banner clicked.");
            }
        };
        view.Load();
    }

    /// <summary>
    /// The same test as Current, for banners: a view replaced by a later LoadBanner is no longer
    /// the held one.
    /// </summary>
    private bool CurrentView(IPlacementBannerView view) => !_gone && ReferenceEquals(view, adView);

    // The networks are process-wide services; a missing one (not installed) leaves its operations doing nothing.

    private IDisplayNetwork? Display => Network<IDisplayNetwork>(ref _warnedDisplay);
    private IVideoNetwork? Video => Network<IVideoNetwork>(ref _warnedVideo);
    private IPlacementNetwork? Placement => Network<IPlacementNetwork>(ref _warnedPlacement);
    private IExchangeNetwork? Exchange => Network<IExchangeNetwork>(ref _warnedExchange);

    /// <summary>
    /// One flag per network, so each missing network is logged once per instance of this class,
    /// however often it is looked up.
    /// </summary>
    private bool _warnedDisplay;
    private bool _warnedVideo;
    private bool _warnedPlacement;
    private bool _warnedExchange;

    /// <summary>
    /// The flag is passed by reference so that setting it here changes the caller's field. Nothing
    /// is cached, so a network installed later is found at the next use.
    /// </summary>
    private T? Network<T>(ref bool warned) where T : class
    {
        var n = Runtime.Services.Get<T>();
        if (n is null && !warned)
        {
            warned = true;
            Log.Error($"Ads: no {typeof(T).Name.TrimStart('I')} is installed; its adverts are skipped");
        }
        return n;
    }
}
