using Redline.Game.Race;
using Redline.Game.Records;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Game.Tests.Frontend;
using Redline.Game.Tests.Support;
using Redline.Game.Vehicles;
using Redline.Platform.Widgets;
using Redline.Tests;

namespace Redline.Game.Tests.Records;

/// <summary>Whole runs on the autopilot: records set, checked, shown and raced as ghosts in the next run.</summary>
[Collection(Race.RaceStateCollection.Name)]
public sealed class RecordRunTests
{
    private static Harness Game(int car = 2)
    {
        var h = new Harness(new GameOptions { Autopilot = true, Seed = 1, AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, car);
        h.Store.SetInt(Keys.LevelNumer, 1);
        return h;
    }

    private static ChallengeRecords DriveChallenge(Harness h)
    {
        h.Boot(SceneNames.TimedChallenge);
        var records = h.Runtime.BehavioursOf<ChallengeRecords>().Single();
        FrameWait.Until(() => records.Outcome is not null, () => h.Step(), 200, "the challenge run finishing and being checked");
        return records;
    }

    [Fact]
    public void A_challenge_record_is_checked_kept_shown_and_raced_as_a_ghost_and_a_changed_step_is_refused()
    {
        var h = Game();
        var records = DriveChallenge(h);
        Assert.True(records.Outcome!.Reproduced, records.Outcome.Problem);
        Assert.Equal(0, records.Place);
        var book = RecordBook.Of(h.Runtime);
        var ghost = book.LoadGhost(SceneNames.TimedChallenge)!;
        Assert.Equal(ghost.Seconds, book.For(SceneNames.TimedChallenge).Record!.Seconds);
        Assert.StartsWith("NEW RECORD!", h.LabelText(RecordsWiring.RecordStatusLabelName), StringComparison.Ordinal);
        Assert.Equal(records.Outcome.Steps, ghost.TimeSteps);

        // One step of the input log changed: the same file checks no more.
        var k = ghost.Inputs.Length / 2;
        var inputs = (CarInput[])ghost.Inputs.Clone();
        inputs[k] = inputs[k] with { Steer = inputs[k].Steer + 0.5f };
        var changed = GhostFile.Read(GhostFile.Write(new Ghost
        {
            Course = ghost.Course,
            Kind = ghost.Kind,
            Car = ghost.Car,
            Flag = ghost.Flag,
            DateUtc = ghost.DateUtc,
            Seed = ghost.Seed,
            SpeedFactor = ghost.SpeedFactor,
            TimeSteps = ghost.TimeSteps,
            StartStep = ghost.StartStep,
            ShownSeconds = ghost.ShownSeconds,
            Inputs = inputs,
            Poses = ghost.Poses,
            Splits = ghost.Splits,
        }));
        var refused = GhostVerifier.Verify(changed);
        Assert.False(refused.Reproduced);
        Assert.Contains("from the recorded run", refused.Problem, StringComparison.Ordinal);

        // The next run shows the time to beat and races the ghost: it drives the record run, passing through the car.
        h.Boot(SceneNames.Level);
        Assert.Equal("TIME TO BEAT " + Timer_Script.setTimeFormatforDisplay(ghost.Seconds), h.LabelText("TimedModeRecord"));
        h.Boot(SceneNames.TimedChallenge);
        Assert.Equal("TIME TO BEAT " + Timer_Script.setTimeFormatforDisplay(ghost.Seconds), h.LabelText(RecordsWiring.TimeToBeatLabelName));
        var ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        Assert.NotNull(ghostCar.Car);
        Assert.True(ghostCar.Car!.Collider!.FixedOnly);
        Assert.True(ghostCar.Car.Model!.Tint.A < 255);
        Assert.DoesNotContain(ghostCar.Car.GetBehaviour<VehicleController>()!, new[] { VehicleController.PlayerOf(h.Runtime) });
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        h.Seconds(20);
        Assert.False(ghostCar.PlayingPoses, "the ghost strayed from its run");
        var at = ghost.PoseAt(20 * 60 - 1);
        var p = ghostCar.Car.Transform.Position;
        Assert.InRange(MathF.Sqrt(((p.X - at.X) * (p.X - at.X)) + ((p.Z - at.Z) * (p.Z - at.Z))), 0, 6);
    }

    [Fact]
    public void A_challenge_run_moved_by_something_outside_its_inputs_is_not_kept()
    {
        var h = Game(car: 3);
        h.Boot(SceneNames.TimedChallenge);
        var records = h.Runtime.BehavioursOf<ChallengeRecords>().Single();
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        h.Seconds(6);
        // A shove no input log can repeat.
        var body = VehicleController.PlayerOf(h.Runtime)!.Object.Body!;
        body.Velocity *= 1.2f;
        FrameWait.Until(() => records.Outcome is not null, () => h.Step(), 200, "the challenge run finishing and being checked");
        Assert.False(records.Outcome!.Reproduced);
        Assert.Equal(-1, records.Place);
        Assert.Null(RecordBook.Of(h.Runtime).For(SceneNames.TimedChallenge).Record);
        Assert.Null(RecordBook.Of(h.Runtime).LoadGhost(SceneNames.TimedChallenge));
        Assert.Single(h.Log.Lines, l => l.Text.Contains("not kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_race_record_is_marked_on_the_results_shown_on_the_track_panel_and_raced_as_a_ghost_next_time()
    {
        var h = Game(car: 1);
        h.Boot(SceneNames.Test1);
        FrameWait.Until(() => h.Runtime.Scenes.CurrentName == SceneNames.GameOver, () => h.Step(), 300, "the race reaching the results");
        h.Step();
        var book = RecordBook.Of(h.Runtime);
        var record = book.For(SceneNames.Test1);
        Assert.Equal(Timer_Script.player_Timer, record.Record!.Seconds);
        Assert.NotNull(record.BestLap);
        Assert.Equal("NEW RECORD!   \u2022   NEW BEST LAP " + Timer_Script.setTimeFormatforDisplay(record.BestLap!.Value),
            h.LabelText(ResultsRecords.BannerName));
        Assert.True(h.Find(ResultsRecords.WatchReplayButtonName).ActiveSelf);

        h.Boot(SceneNames.Level);
        Assert.Equal(RecordsText.TrackLine(record), h.LabelText("Map1Records"));
        Assert.StartsWith("BEST " + Timer_Script.setTimeFormatforDisplay(record.Record.Seconds), h.LabelText("Map1Records"), StringComparison.Ordinal);
        Assert.Equal(RecordsText.NoRecord, h.LabelText("Map2Records"));

        h.Boot(SceneNames.Test1);
        var ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        Assert.NotNull(ghostCar.Car);
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        var gap = (Label)h.Find(RecordsWiring.GapLabelName).Widget!;
        FrameWait.Until(() => gap.Object.ActiveSelf, () => h.Step(), 60, "a checkpoint gap to the record run");
        Assert.Matches(@"^[+\u2212]\d+\.\d\d$", gap.Text);
        var start = ghostCar.Ghost!.Poses[0];
        var p = ghostCar.Car!.Transform.Position;
        Assert.True(MathF.Abs(p.X - start.X) + MathF.Abs(p.Z - start.Z) > 30, "the ghost stayed on the grid");
    }
}
