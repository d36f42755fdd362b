/*
 * Runs the in-process advert networks against a real overlay and steps frames until loads, shows
 * and closes have happened. Most tests build a rig with a fill mode, start the advert screen, let
 * time pass so that requests are answered, then press overlay buttons by object name. Results are
 * read from the overlay, the log, the store and the screen script. The last tests draw from the
 * fill rule directly, without a rig.
 */
using Redline.Game.Ads;
using Redline.Game.Ads.Networks;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public sealed class InProcessNetworkTests
{
    [Fact]
    public void Install_is_idempotent_and_the_overlay_outlives_scene_loads()
    {
        var rig = AdsRig.InProcess("always");
        var display = rig.Runtime.Services.Get<IDisplayNetwork>();

        // A second install must hand back the overlay already there, not build another that would
        // draw over it and replace the registered services.
        Assert.Same(rig.Overlay, AdNetworks.Install(rig.Runtime));
        Assert.Same(display, rig.Runtime.Services.Get<IDisplayNetwork>());
        Assert.Single(rig.Runtime.Persistent.Objects, o => o.Name == "AdOverlay");

        rig.Start();
        rig.Seconds(2);
        // The banner belongs to the persistent overlay and not to the scene, so both must survive
        // the change of scene.
        rig.Runtime.Scenes.LoadNow(AdsRig.Other);
        rig.Step();
        Assert.False(rig.Overlay!.Object.IsDestroyed);
        Assert.True(rig.Overlay.HasBanner("display:defaultBanner"));
    }

    [Fact]
    public void One_close_requests_exactly_one_interstitial_however_often_the_screen_started()
    {
        // The screen starts three times to catch handlers that pile up: if each start added its
        // own close handler, one close would request three adverts instead of one.
        var rig = AdsRig.InProcess("always");
        for (var i = 0; i < 3; i++)
        {
            rig.Start();
            rig.Step();
        }
        var display = rig.InProcessDisplay;
        ads_code.instance!.show_interstitial_display();
        rig.Seconds(2);
        Assert.True(display.IsInterstitialReady());
        // The advert is ready by now, so this call opens it; the same call before the wait had
        // nothing loaded to show.
        ads_code.instance.show_interstitial_display();
        // The margin of 0.1 seconds takes the clock past the wait, so that the press on adClose is
        // accepted.
        rig.Seconds(AdOverlay.CloseWait + 0.1f);
        // Counted after the show and just before the close, so the difference holds only what the
        // close itself causes.
        var before = display.InterstitialRequests;

        Assert.True(rig.Runtime.Ui.Press("adClose"));
        rig.Step(3);

        Assert.Equal(before + 1, display.InterstitialRequests);
        rig.Seconds(2);
        Assert.True(display.IsInterstitialReady());
    }

    [Fact]
    public void Callbacks_arrive_on_the_main_thread_inside_a_frame_never_inside_a_network_call()
    {
        var rig = AdsRig.InProcess("always");
        var display = rig.InProcessDisplay;
        var mainThread = Environment.CurrentManagedThreadId;
        // True only while a step runs, so each recorded event tells whether it came from inside a
        // frame.
        var inFrame = false;
        var seen = new List<(string Event, int Thread, bool InFrame)>();
        display.RegisterInterstitialHandler((e, _) => seen.Add((e, Environment.CurrentManagedThreadId, inFrame)));
        display.Initialize("b", "i");

        display.RequestInterstitial();
        // Posts from a second thread and joins it before any frame runs. The action must wait in
        // the overlay and then run on the main thread, not on the worker.
        var worker = new Thread(() => rig.Overlay!.Post(() => seen.Add(("posted", Environment.CurrentManagedThreadId, inFrame))));
        worker.Start();
        worker.Join();
        // Still empty although a request and a post were made: neither may call back before the
        // next frame.
        Assert.Empty(seen);

        for (var i = 0; i < 120; i++)
        {
            inFrame = true;
            rig.Step();
            inFrame = false;
            // By now 91 frames have run, so the advert has had time to load, and 29 frames remain
            // for the shown event to arrive.
            if (i == 90)
            {
                display.ShowInterstitial();
                // The show must return before its event is raised; a handler called from inside it
                // could re-enter the caller.
                Assert.DoesNotContain(seen, s => s.Event == DisplayNetworkEvents.InterstitialShown);
            }
        }

        Assert.Contains(seen, s => s.Event == DisplayNetworkEvents.InterstitialLoaded);
        Assert.Contains(seen, s => s.Event == DisplayNetworkEvents.InterstitialShown);
        Assert.Contains(seen, s => s.Event == "posted");
        Assert.All(seen, s => Assert.True(s.Thread == mainThread && s.InFrame, $"{s.Event} arrived outside a frame"));
    }

    [Fact]
    public void The_interstitial_card_closes_only_after_its_wait()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        rig.Seconds(2);
        a.ShowInterstitial();
        rig.Step();
        Assert.True(rig.Overlay!.IsShowingFullWindow);
        // Press returns false while the button cannot be used, which is how the test sees that the
        // wait still holds.
        Assert.False(rig.Runtime.Ui.Press("adClose"));

        rig.Seconds(AdOverlay.CloseWait);
        // The card lies above the screen and wins the pointer anywhere.
        var hit = rig.Runtime.Ui.HitTest(new System.Numerics.Vector2(640, 700));
        Assert.Equal("adCard", hit!.Object.Name);
        Assert.True(rig.Runtime.Ui.Press("adClose"));
        // The close is reported through frames, so the script's fields and log are read only after
        // stepping.
        rig.Step(2);

        Assert.False(rig.Overlay.IsShowingFullWindow);
        Assert.True(a.didClose);
        Assert.Null(a.interstitialAd);
        Assert.Contains("Interstitial ad did close.", rig.Log.Texts);
        Assert.Contains("Interstitial ad logged impression.", rig.Log.Texts);
    }

    [Fact]
    public void A_placement_interstitial_that_cannot_open_over_another_advert_reports_its_view_ended()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        a.show_interstitial_display();
        rig.Seconds(2);
        Assert.True(a.isLoaded);
        // The display advert takes the full window first, which leaves the placement advert loaded
        // but with no room to open.
        a.show_interstitial_display();
        Assert.True(rig.Overlay!.IsShowingFullWindow);

        a.ShowInterstitial();
        rig.Step(2);

        Assert.False(a.isLoaded);
        var texts = rig.Log.Texts.ToList();
        var first = texts.IndexOf("Interstitial activity destroyed without being closed first.");
        Assert.True(first >= 0);
        // The two lines must be neighbours, in this order: the game resumes as a direct answer to
        // the lost view, and no impression is counted for an advert nobody saw.
        Assert.Equal("Game should resume.", texts[first + 1]);
        Assert.DoesNotContain("Interstitial ad logged impression.", texts);
    }

    [Fact]
    public void A_rewarded_video_finishes_on_unscaled_time_and_silences_the_music_meanwhile()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        global::Redline.Game.Frontend.Car_Selection.instance = new global::Redline.Game.Frontend.Car_Selection { car_in_display = 2 };
        var music = rig.Runtime.Scenes.Current!.Create("music").AddAudioSource(GameSounds.Music, loop: true, playOnCreation: true, volume: 1);
        rig.Seconds(2);
        // Stops game time only after the video has loaded; from here on, progress can come from
        // unscaled time alone.
        rig.Runtime.Clock.TimeScale = 0;

        a.show_rewarded_video();
        rig.Step();
        Assert.True(music.Paused);
        var bar = (ProgressBar)rig.Overlay!.Object.FindChild("adProgress")!.Widget!;
        rig.Seconds(AdOverlay.VideoLength / 2);
        // Half the length should read about 0.5; the wide range leaves room for frame rounding and
        // for the step already taken.
        Assert.InRange(bar.Value, 0.3f, 0.7f);
        rig.Seconds(AdOverlay.VideoLength / 2 + 0.2f);

        // Car 2 on display raises the key "car1" and the first label, because the counters start
        // at the second car.
        Assert.Equal(1, rig.Store.GetInt("car1"));
        Assert.Equal("1", rig.Labels[0].Text);
        Assert.False(music.Paused);
        Assert.False(rig.Overlay.IsShowingFullWindow);
        // Failures inside hooks are counted and not thrown, so without this check a broken
        // callback could pass unnoticed.
        Assert.Equal(0, rig.Runtime.HookFailures);
    }

    [Fact]
    public void Skipping_a_rewarded_video_reports_skipped_and_counts_nothing()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        global::Redline.Game.Frontend.Car_Selection.instance = new global::Redline.Game.Frontend.Car_Selection { car_in_display = 3 };
        rig.Seconds(2);

        a.show_rewarded_video();
        rig.Step(10);
        Assert.True(rig.Runtime.Ui.Press("adSkip"));
        rig.Step(2);

        Assert.Contains("The ad was skipped before reaching the end.", rig.Log.Texts);
        // Car 3 would have raised "car2", so zero here shows that the skip gave no reward.
        Assert.Equal(0, rig.Store.GetInt("car2"));
        // The network loads the next one by itself.
        rig.Seconds(2);
        a.show_rewarded_video();
        // The panel appears only when no video is ready, so its staying hidden proves that the
        // next one was loaded.
        Assert.False(rig.Panel!.ActiveSelf);
    }

    [Fact]
    public void With_the_fill_mode_never_nothing_fills_and_the_panel_shows()
    {
        var rig = AdsRig.InProcess("never");
        var a = rig.Start();
        rig.Seconds(5);
        a.show_interstitial_placement_display_video();
        a.show_interstitial_exchange();
        rig.Step();

        Assert.False(rig.Overlay!.IsShowingFullWindow);
        Assert.Empty(rig.Overlay.BannerKeys);
        // An unfilled request still has to be answered, with an error, so that the screen learns
        // of it.
        Assert.Contains("Interstitial ad failed to load with error: No fill", rig.Log.Texts);
        a.show_rewarded_video();
        Assert.True(rig.Panel!.ActiveSelf);
    }

    [Fact]
    public void The_display_banner_appears_at_the_bottom_moves_to_the_top_and_goes()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        Assert.Empty(rig.Overlay!.BannerKeys);
        rig.Seconds(2);
        Assert.Equal(Anchor.Bottom, BannerAnchor(rig));

        a.show_banner_top();
        rig.Step();
        Assert.Equal(Anchor.Top, BannerAnchor(rig));
        // Moving must replace the banner: exactly one may remain among the overlay's children, not
        // one at each edge.
        Assert.Single(rig.Overlay.Object.Transform.Children, c => c.Owner.Name == "adBanner");

        a.hide_banner();
        rig.Step();
        Assert.Empty(rig.Overlay.BannerKeys);
        Assert.DoesNotContain(rig.Overlay.Object.Transform.Children, c => c.Owner.Name == "adBanner");
    }

    [Fact]
    public void A_placement_banner_shows_below_the_top_edge_and_goes_with_its_screen()
    {
        var rig = AdsRig.InProcess("always");
        var a = rig.Start();
        a.LoadBanner();
        rig.Seconds(2);
        Assert.True(a.adView!.IsShown);
        Assert.Contains("Banner loaded.", rig.Log.Texts);
        // The display banner and the placement banner are held under separate keys, so both can
        // show at once.
        Assert.Equal(2, rig.Overlay!.BannerKeys.Count());

        rig.Runtime.Scenes.LoadNow(AdsRig.Other);
        rig.Step();
        // Only the placement banner is tied to the scene that loaded it; the display banner stays.
        Assert.Equal(["display:defaultBanner"], rig.Overlay.BannerKeys);
    }

    /// <summary>
    /// Skips banners already destroyed, which may still be listed as children. Single throws on
    /// none or on two live ones, so the helper also checks that there is just one.
    /// </summary>
    private static Anchor BannerAnchor(AdsRig rig) =>
        rig.Overlay!.Object.Transform.Children.Select(c => c.Owner).Single(o => o.Name == "adBanner" && !o.IsDestroyed).Widget!.Anchor;

    [Theory]
    [InlineData("always", 1.0)]
    [InlineData("never", 0.0)]
    public void Fixed_fill_modes_ignore_the_rate(string mode, double expected)
    {
        var fill = new AdFill(mode, 3, "x", 0.5);
        // The average is exactly 1 or 0 only if all 50 draws agree; following the rate of 0.5
        // would give a mix.
        Assert.Equal(expected, Enumerable.Range(0, 50).Average(_ => fill.Next() ? 1.0 : 0.0));
    }

    [Fact]
    public void Random_fill_follows_the_seed_and_the_rate()
    {
        static bool[] Run(int seed, string network) { var f = new AdFill("random", seed, network, 0.7); return [.. Enumerable.Range(0, 400).Select(_ => f.Next())]; }

        // The same seed and network must repeat the same 400 draws, while changing either one must
        // change the sequence, so that networks do not fill in step.
        Assert.Equal(Run(4, "video"), Run(4, "video"));
        Assert.NotEqual(Run(4, "video"), Run(5, "video"));
        Assert.NotEqual(Run(4, "video"), Run(4, "display"));
        // A rate of 0.7 over 400 draws expects 280 fills, and the range allows 40 either way. The
        // seed is fixed, so the count does not vary between runs.
        Assert.InRange(Run(4, "video").Count(x => x), 240, 320);
        // A mode that is not known falls back to "random".
        Assert.Equal("random", new AdFill("sometimes", 1, "x", 0.5).Mode);
    }
}
