/*
 * Drives whole races and a timed run frame by frame and compares what the game shows with
 * positions measured on the track itself. The tests store the chosen car, boot a scene through a
 * Harness and project the finish line or gate onto a smoothed racing line, so that cars can be
 * placed by distance from it. ExpectedPlace works out the player's place from laps and distance
 * without looking at the label under test, and Seconds turns a results time back into a number.
 * Timer_Script and RaceSession.Current are static, so they describe whichever race the harness is
 * running.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tests.Frontend;
using Redline.Game.Tests.Support;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Widgets;
using Redline.Tests;

namespace Redline.Game.Tests.Race;

/// <summary>Whole races on the real tracks, the player's car on the autopilot, watched as a player would.</summary>
public sealed class RecordedRaceTests
{
    /// <summary>
    /// Distance either side of the finish in which a sample is dropped. A car's lap count and its
    /// wrapped distance need not change in the same frame there, and a mismatch would put its
    /// progress out by a whole lap.
    /// </summary>
    private const float NearTheLine = 15;
    /// <summary>
    /// Gap in progress under which two cars count as level, where either order on the label would
    /// be acceptable.
    /// </summary>
    private const float Level = 0.5f;

    /// <summary>
    /// Level 2 at 0.97 of the rivals' skill finishes last (the rivals drive on past the line); level 1 at 1.3 wins
    /// with rivals seconds behind, still driving.
    /// </summary>
    [Theory]
    [InlineData(2, 0.97f)]
    [InlineData(1, 1.3f)]
    public void The_view_shows_the_place_held_on_the_road_and_the_results_agree_with_the_race(int level, float share)
    {
        var h = new Harness(new GameOptions { Autopilot = true, AutopilotSkill = share, Seed = 1, AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Store.SetInt(Keys.LevelNumer, level);
        var track = SceneNames.TrackOfLevel(level)!;
        h.Boot(track);
        var line = TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(track)), 2.2f);
        var finish = h.Find("FinishLine").Transform.Position;
        // Distance along the racing line at which the finish stands; cars are measured from here,
        // so zero means at the line.
        var start = line.Project(new Vector2(finish.X, finish.Z)).Distance;
        var label = (Label)h.Find(RaceWiring.PositionLabelName).Widget!;
        var wrong = new List<string>();
        var samples = 0;
        var frames = 0;

        FrameWait.Until(() => h.Runtime.Scenes.CurrentName != track, () =>
        {
            h.Step();
            // The counter comes last on purpose: it advances in frames where the race is on and no
            // scene is loading, and one in 30 of those is sampled. The scene is tested after the
            // step because that step may itself have begun the move to the results.
            if (h.Runtime.Scenes.PendingLoad is not null || h.Runtime.Scenes.CurrentName != track || !Timer_Script.startRace || ++frames % 30 != 0)
            {
                return;
            }
            if (ExpectedPlace(h, line, start) is { } expected)
            {
                samples++;
                var shown = expected.ToString(CultureInfo.InvariantCulture) + "/6";
                if (label.Text != shown)
                {
                    wrong.Add($"{Timer_Script.timer:0.0} s: {label.Text}, on the road {shown}");
                }
            }
        }, 400, "the race reaching the results");

        // Without this floor the next check would pass when samples were dropped throughout, since
        // the list of wrong ones would be empty too.
        Assert.True(samples > 100, $"only {samples} samples");
        Assert.True(wrong.Count == 0, $"{wrong.Count} of {samples} samples wrong:\n" + string.Join("\n", wrong.Take(10)));

        // The key the unlock rule reads is the row the results give the player.
        h.Step();
        // TagAt counts from zero and the rows from one. Single also fails if the player is missing
        // or listed twice.
        var row = Enumerable.Range(0, 6).Single(i => Timer_Script.TagAt(i) == "YOU") + 1;
        Assert.Equal(row, h.Store.GetInt(Keys.PlayerPosition));
        // Level 1 opens level 2 for rows 1 to 3, level 2 opens level 3 for rows 1 and 2. So the
        // win on level 1 expects 1 and the last place on level 2 expects 0.
        Assert.Equal(row <= (level == 1 ? 3 : 2) ? 1 : 0, h.Store.GetInt(level == 1 ? Keys.Level2Unlocked : Keys.Level3Unlocked));

        // Rivals still driving show an estimate: after the player's time, in row order, within a lap of it.
        var previous = 0f;
        var estimates = 0;
        for (var n = 1; n <= 6; n++)
        {
            var text = h.LabelText("Time" + n.ToString(CultureInfo.InvariantCulture));
            var estimate = text.StartsWith(Timer_Script.EstimateMark, StringComparison.Ordinal);
            var seconds = Seconds(estimate ? text[Timer_Script.EstimateMark.Length..] : text);
            Assert.True(seconds >= previous, $"row {n} reads {text}, ahead of the row above");
            if (estimate)
            {
                estimates++;
                Assert.InRange(seconds, Timer_Script.player_Timer, Timer_Script.player_Timer + 60);
            }
            previous = seconds;
        }
        // The rows below the player's are the estimates: a win in row 1 leaves five, a last place
        // in row 6 none.
        Assert.Equal(6 - row, estimates);
    }

    [Fact]
    public void A_car_put_back_behind_the_line_just_after_crossing_it_gains_no_lap()
    {
        var h = new Harness(new GameOptions { Autopilot = true, Seed = 1, AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.Test1);
        var line = TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(SceneNames.Test1)), 2.2f);
        var finish = h.Find("FinishLine").Transform.Position;
        var start = line.Project(new Vector2(finish.X, finish.Z)).Distance;
        var player = RaceSession.Current.Player;
        FrameWait.Until(() => player.Laps == 1, () => h.Step(), 30, "the player's first crossing");
        h.Seconds(0.5f);

        // Back behind the line, as a reset just after the line puts a car, and on through it again.
        var (p, t, _) = line.Sample(start - 12);
        // The line is flat, so its Y is the world's Z. The direction gives the yaw that faces
        // along it: (0, 1) gives 0 and (1, 0) a quarter turn.
        player.Car!.Body!.Teleport(new Vector3(p.X, 0, p.Y), MathF.Atan2(t.X, t.Y));
        h.Seconds(4);
        Assert.Equal(1, player.Laps);
        Assert.Equal("1/2", h.LabelText(RaceWiring.LapLabelName));

        // The count must still move after a full lap, or a counter stuck at 1 would have passed
        // the checks above.
        FrameWait.Until(() => player.Laps == 2, () => h.Step(), 120, "the player's next crossing, a lap later");
    }

    [Fact]
    public void The_challenge_is_completed_by_coming_round_not_by_being_put_back_behind_the_gate()
    {
        var h = new Harness(new GameOptions { Autopilot = true, Seed = 1, AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.TimedChallenge);
        var gate = h.Runtime.BehavioursOf<timerScriptLevel>().Single();
        var line = TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(SceneNames.Test1)), 2.2f);
        var at = line.Project(new Vector2(gate.Transform.Position.X, gate.Transform.Position.Z)).Distance;
        // StartRace is true while the gate waits and turns false as the run begins.
        FrameWait.Until(() => !gate.StartRace, () => h.Step(), 30, "the first pass through the gate");
        h.Seconds(0.5f);

        var car = h.Find(TimedChallengeWiring.GateName).Scene.FindByTag(Tags.PlayerCar)!;
        var (p, t, _) = line.Sample(at - 12);
        car.Body!.Teleport(new Vector3(p.X, 0, p.Y), MathF.Atan2(t.X, t.Y));
        h.Seconds(4);
        Assert.False(gate.Complete);

        FrameWait.Until(() => gate.Complete, () => h.Step(), 120, "the run coming round to the gate");
        // The upper bound is the run time plus the time left, so it holds just when the time left
        // is not negative; the lower one rules out a run shorter than 20 seconds.
        Assert.InRange(gate.RunTime, 20, gate.RunTime + gate.TimeLeftAtGate);
    }

    // The player's place from every car's laps and where it stands along the racing line; null near the line or
    // when two cars are level.
    private static int? ExpectedPlace(Harness h, TrackPath line, float start)
    {
        // Slots follow Tags.RaceOrder, with the player in slot 0.
        var progress = new float[6];
        var finished = new bool[6];
        foreach (var car in VehicleController.All(h.Runtime))
        {
            var i = Array.IndexOf(Tags.RaceOrder, car.Object.Tag);
            if (i < 0 || !car.Object.ActiveInHierarchy)
            {
                continue;
            }
            var p = car.Transform.Position;
            var along = line.Wrap(line.Project(new Vector2(p.X, p.Z)).Distance - start);
            if (along < NearTheLine || along > line.Length - NearTheLine)
            {
                return null;
            }
            var laps = RaceSession.Current.Racers[i].Laps;
            finished[i] = laps >= RaceSession.FinishingCrossing;
            progress[i] = ((laps - 1) * line.Length) + along;
        }
        var place = 1;
        for (var i = 1; i < 6; i++)
        {
            // A finished rival counts as ahead whatever its distance, because it drives on past
            // the line; so it is left out of the test for level cars.
            if (!finished[i] && MathF.Abs(progress[i] - progress[0]) < Level)
            {
                return null;
            }
            if (finished[i] || progress[i] > progress[0])
            {
                place++;
            }
        }
        return place;
    }

    /// <summary>
    /// Reads minutes, seconds and hundredths: "01:28:20" gives 60 + 28 + 0.2 = 88.2.
    /// </summary>
    private static float Seconds(string mmsshh)
    {
        var parts = mmsshh.Split(':').Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return (parts[0] * 60) + parts[1] + (parts[2] / 100f);
    }
}
