/*
 * Runs whole races on RaceRig and checks what the session records: laps, finish order, times,
 * stored place and unlocked levels. A racer needs three forward crossings of the line to finish:
 * the first opens lap 1, the second completes it and the third completes lap 2. The player's third
 * crossing ends the race and loads the results. Timer_Script and carsController_Script are read as
 * static views of the current race, while tests on the session itself use the tracker's Session.
 */
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Race;

/// <summary>One race's state in its session: places by finish order, crossings with a direction, honest results.</summary>
public sealed class RaceSessionTests
{
    /// <summary>
    /// The level is stored and also picks the track, so the results know which level a good place
    /// would open.
    /// </summary>
    private static RaceRig Started(int level = 1)
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Store.SetInt(Keys.LevelNumer, level);
        rig.Load(SceneNames.TrackOfLevel(level)!);
        rig.ToGreen();
        return rig;
    }

    [Fact]
    public void Finishing_last_is_sixth_place_and_opens_no_level_though_the_rivals_drove_on()
    {
        var rig = Started(level: 2);
        // Every rival finishes and drives on through checkpoint 1 of a lap it will never finish.
        foreach (var rival in rig.Opponents)
        {
            // Three crossings finish the rival; the checkpoint after them raises its progress
            // again, which must not disturb the finish order.
            for (var i = 0; i < 3; i++)
            {
                rig.ThroughFinish(rival);
            }
            rig.ThroughCheckPoint(rival, 1);
        }
        rig.ThroughFinish(rig.Player);
        rig.ThroughFinish(rig.Player);
        // The player now has two crossings and the last checkpoint, one crossing short of the
        // finish, with all five rivals already in.
        rig.ThroughCheckPoint(rig.Player, rig.CheckPointCount);
        Assert.Equal("6/6", rig.Hud.PositionLabel!.Text);

        rig.ThroughFinish(rig.Player);
        rig.Step();
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.CurrentName);
        // TagAt counts from 0, so index 5 is the sixth row.
        Assert.Equal("YOU", Timer_Script.TagAt(5));
        Assert.Equal(6, rig.Store.GetInt(Keys.PlayerPosition));
        Assert.Equal(0, rig.Store.GetInt(Keys.Level3Unlocked));
        Assert.False(rig.Scene.FindByName("Level3UnlockedText")!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(5, 6)]
    public void PlayerPosition_at_the_finish_is_the_row_the_results_give_the_player(int rivalsThrough, int place)
    {
        var rig = Started(level: 1);
        // The first rivalsThrough opponents finish before the player: with 2 of them in, the
        // player is third and stands in row index 2.
        for (var n = 0; n < rivalsThrough; n++)
        {
            for (var i = 0; i < 3; i++)
            {
                rig.ThroughFinish(rig.Opponents[n]);
            }
        }
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Player);
        }
        rig.Step();
        Assert.Equal("YOU", Timer_Script.TagAt(place - 1));
        Assert.Equal(place, rig.Store.GetInt(Keys.PlayerPosition));
        // The first three places open the next level: places 1 and 3 give 1, place 6 gives 0.
        Assert.Equal(place <= 3 ? 1 : 0, rig.Store.GetInt(Keys.Level2Unlocked));
    }

    [Fact]
    public void Backing_over_the_finish_line_takes_a_lap_back_never_below_zero()
    {
        var rig = Started();
        rig.ThroughFinish(rig.Player);
        rig.ThroughFinish(rig.Player, backwards: true);
        // The count goes 1, 0 and stays 0. Had it reached -1, the two forward crossings below
        // would show 1/2 and not 2/2.
        rig.ThroughFinish(rig.Player, backwards: true);
        Assert.Equal(0, carsController_Script.player_lapCount);
        Assert.Equal("0/2", rig.Hud.LapLabel!.Text);

        rig.ThroughFinish(rig.Player);
        rig.ThroughFinish(rig.Player);
        Assert.Equal("2/2", rig.Hud.LapLabel.Text);
        // Two crossings are not a finish: no scene change is waiting and the player has no time
        // yet.
        Assert.Null(rig.Runtime.Scenes.PendingLoad);
        Assert.Equal(0f, Timer_Script.player_Timer);

        rig.ThroughFinish(rig.Player);
        // The frames stepped inside ThroughFinish are enough to load the results.
        Assert.Equal(SceneNames.GameOver, rig.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void A_rival_that_finished_and_backs_over_the_line_keeps_its_time_and_its_place()
    {
        var rig = Started();
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Opponents[3]);
        }
        // The time from the third crossing. The rival then backs over the line, waits a second and
        // crosses again, so a finish timed anew would differ by at least that second.
        var time = Timer_Script.enemy4_Timer;
        rig.ThroughFinish(rig.Opponents[3], backwards: true);
        rig.Seconds(1);
        rig.ThroughFinish(rig.Opponents[3]);
        Assert.Equal(time, Timer_Script.enemy4_Timer);
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Player);
        }
        rig.Step();
        Assert.Equal(["BAQ", "YOU"], Enumerable.Range(0, 2).Select(Timer_Script.TagAt));
        Assert.Equal(2, rig.Store.GetInt(Keys.PlayerPosition));
    }

    [Fact]
    public void The_results_show_rivals_still_driving_greyed_never_as_their_filled_in_number()
    {
        var rig = Started();
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Opponents[0]);
        }
        // The second opponent gets a checkpoint while the other three stay parked, which puts it
        // ahead of them in the unfinished rows.
        rig.ThroughCheckPoint(rig.Opponents[1], 2);
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Player);
        }
        rig.Step();
        // The list counts from 0 and the labels from 1: times[0] is Time1, the rival that won, and
        // times[1] is the player.
        var times = Enumerable.Range(1, 6).Select(n => (Label)rig.Scene.FindByName("Time" + n)!.Widget!).ToList();
        Assert.Equal(Timer_Script.setTimeFormatforDisplay(Timer_Script.enemy1_Timer), times[0].Text);
        Assert.Equal(Timer_Script.setTimeFormatforDisplay(Timer_Script.player_Timer), times[1].Text);
        // The parked rivals can't be timed: they read as not finished, never as "17:45:xx".
        for (var row = 2; row < 6; row++)
        {
            // Rows 2 to 5 are the four rivals without a finish. Their colour is compared with the
            // winner's to show that they are greyed.
            Assert.Equal(Timer_Script.NotFinishedText, times[row].Text);
            Assert.NotEqual(times[0].Color, times[row].Color);
        }
        // The fill-in numbers still order them: the rival at checkpoint 2 leads the rest.
        Assert.Equal("KIV", Timer_Script.TagAt(2));
        // The number is still kept behind the not-finished text, here the player's time plus 1062,
        // so sorting works on numbers and the label alone hides it.
        Assert.Equal(Timer_Script.player_Timer + 1062, Timer_Script.timePositionArray[2]);
    }

    [Fact]
    public void The_session_reports_phases_laps_and_finishes_to_its_listeners()
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Load();
        var session = rig.Hud.Tracker!.Session;
        Assert.Same(session, RaceSession.Current);
        var phases = new List<RacePhase>();
        var laps = new List<(string, int, float)>();
        var finishes = new List<(string, int, float)>();
        // Subscribed before the countdown ends, otherwise the change to Racing would be missed.
        session.PhaseChanged += phases.Add;
        session.LapCompleted += (r, lap, time) => laps.Add((r.RacerTag, lap, time));
        session.RacerFinished += (r, place, time) => finishes.Add((r.RacerTag, place, time));

        rig.ToGreen();
        rig.ThroughFinish(rig.Player);
        // The first crossing opens lap 1, so its time runs from here. Backing over the line and
        // crossing again must neither restart it nor report a lap.
        var lapStart = session.Time;
        rig.Seconds(2);
        rig.ThroughFinish(rig.Player, backwards: true);
        rig.ThroughFinish(rig.Player);
        rig.ThroughFinish(rig.Player);
        var lap1 = session.Time - lapStart;
        // Three crossings give this rival laps 1 and 2 and first place, between the player's lap 1
        // and lap 2.
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Opponents[1]);
        }
        rig.ThroughFinish(rig.Player);

        Assert.Equal([RacePhase.Racing, RacePhase.Finished], phases);
        Assert.Equal(RacePhase.Finished, session.Phase);
        // The lap completed once only, though the line was crossed again after backing over it.
        Assert.Equal([("YOU", 1), ("KIV", 1), ("KIV", 2), ("YOU", 2)], laps.Select(l => (l.Item1, l.Item2)));
        // The session times the crossing itself, while the test reads the clock after the frames
        // of ThroughFinish, hence the 0.1 s margin, about six frames. A lap timed from the second
        // forward crossing would lack the two seconds and fall outside.
        Assert.InRange(laps[0].Item3, lap1 - 0.1f, lap1 + 0.1f);
        Assert.Equal(["KIV", "YOU"], finishes.Select(f => f.Item1));
        Assert.Equal([1, 2], finishes.Select(f => f.Item2));
        Assert.Equal(Timer_Script.player_Timer, finishes[1].Item3);
    }

    [Fact]
    public void Each_race_scene_has_its_own_session_and_the_results_read_the_last_one_without_its_scene()
    {
        var rig = Started();
        var first = RaceSession.Current;
        for (var i = 0; i < 3; i++)
        {
            rig.ThroughFinish(rig.Player);
        }
        rig.Step();
        // Loading the results starts no new session, so they can still read the race that just
        // ended.
        Assert.Same(first, RaceSession.Current);
        Assert.Equal("YOU", Timer_Script.TagAt(0));
        // The ended race keeps its numbers and names, none of its scene.
        Assert.Null(first.Scene);
        Assert.All(first.Racers, r => Assert.Null(r.Car));

        rig.Load();
        Assert.NotSame(first, RaceSession.Current);
        Assert.Equal(0, carsController_Script.player_lapCount);
        Assert.Equal(0f, Timer_Script.player_Timer);
        // The old session keeps its three laps although the static counters now read 0 from the
        // new race.
        Assert.Equal(3, first.Player.Laps);
    }

    [Fact]
    public void Sessions_side_by_side_keep_their_own_races()
    {
        var a = Started();
        var sessionA = a.Hud.Tracker!.Session;
        // Started second, so b's session is the current one while a's car crosses the line. Those
        // crossings must still count in a's session, which code working through the static state
        // would get wrong.
        var b = Started();
        var sessionB = b.Hud.Tracker!.Session;
        a.ThroughFinish(a.Player);
        a.ThroughFinish(a.Player);
        b.ThroughFinish(b.Player);
        Assert.Equal(2, sessionA.Player.Laps);
        Assert.Equal(1, sessionB.Player.Laps);
        Assert.Equal("2/2", a.Hud.LapLabel!.Text);
        Assert.Equal("1/2", b.Hud.LapLabel!.Text);
    }
}
