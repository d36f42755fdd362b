/*
 * Drives whole runs headless on the autopilot and checks what becomes of their times: a run is
 * driven again from its inputs, filed in the record book with a ghost, shown in labels and raced
 * as a ghost car next time. Each test gets a seeded Harness from Game, boots a scene and steps
 * frames until a condition holds. A challenge run is checked on another thread, so the tests wait
 * through AwaitTheCheck or FinishChecks before they read the book. The race test gives two
 * harnesses one directory, so the second knows only what the first wrote there. Timer_Script's
 * race state is static and so belongs to no single harness.
 */
using Redline.Game.Frontend;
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
public sealed class RecordRunTests
{
    /// <summary>
    /// The fixed seed and the autopilot make a run repeatable. The car and level go into the store
    /// before the caller boots a scene, so that the scene starts with them.
    /// </summary>
    private static Harness Game(int car = 2)
    {
        var h = new Harness(new GameOptions { Autopilot = true, Seed = 1, AdsMode = "never", Headless = true });
        h.Store.SetInt(Keys.SelectedPlayerCar, car);
        h.Store.SetInt(Keys.LevelNumer, 1);
        return h;
    }

    /// <summary>
    /// The scene is still loaded on return, and the returned component's Outcome is set, so callers
    /// can read its labels and records at once.
    /// </summary>
    private static ChallengeRecords DriveChallenge(Harness h)
    {
        h.Boot(SceneNames.TimedChallenge);
        var records = h.Runtime.BehavioursOf<ChallengeRecords>().Single();
        AwaitTheCheck(h, records);
        return records;
    }

    /// <summary>
    /// Drives on until the run is over, then gives its check (on a thread of its own) real time, which a loaded
    /// machine may need, and lets the game file the outcome.
    /// </summary>
    private static void AwaitTheCheck(Harness h, ChallengeRecords records)
    {
        // Either sign ends the wait: a pending check means the run is over but not judged yet,
        // while an outcome means the check was already filed during these frames.
        FrameWait.Until(() => records.Outcome is not null || RecordBook.Of(h.Runtime).PendingChecks > 0, () => h.Step(), 200, "the challenge run finishing");
        RecordBook.Of(h.Runtime).FinishChecks(TimeSpan.FromSeconds(60));
        // A finished check reaches Outcome only through the game's own frames, so a few more are
        // stepped after the blocking wait.
        FrameWait.Until(() => records.Outcome is not null, () => h.Step(), 5, "the challenge run being checked");
    }

    [Fact]
    public void A_challenge_record_is_checked_kept_shown_and_raced_as_a_ghost_and_a_changed_step_is_refused()
    {
        var h = Game();
        var records = DriveChallenge(h);
        Assert.True(records.Outcome!.Reproduced, records.Outcome.Problem);
        // Places count from 0, so 0 is the best time and -1 stands for no place.
        Assert.Equal(0, records.Place);
        var book = RecordBook.Of(h.Runtime);
        var ghost = book.LoadGhost(SceneNames.TimedChallenge)!;
        Assert.Equal(ghost.Seconds, book.For(SceneNames.TimedChallenge).Record!.Seconds);
        // The first time on the course is its best, but it beat nothing.
        Assert.StartsWith(RecordsText.PersonalBest + "  ", h.LabelText(RecordsWiring.RecordStatusLabelName), StringComparison.Ordinal);
        Assert.Equal(records.Outcome.Steps, ghost.TimeSteps);

        // The check's own game files nothing and starts no check of its run: else every check would start the
        // next, each a whole game, for as long as the game runs.
        RecordBook? checkBook = null;
        // The callback keeps hold of the record book of the game that Verify builds, so that the
        // book can be inspected after the check has ended.
        var again = GhostVerifier.Verify(ghost, game => checkBook = RecordBook.Of(game));
        Assert.True(again.Reproduced, again.Problem);
        Assert.Equal(0, checkBook!.PendingChecks);
        Assert.Null(checkBook.For(SceneNames.TimedChallenge).Record);

        // One step of the input log changed: the same file checks no more.
        var k = ghost.Inputs.Length / 2;
        // Cloned because the untouched inputs are needed again below, for the good file on the
        // command line and for the ghost saved with moved poses.
        var inputs = (CarInput[])ghost.Inputs.Clone();
        inputs[k] = inputs[k] with { Steer = inputs[k].Steer + 0.5f };
        // Going through Write and Read shows that the changed ghost is still a well-formed file,
        // so the refusal below comes from driving it and not from reading it.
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
        CheckFromTheCommandLine(ghost, changed);

        // The next run shows the time to beat and races the ghost: it drives the record run, passing through the car.
        h.Boot(SceneNames.Level);
        Assert.Equal("TIME TO BEAT " + Timer_Script.setTimeFormatforDisplay(ghost.Seconds), h.LabelText("TimedModeRecord"));
        h.Boot(SceneNames.TimedChallenge);
        Assert.Equal("TIME TO BEAT " + Timer_Script.setTimeFormatforDisplay(ghost.Seconds), h.LabelText(RecordsWiring.TimeToBeatLabelName));
        var ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        Assert.NotNull(ghostCar.Car);
        // Three things set the ghost apart from a rival: its collider meets only fixed things, its
        // body is drawn partly transparent, and its controller is not the one PlayerOf finds as
        // the player's.
        Assert.True(ghostCar.Car!.Collider!.FixedOnly);
        Assert.True(ghostCar.Car.FindChild("Body")!.Model!.Tint.A < 255);
        Assert.DoesNotContain(ghostCar.Car.GetBehaviour<VehicleController>()!, new[] { VehicleController.PlayerOf(h.Runtime) });
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        h.Seconds(20);
        // While PlayingPoses is false the ghost is driven by its recorded inputs; once true it is
        // placed along the recorded poses instead.
        Assert.False(ghostCar.PlayingPoses, "the ghost strayed from its run");
        // Twenty seconds at 60 steps a second are 1,200 steps, and counted from 0 the last of them
        // is 1,199. The distance is taken on the ground, without Y, and may be up to 6.
        var at = ghost.PoseAt(20 * 60 - 1);
        var p = ghostCar.Car.Transform.Position;
        Assert.InRange(MathF.Sqrt(((p.X - at.X) * (p.X - at.X)) + ((p.Z - at.Z) * (p.Z - at.Z))), 0, 6);

        // A ghost whose drive no longer matches its poses (here the poses moved aside after two seconds) plays the
        // poses from the first one it misses, with one log line.
        var moved = ghost.Poses.Select((q, i) => i >= 4 ? q with { X = q.X + 12 } : q).ToArray();
        // The inputs stay as they were, so the car still drives the old line while the stored
        // poses say otherwise. SaveGhost files this ghost directly, without a check, in place of
        // the course's earlier one.
        RecordBook.Of(h.Runtime).SaveGhost(Copy(ghost, ghost.Inputs, moved));
        // Emptied so that the count of "strayed" lines at the end covers this run alone.
        h.Log.Clear();
        h.Boot(SceneNames.TimedChallenge);
        ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        FrameWait.Until(() => ghostCar.PlayingPoses, () => h.Step(), 5, "the ghost giving up its drive");
        h.Seconds(3);
        // The pose is looked up at the ghost's own step, so the comparison doesn't depend on how
        // many frames the two waits took. The three seconds before it show that the car keeps
        // following the poses and doesn't log again each frame.
        var want = ghostCar.Ghost!.PoseAt(ghostCar.Step);
        Assert.Equal(want.X, ghostCar.Car!.Transform.Position.X, 0.5f);
        Assert.Equal(want.Z, ghostCar.Car.Transform.Position.Z, 0.5f);
        Assert.Single(h.Log.Lines, l => l.Text.StartsWith("The ghost strayed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Takes over everything except the inputs and poses, which the caller supplies. The members
    /// are listed by hand here and in the first test, so a new settable member of Ghost must be
    /// added to both lists or the copies will lack it.
    /// </summary>
    private static Ghost Copy(Ghost g, CarInput[] inputs, Pose[] poses) => new()
    {
        Course = g.Course,
        Kind = g.Kind,
        Car = g.Car,
        Flag = g.Flag,
        DateUtc = g.DateUtc,
        Seed = g.Seed,
        SpeedFactor = g.SpeedFactor,
        TimeSteps = g.TimeSteps,
        StartStep = g.StartStep,
        ShownSeconds = g.ShownSeconds,
        Inputs = inputs,
        Poses = poses,
        Splits = g.Splits,
    };

    /// <summary>redline --verify: the time reproduced and exit code 0, or why not and exit code 1.</summary>
    private static void CheckFromTheCommandLine(Ghost good, Ghost changed)
    {
        using var dir = new TempDir();
        // The last name is never written to disk, so its run meets a missing file.
        string[] files = ["good.ghost", "changed.ghost", "settings.json", "missing.ghost"];
        File.WriteAllBytes(dir.File(files[0]), GhostFile.Write(good));
        File.WriteAllBytes(dir.File(files[1]), GhostFile.Write(changed));
        // Valid JSON, but not a ghost, so it must be turned down by its content.
        File.WriteAllText(dir.File(files[2]), "{\"version\":1,\"ints\":{}}");
        var results = files.Select(f =>
        {
            // Each run gets its own pair of writers, since a success is reported on the output and
            // a refusal on the error stream.
            var (o, e) = (new StringWriter(), new StringWriter());
            return (Exit: GhostCheckRun.Run(dir.File(f), o, e), Out: o.ToString(), Err: e.ToString());
        }).ToArray();
        Assert.Equal([0, 1, 1, 1], results.Select(r => r.Exit));
        Assert.Contains("reproduces " + Timer_Script.setTimeFormatforDisplay(good.Seconds), results[0].Out, StringComparison.Ordinal);
        Assert.Contains("does not reproduce its run", results[1].Err, StringComparison.Ordinal);
        Assert.Contains("not a ghost file", results[2].Err, StringComparison.Ordinal);
        Assert.Contains("no such file", results[3].Err, StringComparison.Ordinal);
    }

    /// <summary>The results' "Watch replay": six cars from the countdown to the finish, the controls, and back to the results.</summary>
    private static void WatchTheReplay(Harness h, float raceTime)
    {
        // Read into a list now, because the labels go away with the results scene; the last
        // assertion compares them with the rows shown after coming back.
        var rows = Enumerable.Range(1, 6).Select(n => h.LabelText("Racer" + n) + " " + h.LabelText("Time" + n)).ToList();
        h.Press(ResultsRecords.WatchReplayButtonName);
        FrameWait.Until(() => h.Runtime.Scenes.CurrentName == ReplayViewer.SceneName, () => h.Step(), 2, "the replay viewer opening");
        h.Step();
        var viewer = h.Runtime.BehavioursOf<ReplayViewer>().Single();
        var replay = viewer.replay!;
        Assert.Equal(6, viewer.cars.Length);
        // The replay starts with the countdown, so the time of the go is taken off before
        // comparing. With the go at 3.5 s and a race of 90 s, Duration should be about 93.5 s.
        Assert.InRange(replay.Duration - (replay.GoFrame * Replay.FrameSeconds), raceTime - 0.2f, raceTime + 0.2f);
        Assert.InRange(replay.GoFrame * Replay.FrameSeconds, 3f, 4.2f);

        h.Press(ReplaySceneBuilder.FasterButtonName);
        h.Press(ReplaySceneBuilder.FasterButtonName);
        h.Press(ReplaySceneBuilder.FasterButtonName);
        Assert.Equal(4f, viewer.Speed);
        var before = viewer.Time;
        h.Seconds(1);
        // At speed 4, one second of frames moves the replay on by about four seconds.
        Assert.InRange(viewer.Time - before, 3.8f, 4.2f);
        h.Press(ReplaySceneBuilder.PauseButtonName);
        // Sampled after the press, so that the time must stand exactly still from here on.
        var paused = viewer.Time;
        h.Seconds(1);
        Assert.Equal(paused, viewer.Time);
        for (var i = 0; i < 5; i++)
        {
            h.Press(ReplaySceneBuilder.SlowerButtonName);
        }
        Assert.Equal(0.25f, viewer.Speed);

        // The scrub bar: a click halfway along shows the race halfway through, every car where it was then.
        var bar = UiKit.ScreenRect(h.Runtime, (Widget)h.Find(ReplaySceneBuilder.ScrubBarName).Widget!);
        // The bar's rectangle is in interface units and the pointer in screen pixels, hence the
        // scale. A bar at X 100 and 400 wide has its middle at 300, which at scale 2 is pixel 600.
        var middle = new System.Numerics.Vector2(bar.X + (bar.Width / 2), bar.Y + (bar.Height / 2)) * h.Runtime.Ui.Scale;
        h.Runtime.Input.SetPointer(middle, true);
        // The press needs a frame to be noticed. No frame follows the release before the checks,
        // so the time and the cars are still those the click produced.
        h.Step();
        h.Runtime.Input.SetPointer(middle, false);
        Assert.InRange(viewer.Time, (replay.Duration / 2) - 0.5f, (replay.Duration / 2) + 0.5f);
        for (var c = 0; c < 6; c++)
        {
            // Looked up at the viewer's actual time rather than at half the duration, so the half
            // second allowed for the click doesn't blur the 0.01 allowed for the cars.
            var want = replay.PoseAt(c, viewer.Time);
            Assert.Equal(want.X, viewer.cars[c].Transform.Position.X, 0.01f);
        }
        // A set drops repeats, so a count of 3 proves that three presses gave three different
        // views.
        var cameras = new HashSet<ReplayCamera>();
        for (var i = 0; i < 3; i++)
        {
            h.Press(ReplaySceneBuilder.CameraButtonName);
            cameras.Add(viewer.View);
        }
        Assert.Equal(3, cameras.Count);

        h.Press(ReplaySceneBuilder.BackButtonName);
        FrameWait.Until(() => h.Runtime.Scenes.CurrentName == SceneNames.GameOver, () => h.Step(), 2, "back on the results");
        h.Step();
        Assert.Equal(rows, Enumerable.Range(1, 6).Select(n => h.LabelText("Racer" + n) + " " + h.LabelText("Time" + n)));
    }

    /// <summary>
    /// A reset moves the car in a way that steering and throttle don't explain, so it has to be
    /// part of the recording for both the check and the ghost to repeat the run.
    /// </summary>
    [Fact]
    public void A_challenge_run_with_a_reset_is_checked_and_kept_and_its_ghost_is_put_back_too()
    {
        var h = Game(car: 4);
        h.Boot(SceneNames.TimedChallenge);
        var records = h.Runtime.BehavioursOf<ChallengeRecords>().Single();
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        h.Seconds(7);
        // The player's reset key, as the car's reset reads it between frames.
        var reset = VehicleController.PlayerOf(h.Runtime)!.Object.GetBehaviour<CarReset>()!;
        Assert.True(reset.Request());
        AwaitTheCheck(h, records);
        Assert.True(records.Outcome!.Reproduced, records.Outcome.Problem);
        var ghost = RecordBook.Of(h.Runtime).LoadGhost(SceneNames.TimedChallenge)!;
        Assert.Single(ghost.Resets);

        h.Boot(SceneNames.TimedChallenge);
        var ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        // The reset came about seven seconds after the go, so twelve seconds take the ghost past
        // it and leave some five seconds in which it could stray.
        h.Seconds(12);
        Assert.Equal(1, ghostCar.Car!.GetBehaviour<CarReset>()!.Count);
        Assert.False(ghostCar.PlayingPoses, "the ghost strayed from its run after the reset");
    }

    [Fact]
    public void A_challenge_record_whose_screen_closes_during_its_check_is_still_kept()
    {
        var h = Game(car: 5);
        h.Boot(SceneNames.TimedChallenge);
        var recorder = h.Runtime.BehavioursOf<RaceRecorder>().Single();
        // Waits for the recorder and not for the outcome, so that the scene can be left while the
        // check may still be running.
        FrameWait.Until(() => recorder.Done, () => h.Step(), 200, "the challenge run finishing");
        h.Boot(SceneNames.MainMenu);
        var book = RecordBook.Of(h.Runtime);
        book.FinishChecks(TimeSpan.FromSeconds(30));
        // FinishChecks takes a time limit, so this tells a completed check from one that ran out
        // of time.
        Assert.Equal(0, book.PendingChecks);
        Assert.NotNull(book.For(SceneNames.TimedChallenge).Record);
        Assert.NotNull(book.LoadGhost(SceneNames.TimedChallenge));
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
        // Changes the body directly, past the recorded inputs. The check drives from those inputs
        // alone, without the extra fifth of speed, and so ends up elsewhere.
        body.Velocity *= 1.2f;
        AwaitTheCheck(h, records);
        Assert.False(records.Outcome!.Reproduced);
        // A refused run takes no place and leaves neither a time nor a ghost in the book, only one
        // log line.
        Assert.Equal(-1, records.Place);
        Assert.Null(RecordBook.Of(h.Runtime).For(SceneNames.TimedChallenge).Record);
        Assert.Null(RecordBook.Of(h.Runtime).LoadGhost(SceneNames.TimedChallenge));
        Assert.Single(h.Log.Lines, l => l.Text.Contains("not kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_race_record_is_marked_on_the_results_shown_on_the_track_panel_and_raced_as_a_ghost_next_time()
    {
        // The directory outlives both harnesses, as it is disposed only after the helper returns.
        using var dir = new TempDir();
        RaceThenRaceAgain(dir.Path);
    }

    private static void RaceThenRaceAgain(string dir)
    {
        var first = Game(car: 1);
        // Registered before the first boot, so that the scenes and RecordBook.Of use this book,
        // which writes to the given directory.
        first.Runtime.Services.Register(new RecordBook(dir, first.Log));
        first.Boot(SceneNames.Test1);
        FrameWait.Until(() => first.Runtime.Scenes.CurrentName == SceneNames.GameOver, () => first.Step(), 300, "the race reaching the results");
        first.Step();
        // Copied at once, because the static timer is overwritten by the races that follow.
        var seconds = Timer_Script.player_Timer;
        var record = RecordBook.Of(first.Runtime).For(SceneNames.Test1);
        Assert.Equal(seconds, record.Record!.Seconds);
        Assert.NotNull(record.BestLap);
        Assert.Equal("PERSONAL BEST   \u2022   NEW BEST LAP " + Timer_Script.setTimeFormatforDisplay(record.BestLap!.Value),
            first.LabelText(ResultsRecords.BannerName));
        // Has to run while the first harness still shows the results, since it starts from a
        // button there and ends on the same screen.
        WatchTheReplay(first, seconds);

        // The next run of the game reads the record and its ghost from the data directory.
        var h = Game(car: 1);
        h.Runtime.Services.Register(new RecordBook(dir, h.Log));
        record = RecordBook.Of(h.Runtime).For(SceneNames.Test1);
        Assert.Equal(seconds, record.Record!.Seconds);
        h.Boot(SceneNames.Level);
        Assert.Equal(RecordsText.TrackLine(record), h.LabelText("Map1Records"));
        Assert.StartsWith("BEST " + Timer_Script.setTimeFormatforDisplay(seconds), h.LabelText("Map1Records"), StringComparison.Ordinal);
        // The second track has not been driven, so its line shows that records are kept by course.
        Assert.Equal(RecordsText.NoRecord, h.LabelText("Map2Records"));

        // Switched off in the options, the next race has no ghost; switched on again, it has.
        h.Boot(SceneNames.MainMenu);
        h.Press("SettingsButton");
        h.Press("OptionsButton");
        h.Press("GhostsButton");
        Assert.Equal("OFF", ((Button)h.Find("GhostsButton").Widget!).Text);
        h.Boot(SceneNames.Test1);
        // The GhostCar behaviour is in the scene even with ghosts off; only its Car stays null.
        Assert.Null(h.Runtime.BehavioursOf<GhostCar>().Single().Car);
        // Written straight to the store instead of through the menu, and picked up when the next
        // scene boots.
        h.Store.SetInt(OptionKeys.Ghosts, 1);

        h.Boot(SceneNames.Test1);
        var ghostCar = h.Runtime.BehavioursOf<GhostCar>().Single();
        Assert.NotNull(ghostCar.Car);
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        var gap = (Label)h.Find(RecordsWiring.GapLabelName).Widget!;
        // The label stays inactive until there is a gap to show, so its activation marks the
        // checkpoint.
        FrameWait.Until(() => gap.Object.ActiveSelf, () => h.Step(), 60, "a checkpoint gap to the record run");
        Assert.Matches(@"^[+\u2013]\d+\.\d\d$", gap.Text);
        var start = ghostCar.Ghost!.Poses[0];
        var p = ghostCar.Car!.Transform.Position;
        // Adds the two ground offsets instead of taking the true distance, which is enough to show
        // movement: 20 along X and 15 along Z give 35 and pass.
        Assert.True(MathF.Abs(p.X - start.X) + MathF.Abs(p.Z - start.Z) > 30, "the ghost stayed on the grid");
    }

    /// <summary>A course's first time is its personal best; "NEW RECORD!" is kept for beating an earlier best.</summary>
    [Theory]
    [InlineData(0, null, false, "PERSONAL BEST")]
    [InlineData(0, 90f, false, "NEW RECORD!  {90} BEATEN")]
    [InlineData(2, 90f, true, "3RD BEST TIME ON THIS TRACK   \u2022   NEW BEST LAP {40}")]
    [InlineData(-1, 90f, true, "NEW BEST LAP {40}")]
    [InlineData(-1, null, false, "")]
    public void The_results_line_names_a_first_time_a_personal_best_and_keeps_new_record_for_a_record_beaten(
        int place, float? previous, bool newLap, string want)
    {
        // Place counts from 0, so 2 reads "3RD", and -1 leaves the place out. Without a place or a
        // new lap the line is empty.
        var news = new RecordNews { Course = SceneNames.Test1, PreviousRecord = previous, Place = place, NewBestLap = newLap, BestLap = 40 };
        // Attribute arguments must be constants, so the cases carry the marks {90} and {40}, which
        // are replaced here by times in the game's own format.
        want = want.Replace("{90}", Timer_Script.setTimeFormatforDisplay(90), StringComparison.Ordinal)
            .Replace("{40}", Timer_Script.setTimeFormatforDisplay(40), StringComparison.Ordinal);
        Assert.Equal(want, ResultsRecords.BannerText(news));
        // The wording depends only on whether there was an earlier best, whatever the place.
        Assert.Equal(previous is null ? RecordsText.PersonalBest : RecordsText.NewRecord, RecordsText.BestWord(previous));
    }
}
