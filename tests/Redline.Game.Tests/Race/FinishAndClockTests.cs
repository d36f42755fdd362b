/*
 * Tests the end of a race, its countdown, its clock and the final standings. The race keeps its
 * times, lap counts and checkpoints in static fields of Timer_Script and carsController_Script,
 * which outlive a single rig; tests write them directly to set up a situation, and loading a race
 * has to clear them. Most race tests go through Started, which loads a scene and waits for the go
 * moment, then move cars over the finish line and step frames. The formatter and the standings are
 * also tested alone, without a scene.
 */
using Redline.Game.Race;
using Redline.Game.State;

namespace Redline.Game.Tests.Race;

public sealed class FinishAndClockTests
{
    /// <summary>
    /// The selected car is stored before the load, since the scene is built from what is in the
    /// store.
    /// </summary>
    private static RaceRig Started(string scene = SceneNames.Test1)
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Load(scene);
        rig.ToGreen();
        return rig;
    }

    [Theory]
    [InlineData(SceneNames.Test1, "player_timer_track1")]
    [InlineData(SceneNames.Test2, "player_timer_track2")]
    [InlineData(SceneNames.RaceTrack3, "player_timer_track3")]
    [InlineData(SceneNames.RaceTrack4, "player_timer_track4")]
    public void Each_player_crossing_stores_whole_seconds_under_the_tracks_key(string scene, string key)
    {
        var rig = Started(scene);
        // Whole seconds are kept and stored times 1000: 3.7 is cut to 3 and stored as 3000.
        Timer_Script.timer = 3.7f;
        rig.ThroughFinish(rig.Player);
        Assert.Equal(3000f, rig.Store.GetFloat(key));
        Assert.Equal("1/2", rig.Hud.LapLabel!.Text);
        // A crossing must write the key of its own track and no other.
        Assert.Single(rig.Store.Snapshot().Keys, k => k.StartsWith("player_timer_track", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_outside_the_track_positions_stores_no_time_but_still_ends()
    {
        var rig = Started(RaceRig.Outside);
        // Three crossings end the race, here as on a known track, even though no time can be
        // stored.
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Player);
        }
        Assert.DoesNotContain(rig.Store.Snapshot().Keys, k => k.StartsWith("player_timer_track", StringComparison.Ordinal));
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void The_players_third_crossing_ends_the_race_with_the_standings_and_time_frozen()
    {
        var rig = Started();
        rig.ThroughFinish(rig.Player);
        rig.ThroughFinish(rig.Player);
        // Opponents are indexed from 0 but named from 1, so this is opponent 3. Its checkpoint 3
        // will place it ahead of the cars that reached none.
        rig.ThroughCheckPoint(rig.Opponents[2], 3);

        // Opponent 1 finishes first; its fourth crossing only counts a lap.
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Opponents[0]);
        }
        var enemy1Time = Timer_Script.enemy1_Timer;
        Assert.True(enemy1Time > 0);
        rig.ThroughFinish(rig.Opponents[0]);
        Assert.Equal(4, carsController_Script.enemy1_lapCount);
        Assert.Equal(enemy1Time, Timer_Script.enemy1_Timer);

        // The third crossing: the frame's physics step ends the race; the scene switches after the frame.
        rig.Player.Body!.Teleport(rig.FinishLine.Transform.Position, 0);
        var clockBefore = Timer_Script.timer;
        rig.Step();
        // Physics runs before the clock's update, so the finish time is the clock as the frame began.
        var playerTime = Timer_Script.player_Timer;
        Assert.Equal(clockBefore, playerTime);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        // The load is only pending at this point, so the times and the store can be checked before
        // the next step switches to the results scene.
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.PendingLoad);
        Assert.Equal(1000f * MathF.Floor(playerTime), rig.Store.GetFloat("player_timer_track1"));
        // A car that has not finished gets the player's time plus 1064, less its checkpoint:
        // opponent 3 gets 1061 more and opponent 2, with no checkpoint, gets the full 1064.
        Assert.Equal(playerTime + (1064 - 3), Timer_Script.enemy3_Timer);
        Assert.Equal(playerTime + 1064, Timer_Script.enemy2_Timer);

        rig.Step();
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.CurrentName);
        // Opponent 1 finished before the player, and opponent 3 leads the rest by its checkpoint.
        // Opponents 2, 4 and 5 tie at the full addition and follow in car order.
        Assert.Equal(["ZUX", "YOU", "TEP", "KIV", "BAQ", "VOR"], Enumerable.Range(0, 6).Select(Timer_Script.TagAt));
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Two_cars_crossing_in_the_same_step_share_the_finish_time()
    {
        var rig = Started();
        rig.Seconds(1);
        // Two laps already counted make the next crossing the third, the one that gives a car its
        // finish time.
        carsController_Script.player_lapCount = 2;
        carsController_Script.enemy2_lapCount = 2;
        rig.Player.Body!.Teleport(rig.FinishLine.Transform.Position, 0);
        // Set 3 units to the side, so both cars touch the line in one step without standing in the
        // same spot.
        rig.Opponents[1].Body!.Teleport(rig.FinishLine.Transform.Position + new System.Numerics.Vector3(3, 0, 0), 0);
        rig.Step();
        Assert.True(Timer_Script.player_Timer > 0);
        Assert.Equal(Timer_Script.player_Timer, Timer_Script.enemy2_Timer);
        // With equal times the player comes first, because ties follow car order.
        Assert.Equal(["YOU", "KIV"], Enumerable.Range(0, 2).Select(Timer_Script.TagAt));
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.PendingLoad);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Countdown_runs_03_02_01_GO_with_the_lights_then_goes_blank(float scaleBefore)
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Runtime.Clock.TimeScale = scaleBefore;
        // Leaves the flag as an earlier race would, to show that loading clears it before the new
        // countdown.
        Timer_Script.startRace = true;
        rig.Load();
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(Timer_Script.startRace);

        var seen = new List<string>();
        var lightsAtText = new Dictionary<string, (bool, bool, bool)>();
        var goOffBeforeStart = false;
        for (var i = 0; i < 400; i++)
        {
            var text = rig.Hud.CountDownLabel.Text;
            // Keeps a text only when it differs from the previous one, so the list holds the order
            // of the changes, and the lights are noted in the first frame of each text.
            if (seen.Count == 0 || seen[^1] != text)
            {
                seen.Add(text);
                lightsAtText[text] = (rig.Red.ActiveSelf, rig.Yellow.ActiveSelf, rig.Green.ActiveSelf);
                if (text == "GO")
                {
                    // True if, in the first frame that shows GO, the GetReady object is already
                    // hidden and the race already started. The clock still reads zero in that same
                    // frame.
                    goOffBeforeStart = !rig.Scene.FindByName("GetReady")!.ActiveSelf && Timer_Script.startRace;
                    Assert.Equal("00:00:00", rig.Hud.ClockLabel!.Text);
                }
            }
            rig.Step();
        }
        // The first frame after a frozen scene passes no time: the only frame that may show 04.
        Assert.Equal(scaleBefore == 0 ? ["04", "03", "02", "01", "GO", ""] : ["03", "02", "01", "GO", ""], seen);
        Assert.Equal((true, false, false), lightsAtText["03"]);
        // The lights add up: red alone, then red and yellow, then all three.
        Assert.Equal((true, true, false), lightsAtText["02"]);
        Assert.Equal((true, true, true), lightsAtText["01"]);
        Assert.True(goOffBeforeStart);
        // The race view's copy of the lights: all lit, and put away once the race is under way.
        var mirror = rig.Scene.FindByName("RaceClock")!.GetBehaviour<StartLightsMirror>()!;
        Assert.All(mirror.lamps, l => Assert.NotEqual(mirror.darkColor, l.Color));
        Assert.False(rig.Scene.FindByName("StartLights")!.ActiveSelf);
        Assert.NotEqual("00:00:00", rig.Hud.ClockLabel!.Text);
    }

    [Fact]
    public void Clock_and_countdown_stand_still_at_time_scale_0()
    {
        var rig = Started();
        rig.Seconds(2);
        rig.Runtime.Clock.TimeScale = 0;
        var t = Timer_Script.timer;
        var label = rig.Hud.ClockLabel!.Text;
        rig.Seconds(1);
        Assert.Equal(t, Timer_Script.timer);
        Assert.Equal(label, rig.Hud.ClockLabel.Text);
    }

    /// <summary>
    /// Hundredths are cut and not rounded, so 59.999 stays at 00:59:99 and does not jump to a full
    /// minute. Minutes have no upper limit: 6000 seconds print as 100:00:00, nine characters, which
    /// must come back whole although the buffer passed in holds eight. A negative time carries its
    /// sign in the hundredths.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(3.98f, "00:03:98")]
    [InlineData(59.999f, "00:59:99")]
    [InlineData(60f, "01:00:00")]
    [InlineData(83.456f, "01:23:45")]
    [InlineData(125.5f, "02:05:50")]
    [InlineData(6000f, "100:00:00")]
    [InlineData(-0.016f, "00:00:-01")]
    public void Formatter_prints_minutes_seconds_hundredths(float seconds, string text)
    {
        Assert.Equal(text, Timer_Script.setTimeFormatforDisplay(seconds));
        // The formatter also leaves its result in the shared text, which other code can read
        // without formatting again.
        Assert.Equal(text, Timer_Script.timerText);
        // The race clock's label writes the same characters into its buffer.
        Assert.Equal(text, ClockText.Write(seconds, new char[8]).ToString());
    }

    [Fact]
    public void Formatter_builds_the_text_again_once_the_shared_text_was_overwritten()
    {
        Assert.Equal("01:23:45", Timer_Script.setTimeFormatforDisplay(83.456f));
        // Asking again for the same time must not rely on the shared text still being there: the
        // full text has to be returned and written back. The step to 83.466 then shows that one
        // more hundredth gives a new text.
        Timer_Script.timerText = "";
        Assert.Equal("01:23:45", Timer_Script.setTimeFormatforDisplay(83.456f));
        Assert.Equal("01:23:45", Timer_Script.timerText);
        Assert.Equal("01:23:46", Timer_Script.setTimeFormatforDisplay(83.466f));
    }

    [Fact]
    public void Fill_in_and_standings_keep_equal_times_apart_in_car_order()
    {
        // A time of 0 marks a car that has not finished. Opponents 3, 4 and 5 therefore need a
        // filled-in time, while the other three keep theirs.
        Timer_Script.player_Timer = 90.5f;
        Timer_Script.enemy1_Timer = 88.2f;
        Timer_Script.enemy2_Timer = 90.5f;   // same frame as the player
        Timer_Script.enemy3_Timer = 0;
        Timer_Script.enemy4_Timer = 0;
        Timer_Script.enemy5_Timer = 0;
        carsController_Script.enemy3_checkPoint = 1000;
        carsController_Script.enemy4_checkPoint = 7;
        carsController_Script.enemy5_checkPoint = 7;  // same checkpoint as opponent 4

        Timer_Script.assignTimersToEachCar();
        Timer_Script.setPositionsAccordingToTime();

        // 90.5 + 1064 - 1000 = 154.5. Opponents 4 and 5, both at checkpoint 7, come to 1147.5 and
        // are separated only by car order.
        Assert.Equal(154.5f, Timer_Script.enemy3_Timer);
        Assert.Equal(88.2f, Timer_Script.enemy1_Timer);
        Assert.Equal(["ZUX", "YOU", "KIV", "TEP", "BAQ", "VOR"], Enumerable.Range(0, 6).Select(Timer_Script.TagAt));
        Assert.Equal(Timer_Script.timePositionArray.Order(), Timer_Script.timePositionArray);
        // The player keeps the entry for 90.5 although opponent 2 has the same time; opponent 2
        // must not overwrite it, or one car would vanish from the standings.
        Assert.Equal("YOU", Timer_Script.tempHash[90.5f]);
    }

    [Fact]
    public void A_new_race_clears_the_last_races_finish_times()
    {
        // A finish time left by an earlier race; if it survived the load, opponent 4 would count
        // as finished from the start.
        Timer_Script.enemy4_Timer = 70;
        var rig = Started();
        Assert.Equal(0, Timer_Script.enemy4_Timer);
        Assert.Empty(Timer_Script.tempHash);
        rig.Step();
    }
}
