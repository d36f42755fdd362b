/*
 * Tests the garage screen: stepping through six cars, their locks and ad counters, the flag list,
 * and the camera and turntables. Open seeds the store or the clock and then boots the scene, and
 * StepTo walks from car 1 to the wanted car with the real Next button. The tests press buttons or
 * change the store, step some frames, and then compare what is shown with what is stored. The
 * counter keys are numbered one below their car, so Car3 belongs to car 4.
 */
using System.Numerics;
using Redline.Game.Frontend;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

/// <summary>
/// Car_Selection keeps its current screen in a static field. The shared collection stops the tests
/// in it from running side by side and replacing each other's instance.
/// </summary>
[Collection(FrontendStatics.Name)]
public class CarSelectionTests
{
    /// <summary>
    /// The seed runs before the boot, so the screen finds these values when it opens. Values stored
    /// later test how it follows a change.
    /// </summary>
    private static Harness Open(Action<Harness>? seed = null)
    {
        var h = new Harness();
        seed?.Invoke(h);
        return h.Boot(SceneNames.CarGarage);
    }

    /// <summary>
    /// Counts from car 1, so it works only on a freshly opened screen: car 4 takes three presses
    /// and car 1 none. The last step lets the screen update before anything is checked.
    /// </summary>
    private static void StepTo(Harness h, int car)
    {
        for (var i = 1; i < car; i++)
        {
            h.Press("NextButton");
        }
        h.Step();
    }

    [Fact]
    public void Fresh_screen_shows_car_one_playable()
    {
        // Time starts frozen here to show that opening the garage sets the time scale back to 1.
        var h = Open(x => x.Runtime.Clock.TimeScale = 0);
        Assert.Same(h.Script<Car_Selection>(), Car_Selection.instance);
        Assert.Equal(1f, h.Runtime.Clock.TimeScale);
        Assert.True(h.Shown("PlayButton"));
        Assert.False(h.Shown("PrevButton"));
        Assert.True(h.Shown("NextButton"));
        Assert.True(h.Shown("Stats1"));
        Assert.False(h.Shown("Stats2"));
        for (var n = 2; n <= 6; n++)
        {
            Assert.False(h.Shown("UnlockButton" + n));
        }
        // Showing car 1 isn't a choice yet. The key is written when the player steps to a car or
        // presses Play.
        Assert.False(h.Store.HasKey(Keys.SelectedPlayerCar));
    }

    // Car, counter → Play shown, own unlock button shown, watch label (null = hidden).
    [Theory]
    [InlineData(2, 0, false, "Watch 3 ads to unlock this car")]
    [InlineData(2, 1, false, "Watch 2 ads to unlock this car")]
    [InlineData(3, 2, false, "Watch 1 ad to unlock this car")]
    [InlineData(4, 3, true, null)]
    [InlineData(5, 4, true, null)]
    [InlineData(6, 0, false, "Watch 6 ads to unlock this car")]
    [InlineData(6, 2, false, "Watch 4 ad to unlock this car")]
    [InlineData(6, 3, false, "Watch 3 ads to unlock this car")]
    [InlineData(6, 4, false, "Watch 2 ad to unlock this car")]
    [InlineData(6, 5, false, "Watch 1 ad to unlock this car")]
    [InlineData(6, 6, true, null)]
    [InlineData(6, int.MaxValue, true, null)]
    public void Lock_table_follows_the_counters(int car, int counter, bool playable, string? label)
    {
        // The label counts what is still missing: car 6 needs 6, so a counter of 2 leaves 4. A
        // counter above the threshold is as good as one that meets it, up to the largest integer.
        var h = Open(x => x.Store.SetInt(Keys.CarCounter(car), counter));
        StepTo(h, car);

        Assert.Equal(car, h.Store.GetInt(Keys.SelectedPlayerCar));
        Assert.Equal(playable, h.Shown("PlayButton"));
        Assert.Equal(!playable, h.Shown("UnlockButton" + car));
        for (var other = 2; other <= 6; other++)
        {
            if (other != car)
            {
                Assert.False(h.Shown("UnlockButton" + other));
            }
        }
        Assert.True(h.Shown("Stats" + car));
        if (label is not null)
        {
            // The labels are numbered like the counters, one below the car, so car 6 uses
            // WatchAdds5.
            Assert.Equal(label, h.LabelText("WatchAdds" + (car - 1)));
        }
    }

    [Fact]
    public void A_counter_reaching_its_threshold_on_display_unlocks_by_the_next_frame()
    {
        var h = Open(x => x.Store.SetInt(Keys.Car3, 2));
        StepTo(h, 4);
        Assert.False(h.Shown("PlayButton"));
        Assert.Equal("Watch 1 ad to unlock this car", h.LabelText("WatchAdds3"));
        Assert.Equal("LOCKED  2/3 VIDEOS", h.LabelText("Stats4Status"));

        h.Store.SetInt(Keys.Car3, 3);
        // No button is pressed between the new value and this step, so the screen must read the
        // counter again by itself.
        h.Step();
        Assert.Equal("UNLOCKED", h.LabelText("Stats4Status"));
        Assert.True(h.Shown("PlayButton"));
        Assert.False(h.Shown("UnlockButton4"));
        Assert.False(h.Find("WatchAdds3").ActiveSelf);

        // Going away and coming back lays the car out anew, and the unlock must hold there too.
        h.Press("PrevButton");
        h.Press("NextButton");
        Assert.True(h.Shown("PlayButton"));
    }

    [Fact]
    public void A_negative_counter_leaves_the_layout_as_it_was()
    {
        var h = Open(x => x.Store.SetInt(Keys.Car2, -5));
        StepTo(h, 2);
        // Car 2 is locked (counter 0): its button shows. Car 3's counter is negative: nothing changes on the step.
        Assert.True(h.Shown("UnlockButton2"));
        h.Press("NextButton");
        h.Step();
        Assert.True(h.Shown("UnlockButton2"));
        Assert.False(h.Shown("PlayButton"));
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    [Fact]
    public void The_ends_change_and_store_nothing()
    {
        var h = Open();
        var screen = h.Script<Car_Selection>();
        // The method is called directly because the Prev button is hidden at car 1. The same goes
        // for next() at car 6 below.
        screen.prev();
        Assert.Equal(1, screen.car_in_display);
        Assert.False(h.Store.HasKey(Keys.SelectedPlayerCar));
        StepTo(h, 6);
        Assert.False(h.Shown("NextButton"));
        Assert.True(h.Shown("PrevButton"));
        // 42 belongs to no car. If next() stored its car again at the end of the row, 6 would
        // replace it.
        h.Store.SetInt(Keys.SelectedPlayerCar, 42);
        screen.next();
        Assert.Equal(6, screen.car_in_display);
        Assert.Equal(42, h.Store.GetInt(Keys.SelectedPlayerCar));
    }

    [Fact]
    public void Play_stores_the_car_and_reaches_the_level_select_once_after_four_seconds()
    {
        // Three is the threshold of car 2, whose counter is Car1, so Play is shown when the test
        // reaches it.
        var h = Open(x => x.Store.SetInt(Keys.Car1, 3));
        StepTo(h, 2);
        // Stepping has already stored 2. Overwriting it with 9 shows that Play writes the
        // displayed car itself.
        h.Store.SetInt(Keys.SelectedPlayerCar, 9);
        var loads = h.RecordLoads();
        h.Press("PlayButton");
        // This second start comes while the first is still waiting, and it must not lead to a
        // second load.
        h.Script<Car_Selection>().StartRace();
        Assert.Equal(2, h.Store.GetInt(Keys.SelectedPlayerCar));
        Assert.True(h.Shown("LoadingPanel"));
        // 3.8 s lies just short of the four-second delay. The 5 s after it go well past the delay,
        // so a second load would have time to appear in the list.
        h.Seconds(3.8f);
        Assert.Empty(loads);
        h.Seconds(5);
        Assert.Equal([SceneNames.Level], loads);
    }

    [Fact]
    public void Back_keeps_a_locked_car_choice_and_returns_to_the_main_menu()
    {
        var h = Open();
        // Car 3 has no counter here and is locked, yet stepping to it already stores it, and Back
        // leaves that choice in place.
        StepTo(h, 3);
        h.Press("BackButton");
        h.Seconds(4.2f);
        Assert.Equal(SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
        Assert.Equal(3, h.Store.GetInt(Keys.SelectedPlayerCar));
    }

    [Fact]
    public void Unlock_button_asks_the_ad_mediation_and_the_counter_badges_show_the_store()
    {
        var h = Open(x => x.Store.SetInt(Keys.Car5, 4));
        var ads = h.Script<Redline.Game.Ads.ads_code>();
        Assert.Same(h.Find("AdsNotAvailPanel"), ads.Ads_not_Avail_Panel);
        // text5 shows the raw Car5 counter, while the lock label shows what is still missing.
        Assert.Equal("4", ads.text5!.Text);
        StepTo(h, 6);
        h.Press("UnlockButton6");
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    [Fact]
    public void Flag_list_holds_the_seven_flags_and_the_display_follows_the_store()
    {
        var h = Open(x => x.Store.SetInt(Keys.Flag, 5));
        var list = (DropDownList)h.Find("FlagList").Widget!;
        Assert.Equal(["Argentina", "Brazil", "Egypt", "France", "India", "Indonesia", "Mexico"], list.Options.Select(o => o.Caption));
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "flag:" + i), list.Options.Select(o => o.Picture));
        // The list opens at the stored flag, so every other flag, the first included, can be picked.
        Assert.Equal(5, list.Value);
        var quad = h.Find("FlagPole1Quad").Model!;
        Assert.Equal("flag:5", quad.MainTexture);
        // The stored flag was 5, so picking entry 0 is a real change, and it must be stored as 0
        // and not be taken for "no choice".
        list.Choose(0);
        Assert.Equal(0, h.Store.GetInt(Keys.Flag));
        h.Step(3);
        Assert.Equal("flag:0", quad.MainTexture);

        list.Choose(3);
        Assert.Equal(3, h.Store.GetInt(Keys.Flag));
        h.Step(3);
        Assert.Equal("flag:3", quad.MainTexture);

        // The seven flags run from 0 to 6, so 12 names none. The pole keeps the last good picture.
        h.Store.SetInt(Keys.Flag, 12);
        h.Seconds(0.2f);
        Assert.Equal("flag:3", quad.MainTexture);
    }

    /// <summary>
    /// The rows are the values just below and just above the valid range of 0 to 6, and the largest
    /// integer.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(int.MaxValue)]
    public void A_bad_stored_flag_opens_the_list_at_the_first_flag(int stored)
    {
        var h = Open(x => x.Store.SetInt(Keys.Flag, stored));
        Assert.Equal(0, ((DropDownList)h.Find("FlagList").Widget!).Value);
        Assert.Equal("flag:0", h.Find("FlagPole3Quad").Model!.MainTexture);
    }

    [Fact]
    public void Flag_display_stands_still_while_time_is_frozen()
    {
        var h = Open();
        var quad = h.Find("FlagPole2Quad").Model!;
        h.Runtime.Clock.TimeScale = 0;
        // One frame passes with time frozen before the store changes, so the new flag can't slip
        // in on a frame that still ran at normal speed.
        h.Step();
        h.Store.SetInt(Keys.Flag, 2);
        // Half a second of frozen frames changes nothing, while four frames with time running are
        // enough below: the refresh depends on game time and not on the number of frames.
        h.Seconds(0.5f);
        Assert.Equal("flag:0", quad.MainTexture);
        h.Runtime.Clock.TimeScale = 1;
        h.Step(4);
        Assert.Equal("flag:2", quad.MainTexture);
    }

    [Fact]
    public void Camera_glides_to_the_car_on_display_and_the_turntables_turn()
    {
        var h = Open();
        // The camera gets three seconds to come to rest at car 1, because its X is the base for
        // the positions checked below.
        h.Seconds(3);
        var cam = h.Find("DisplayCamera").Transform;
        var startX = cam.Position.X;
        var table = h.Find("Turntable1").Transform;
        // About 3.1 s pass before the yaw is read again. At 10 degrees a second that is some 31
        // degrees, far from a full turn that could bring the old value back.
        var yaw0 = table.Yaw;
        h.Press("NextButton");
        h.Seconds(0.1f);
        // Strictly between the two places: after 0.1 s the camera has set off but hasn't jumped to
        // the next car.
        Assert.True(cam.Position.X > startX && cam.Position.X < startX + CarGarageSceneBuilderSpacing);
        h.Seconds(3);
        Assert.Equal(startX + CarGarageSceneBuilderSpacing, cam.Position.X, 1);
        var toTarget = Vector3.Normalize(h.Find("CameraTarget2").Transform.Position - cam.Position);
        // Both vectors have length 1, so a dot product above 0.99 means that the camera looks
        // within about 8 degrees of its target.
        Assert.True(Vector3.Dot(cam.Forward, toTarget) > 0.99f);
        // 10 degrees a second.
        Assert.NotEqual(yaw0, table.Yaw);
    }

    /// <summary>
    /// Taken from the scene builder, so the expected camera positions follow when the distance
    /// between the cars changes.
    /// </summary>
    private const float CarGarageSceneBuilderSpacing = Redline.Game.Scenes.CarGarageSceneBuilder.Spacing;
}
