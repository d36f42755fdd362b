/*
 * Pins down how ads_code chooses between the display, video, placement and exchange networks, and
 * what it does with their callbacks. A test builds an AdsRig, usually calls Start to load the
 * screen, clears the call log, then runs an operation or fires a callback on a fake. It then
 * compares the recorded calls and log texts, where order matters as much as content. The mediation
 * is reached through the static ads_code.instance, so these tests belong to the collection that
 * doesn't run in parallel.
 */
using Redline.Game.Ads;
using Redline.Game.Ads.Networks;
using Redline.Game.Scenes;
using Redline.Game.Tests.Ads.Fakes;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public sealed class AdMediationTests
{
    [Fact]
    public void Start_sets_the_instance_and_starts_every_network_in_order()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();

        Assert.Same(a, ads_code.instance);
        // The whole list is compared, so an extra, missing or reordered start-up call fails. The
        // display handlers are registered before init, and the placement interstitial registers
        // its callbacks before it loads.
        Assert.Equal(
        [
            "video.init(1234567,False)",
            "display.register(banner)", "display.register(interstitial)", "display.register(rewarded)", "display.register(native)",
            "display.init(BANNER,INTER)",
            "exchange.start(PUB,None)",
            "display.banner(Standard,BottomCenter,0,defaultBanner)",
            "placement.createInterstitial(PINTER)", "interstitial#1.register", "interstitial#1.load",
        ], rig.Calls.Calls);
        // Start-up doesn't ask the display network for an interstitial; a request comes later,
        // from a close or from an operation that finds nothing ready.
        Assert.DoesNotContain("display.request", rig.Calls.Calls);
        Assert.Same(rig.Display, a.ad);
    }

    /// <summary>
    /// When nothing is ready the orders differ in how they end: show_interstitial_display,
    /// show_interstitial_display_video and show_interstitial_placement_display_video request a new
    /// display interstitial, while the video-only, placement_video_display and placement_display
    /// ones just stop. Keep that difference when changing an order.
    /// </summary>
    [Theory]
    // operation, placement loaded, display ready, video ready, what is asked and shown
    [InlineData("show_interstitial_display", false, true, true, "display.ready? display.show")]
    [InlineData("show_interstitial_display", true, false, true, "display.ready? display.request")]
    [InlineData("show_interstitial_video", false, true, true, "video.ready?() video.show(,no callback)")]
    [InlineData("show_interstitial_video", true, true, false, "video.ready?()")]
    [InlineData("show_interstitial_display_video", true, true, true, "display.ready? display.show")]
    [InlineData("show_interstitial_display_video", true, false, true, "display.ready? video.ready?() video.show(,no callback)")]
    [InlineData("show_interstitial_display_video", true, false, false, "display.ready? video.ready?() display.request")]
    [InlineData("show_interstitial_placement_display_video", true, true, true, "placement.show")]
    [InlineData("show_interstitial_placement_display_video", false, true, true, "display.ready? display.show")]
    [InlineData("show_interstitial_placement_display_video", false, false, true, "display.ready? video.ready?() video.show(,no callback)")]
    [InlineData("show_interstitial_placement_display_video", false, false, false, "display.ready? video.ready?() display.request")]
    [InlineData("show_interstitial_placement_video_display", true, true, true, "placement.show")]
    [InlineData("show_interstitial_placement_video_display", false, true, true, "video.ready?() video.show(,no callback)")]
    [InlineData("show_interstitial_placement_video_display", false, true, false, "video.ready?() display.ready? display.show")]
    [InlineData("show_interstitial_placement_video_display", false, false, false, "video.ready?() display.ready?")]
    [InlineData("show_interstitial_placement_display", true, true, true, "placement.show")]
    [InlineData("show_interstitial_placement_display", false, true, true, "display.ready? display.show")]
    [InlineData("show_interstitial_placement_display", false, false, true, "display.ready?")]
    [InlineData("ShowInterstitial", true, true, true, "placement.show")]
    [InlineData("ShowInterstitial", false, true, true, "")]
    [InlineData("show_interstitial_exchange", false, false, false, "exchange.show")]
    public void Interstitial_operations_show_the_first_ready_network_in_their_order(string operation, bool placement, bool display, bool video, string expected)
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        // The placement network has no ready switch: the mediation learns of it from the loaded
        // callback of the interstitial that Start created.
        if (placement)
        {
            rig.Placement!.Interstitials[0].OnLoaded!();
        }
        rig.Display!.InterstitialReady = display;
        rig.Video!.DefaultReady = video;
        // Drops the start-up calls, so that the expected text holds just what the operation does.
        rig.Calls.Clear();

        // Operations are looked up by name, so renaming a method on ads_code breaks these rows at
        // run time, not at compile time.
        typeof(ads_code).GetMethod(operation)!.Invoke(a, null);

        // For example, show_interstitial_placement_display_video with placement and display false
        // and video true asks display, then video, and shows the video: "display.ready?
        // video.ready?() video.show(,no callback)".
        Assert.Equal(expected, string.Join(' ', rig.Calls.Calls));
    }

    [Fact]
    public void A_placement_interstitial_is_shown_once_then_the_order_falls_through()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Placement!.Interstitials[0].OnLoaded!();
        Assert.True(a.isLoaded);
        Assert.False(a.didClose);
        Assert.Contains("Interstitial ad loaded.", rig.Log.Texts);
        rig.Calls.Clear();

        a.show_interstitial_placement_display_video();
        // Showing uses up the loaded interstitial, so the second call can't show it again. Display
        // and video are both unready by default in the fakes, which takes that call to the end of
        // its order and a request.
        Assert.False(a.isLoaded);
        a.show_interstitial_placement_display_video();

        Assert.Equal("placement.show display.ready? video.ready?() display.request", string.Join(' ', rig.Calls.Calls));
    }

    [Fact]
    public void A_failed_placement_load_is_logged_and_never_shown()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Placement!.Interstitials[0].OnFailedToLoad!("No fill");
        rig.Calls.Clear();

        a.ShowInterstitial();
        a.show_interstitial_placement_display();

        Assert.Contains("Interstitial ad failed to load with error: No fill", rig.Log.Texts);
        Assert.DoesNotContain("placement.show", rig.Calls.Calls);
        // ShowInterstitial has no fallback and asks nobody, so this call comes from the second
        // operation, which moves on to the display network.
        Assert.Contains("display.ready?", rig.Calls.Calls);
        // A failed load isn't retried: the one interstitial made at start is still the only one.
        Assert.Single(rig.Placement.Interstitials);
    }

    [Fact]
    public void Placement_interstitial_callbacks_log_and_a_close_releases_it()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        var ia = rig.Placement!.Interstitials[0];
        ia.OnLoaded!();
        a.ShowInterstitial();
        ia.OnImpressionLogged!();
        ia.OnClicked!();
        ia.OnClosed!();
        // The close came first, so this callback must not write the "destroyed without being
        // closed" line; that line starts with "Interstitial" and would show up in the filtered
        // list below.
        ia.OnActivityDestroyed!();

        Assert.True(a.didClose);
        Assert.True(ia.IsReleased);
        Assert.Null(a.interstitialAd);
        Assert.Equal(
            ["Interstitial ad loaded.", "Interstitial ad logged impression.", "Interstitial ad clicked.", "Interstitial ad did close."],
            rig.Log.Texts.Where(t => t.StartsWith("Interstitial", StringComparison.Ordinal)));
    }

    [Fact]
    public void Activity_destroyed_before_a_close_writes_the_two_lines_in_order()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        var ia = rig.Placement!.Interstitials[0];
        ia.OnLoaded!();
        a.ShowInterstitial();
        // No close has been reported at this point, which is what separates this case from a
        // normal end.
        ia.OnActivityDestroyed!();

        var texts = rig.Log.Texts.ToList();
        var first = texts.IndexOf("Interstitial activity destroyed without being closed first.");
        Assert.True(first >= 0);
        Assert.Equal("Game should resume.", texts[first + 1]);
    }

    [Fact]
    public void A_new_placement_interstitial_releases_the_old_one_and_ignores_its_callbacks()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        var first = rig.Placement!.Interstitials[0];
        first.OnLoaded!();
        Assert.True(a.isLoaded);
        rig.Calls.Clear();

        a.LoadInterstitial();
        Assert.False(a.isLoaded);
        // A late callback from the released interstitial. If it were accepted, isLoaded would turn
        // true while the second one is still loading.
        first.OnLoaded!();

        // The old object is released before its successor is created, and the new one has its
        // callbacks before it starts to load.
        Assert.Equal(["interstitial#1.release", "placement.createInterstitial(PINTER)", "interstitial#2.register", "interstitial#2.load"], rig.Calls.Calls);
        Assert.False(a.isLoaded);
        Assert.Same(rig.Placement.Interstitials[1], a.interstitialAd);
    }

    [Fact]
    public void LoadBanner_releases_the_old_view_before_creating_the_next_and_shows_it_once_loaded()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Calls.Clear();

        a.LoadBanner();
        // The first call has no earlier view to release; the second one does, hence the single
        // banner#1.release in the expected calls.
        a.LoadBanner();
        var view = rig.Placement!.Banners[1];
        view.OnLoaded!();
        view.OnImpressionLogged!();
        view.OnClicked!();
        // Banner 1 is already released, so its late callback must neither show a view nor log a
        // second "Banner loaded.".
        rig.Placement.Banners[0].OnLoaded!();

        Assert.Equal(
        [
            "placement.createBanner(YOUR_PLACEMENT_ID,50)", "banner#1.register", "banner#1.load",
            "banner#1.release", "placement.createBanner(YOUR_PLACEMENT_ID,50)", "banner#2.register", "banner#2.load",
            "banner#2.show(100)",
        ], rig.Calls.Calls);
        Assert.Equal(PlacementBannerPosition.Custom, a.currentAdViewPosition);
        Assert.Equal(ScreenOrientation.Landscape, a.currentScreenOrientation);
        Assert.Equal(["Banner loaded.", "Banner logged impression.", "Banner clicked."], rig.Log.Texts.Where(t => t.StartsWith("Banner", StringComparison.Ordinal)));

        a.LoadBanner();
        rig.Placement.Banners[2].OnFailedToLoad!("No fill");
        Assert.Contains("Banner failed to load with error: No fill", rig.Log.Texts);
    }

    /// <summary>
    /// Showing and hiding use the same instance name, defaultBanner; if the names differed,
    /// hide_banner would ask for the removal of a banner that was not shown.
    /// </summary>
    [Theory]
    [InlineData("show_banner_bottom", "display.banner(Standard,BottomCenter,0,defaultBanner)")]
    [InlineData("show_banner_top", "display.banner(Standard,TopCenter,0,defaultBanner)")]
    [InlineData("hide_banner", "display.removeBanner(defaultBanner)")]
    public void Banner_operations_reach_the_display_network(string operation, string expected)
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Calls.Clear();
        typeof(ads_code).GetMethod(operation)!.Invoke(a, null);
        Assert.Equal([expected], rig.Calls.Calls);
    }

    [Fact]
    public void Display_handlers_log_their_lines_and_only_a_close_requests_an_interstitial()
    {
        var rig = AdsRig.WithFakes();
        rig.Start();
        var d = rig.Display!;
        rig.Calls.Clear();
        // Start has already logged lines, so the comparison below skips this many and looks at
        // what the handlers wrote.
        var before = rig.Log.Lines.Count;

        d.Banner!("onBannerLoaded", "defaultBanner");
        d.NativeBanner!("onNativeLoaded", "m");
        d.Rewarded!("onRewardedVideoFinished", "msg");
        d.Interstitial!("onInterstitialLoaded", "x");
        // The interstitial handler logs nothing for either event. It reacts just to the name the
        // network gives as AdClosedEvent, and then requests the next interstitial, so the single
        // request below belongs to this line.
        d.Interstitial!(FakeDisplayNetwork.Closed, "x");

        Assert.Equal(
        [
            "handler onBannerEvent DisplayNetwork---onBannerLoaded   defaultBanner",
            "handler onNativeBannerEvent DisplayNetwork---onNativeLoaded   m",
            "handler onRewardedVideoEvent---onRewardedVideoFinished  rewarded: msg",
        ], rig.Log.Texts.Skip(before));
        Assert.Equal(["display.request"], rig.Calls.Calls);
    }

    [Fact]
    public void Callbacks_stop_reaching_a_destroyed_screen_and_its_placement_objects_are_released()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        var ia = rig.Placement!.Interstitials[0];
        rig.Store.SetInt("car1", 0);
        rig.Video!.RewardedReady = true;
        a.show_rewarded_video();
        // Kept so that it can be called after the scene has changed, as when a video ends once its
        // screen is gone.
        var callback = rig.Video.LastOptions!.resultCallback!;
        global::Redline.Game.Frontend.Car_Selection.instance = new global::Redline.Game.Frontend.Car_Selection { car_in_display = 2 };

        // Loading another scene destroys the mediation's screen. The two callbacks that follow
        // arrive too late and must change neither isLoaded nor the stored settings.
        rig.Runtime.Scenes.LoadNow(AdsRig.Other);
        ia.OnLoaded!();
        callback(VideoShowResult.Finished);

        Assert.True(ia.IsReleased);
        Assert.False(a.isLoaded);
        // Even a finished video pays out nothing here: car1 keeps the 0 stored before the video
        // started.
        Assert.Equal(0, rig.Store.GetInt("car1"));
        Assert.DoesNotContain("Interstitial ad loaded.", rig.Log.Texts);
        // The class-wide instance still reaches the process-wide networks.
        rig.Display!.InterstitialReady = true;
        rig.Calls.Clear();
        ads_code.instance!.show_interstitial_display_video();
        Assert.Equal(["display.ready?", "display.show"], rig.Calls.Calls);
    }

    [Fact]
    public void Without_installed_networks_operations_do_nothing_but_one_error_line_each()
    {
        ads_code.instance = null;
        // Built by hand, not with the rig, so that no network service is registered at all.
        var runtime = new Platform.GameRuntime(new Platform.Settings.MemorySettingsStore());
        runtime.Scenes.Register("s", s => s.Create("ads").AddBehaviour<ads_code>());
        runtime.Scenes.LoadNow("s");
        var a = ads_code.instance!;

        a.show_interstitial_placement_display_video();
        a.show_rewarded_display_video();
        a.show_interstitial_exchange();

        // The log isn't cleared after the scene loads, so the four errors cover start-up as well
        // as the three operations.
        Assert.Equal(4, runtime.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Contains("add not avails", runtime.Log.Texts);
    }

    [Fact]
    public void The_results_hook_asks_for_an_interstitial_and_does_nothing_without_a_mediation()
    {
        var rig = AdsRig.WithFakes();
        rig.Runtime.Scenes.Register("results", s => SceneCommon.AddResultsInterstitial(s));
        ads_code.instance = null;
        rig.Runtime.Scenes.LoadNow("results");
        rig.Step();
        Assert.Empty(rig.Calls.Calls);
        // An empty call list alone would also fit a hook that failed before it reached a network,
        // so the failure count is checked too.
        Assert.Equal(0, rig.Runtime.HookFailures);

        rig.Start();
        rig.Display!.InterstitialReady = true;
        rig.Calls.Clear();
        rig.Runtime.Scenes.LoadNow("results");
        rig.Step();
        // Leaving the ads screen releases its placement interstitial first. The hook then still
        // reaches the display network through the static instance, although that screen is gone.
        Assert.Equal(["interstitial#1.release", "display.ready?", "display.show"], rig.Calls.Calls);
    }
}
