/*
 * Checks what a rewarded video gives the player, using fake networks so that each outcome can be
 * chosen. Watch starts the advert screen, asks for a video and returns the callback that the
 * screen passed to the network; a test then calls it with finished, skipped or failed. The effect
 * is read from the stored counters, the labels and the log. The car on display comes from a static
 * instance, which Watch sets before the video is requested.
 */
using Redline.Game.Ads.Networks;
using Redline.Game.Frontend;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Tests.Ads;

[Collection(AdsCollection.Name)]
public sealed class RewardTests
{
    private static readonly string[] CarKeys = ["car1", "car2", "car3", "car4", "car5"];

    /// <summary>
    /// Returns the rig with the video already requested but not yet finished. The result callback
    /// can be called more than once, each call standing for one more outcome.
    /// </summary>
    private static (AdsRig Rig, Action<VideoShowResult> Result) Watch(int carInDisplay, bool withLabels = true, bool withScreen = true)
    {
        var rig = AdsRig.WithFakes();
        rig.WithLabels = withLabels;
        var a = rig.Start();
        if (withScreen)
        {
            Car_Selection.instance = new Car_Selection { car_in_display = carInDisplay };
        }
        rig.Video!.RewardedReady = true;
        // Drops the calls made while the screen started, so the comparison below sees only what
        // the rewarded request caused.
        rig.Calls.Clear();
        a.show_rewarded_video();
        Assert.Equal(["video.ready?(rewardedVideo)", "video.show(rewardedVideo,callback)"], rig.Calls.Calls);
        return (rig, rig.Video.LastOptions!.resultCallback!);
    }

    /// <summary>
    /// Reads the five counters in key order, so index 0 is "car1"; a key never written reads as 0.
    /// </summary>
    private static int[] Counters(AdsRig rig) => [.. CarKeys.Select(rig.Store.GetInt)];

    /// <summary>
    /// The index is the car number minus 2: car 2 raises index 0, "car1", and car 6 raises index 4,
    /// "car5". Car 1 and numbers outside 2 to 6 have no counter, marked by -1.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(0, -1)]
    [InlineData(7, -1)]
    public void A_finished_video_raises_the_counter_of_the_car_on_display_and_its_label(int car, int counter)
    {
        var (rig, result) = Watch(car);
        result(VideoShowResult.Finished);

        var expected = new int[5];
        if (counter >= 0)
        {
            expected[counter] = 1;
        }
        Assert.Equal(expected, Counters(rig));
        Assert.Equal(expected.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)), rig.Labels.Select(l => l.Text));
        Assert.Contains("The ad was successfully shown.", rig.Log.Texts);
        // Counting the stored keys shows that nothing else was written, and that a car without a
        // counter does not leave even a zero behind.
        Assert.Equal(counter < 0 ? 0 : 1, rig.Store.Snapshot().Count);
    }

    [Theory]
    [InlineData(VideoShowResult.Skipped, "The ad was skipped before reaching the end.", LogLevel.Info)]
    [InlineData(VideoShowResult.Failed, "The ad failed to be shown.", LogLevel.Error)]
    public void A_skipped_or_failed_video_changes_no_counter_and_no_label(VideoShowResult outcome, string line, LogLevel level)
    {
        var (rig, result) = Watch(4);
        result(outcome);

        // An empty store is stricter than counters at zero: the reward path must not write at all.
        Assert.Empty(rig.Store.Snapshot());
        Assert.All(rig.Labels, l => Assert.Equal("0", l.Text));
        // Text and level must match on the same line, as a skip is only information while a
        // failure is an error.
        Assert.Contains(rig.Log.Lines, l => l.Text == line && l.Level == level);
    }

    [Fact]
    public void Without_a_car_selection_screen_a_finished_video_changes_nothing()
    {
        // No car selection instance is set here, so the callback has no car to credit and must end
        // quietly.
        var (rig, result) = Watch(4, withScreen: false);
        result(VideoShowResult.Finished);
        Assert.Empty(rig.Store.Snapshot());
    }

    [Fact]
    public void With_the_label_unset_the_counter_still_rises()
    {
        var (rig, result) = Watch(4, withLabels: false);
        result(VideoShowResult.Finished);
        // Car 4 maps to "car3". The counter is stored even when there is no label to update, so a
        // missing label costs the player nothing.
        Assert.Equal(1, rig.Store.GetInt("car3"));
        Assert.Equal("0", rig.Labels[2].Text);
    }

    [Fact]
    public void Counters_are_not_capped_and_add_to_what_is_stored()
    {
        var (rig, result) = Watch(3);
        // Written after the screen started, so the callback must read the store at reward time: 2
        // plus five rewards gives 7, where a value cached earlier would give 5.
        rig.Store.SetInt("car2", 2);
        for (var i = 0; i < 5; i++)
        {
            result(VideoShowResult.Finished);
        }
        Assert.Equal(7, rig.Store.GetInt("car2"));
        Assert.Equal("7", rig.Labels[1].Text);

        rig.Store.SetInt("car2", int.MaxValue);
        result(VideoShowResult.Finished);
        // At the largest int the counter stays put; a plain addition would wrap to a negative
        // number and lose the player's progress.
        Assert.Equal(int.MaxValue, rig.Store.GetInt("car2"));
    }

    [Fact]
    public void With_no_rewarded_video_ready_the_panel_shows_and_its_ok_hides_it()
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Calls.Clear();

        a.show_rewarded_video();
        Assert.True(rig.Panel!.ActiveSelf);
        // The readiness query may be logged, but no show may follow it.
        Assert.DoesNotContain(rig.Calls.Calls, c => c.StartsWith("video.show", StringComparison.Ordinal));

        a.Ads_Not_Avail_Okay_Btn();
        Assert.False(rig.Panel.ActiveSelf);
    }

    /// <summary>
    /// The display network is asked first, and video is asked only when display has nothing ready.
    /// When both are empty, a log line is written.
    /// </summary>
    [Theory]
    [InlineData(true, true, "display.rewardedReady? display.showRewarded", false)]
    [InlineData(false, true, "display.rewardedReady? video.ready?(rewardedVideo) video.show(rewardedVideo,callback)", false)]
    [InlineData(false, false, "display.rewardedReady? video.ready?(rewardedVideo)", true)]
    public void Rewarded_display_then_video_falls_back_to_a_log_line(bool display, bool video, string expected, bool logged)
    {
        var rig = AdsRig.WithFakes();
        var a = rig.Start();
        rig.Display!.RewardedReady = display;
        rig.Video!.RewardedReady = video;
        rig.Calls.Clear();

        a.show_rewarded_display_video();

        Assert.Equal(expected, string.Join(' ', rig.Calls.Calls));
        Assert.Equal(logged, rig.Log.Texts.Contains("add not avails"));
        // Unlike show_rewarded_video, this path leaves the panel hidden even when nothing is
        // ready.
        Assert.False(rig.Panel!.ActiveSelf);
    }
}
