/*
 * Checks that records, ghosts and replays read back from disk as they were written, and that
 * damaged files cost a log line and not the game. RecordBook works in a directory of its own
 * choosing by the caller, loads its records file when it is built and saves as runs are added.
 * GhostFile and ReplayFile turn data into bytes and back and throw PackException on bad bytes,
 * which RecordBook answers with a log line and no ghost. The test class is created anew for each
 * test, so the temporary directory and the log start empty. The later tests give a harness such a
 * directory to show how the running game copes.
 */
using System.Text;
using Redline.Game.Records;
using Redline.Game.Scenes;
using Redline.Game.Vehicles;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Game.Tests.Records;

public sealed class RecordFilesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly GameLog _log = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The date is fixed, so two calls with the same arguments give equal records and a stored run
    /// can be compared with a fresh one.
    /// </summary>
    private static RaceRecord Run(float s, int car = 2) => new(s, car, 3, new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc));

    /// <summary>
    /// A ghost small enough to check by hand, also used by tests outside this class. The shown time
    /// is its 80 timed steps at 60 to the second, and the 95 inputs leave some before the start
    /// step and after the finish.
    /// </summary>
    internal static Ghost SmallGhost(string course = "test1T")
    {
        var inputs = new CarInput[95];
        for (var i = 0; i < inputs.Length; i++)
        {
            // The first 40 inputs are identical; after that one flag flips at each step, so no two
            // neighbours match. That makes 56 runs in all, one of 40 and 55 of one, which the size
            // check relies on.
            inputs[i] = i < 40 ? new CarInput(0, 1, 0, false, false) : new CarInput(-0.37f * (i % 3), 1, 0.25f, i % 2 == 0, i == 90);
        }
        // The poses turn from -3.1 to 3.1, either side of the half turn, so a reader that
        // normalised the angle wrongly would be caught.
        return new Ghost
        {
            Course = course,
            Kind = RunKind.Challenge,
            Car = 4,
            Flag = 2,
            Seed = -7,
            DateUtc = new DateTime(2026, 12, 24, 8, 0, 0, DateTimeKind.Utc),
            TimeSteps = 80,
            StartStep = 10,
            ShownSeconds = 80 / 60f,
            Inputs = inputs,
            Splits = [new(1001, 12), new(1002, 30)],
            Poses = [new(1, 0.5f, 2, 0.1f), new(3, 0.5f, 9, -3.1f), new(5.25f, 0.5f, 20, 3.1f), new(9, 0.5f, 31, 0)],
        };
    }

    [Fact]
    public void Records_keep_the_five_best_runs_and_the_best_lap_and_read_back_from_the_file()
    {
        var book = new RecordBook(_dir.Path, _log);
        float[] times = [90, 80, 95, 70, 85, 100, 75];
        // The list is built at once, so the runs are added in this order and their places can be
        // compared.
        var places = times.Select(t => book.AddRun("test1", Run(t))).ToArray();
        // Places count from zero and -1 means not kept. After 90, 80, 95 and 70 the list is 70,
        // 80, 90, 95, so 85 comes in at 2; 100 is then slower than the five held, and 75 goes in
        // at 1 and pushes out 95.
        Assert.Equal([0, 0, 2, 0, 2, -1, 1], places);
        Assert.True(book.AddLap("test1", 41.5f));
        Assert.False(book.AddLap("test1", 42f));
        Assert.True(book.AddLap("test1", 40.25f));
        // NaN is no lap time and a run of zero seconds no run; neither is kept, and test2 still
        // has no runs when read back.
        Assert.False(book.AddLap("test1", float.NaN));
        Assert.Equal(-1, book.AddRun("test2", Run(0)));

        // A second book on the same directory has nothing but the file to go by, so it shows what
        // was really saved.
        var again = new RecordBook(_dir.Path, _log);
        var c = again.For("test1");
        Assert.Equal([70f, 75f, 80f, 85f, 90f], c.Best.Select(r => r.Seconds));
        Assert.Equal(40.25f, c.BestLap);
        Assert.Equal(Run(70), c.Record);
        Assert.Empty(again.For("test2").Best);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
        // Saving must leave no temporary file behind.
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"courses\":{\"test1\":{\"best\":[{\"time\":8", "not valid JSON")]
    [InlineData("", "empty")]
    [InlineData("{\"ints\":{},\"floats\":{}}", "not a records file")]
    [InlineData("[1,2]", "not a records file")]
    [InlineData("{\"version\":7,\"courses\":{}}", "newer version")]
    public void An_unusable_records_file_is_moved_aside_with_one_line_and_leaves_settings_alone(string text, string why)
    {
        // The settings live in the same directory, so the test can tell that moving the bad
        // records file aside does not touch them.
        var settings = new FileSettingsStore(_dir.File("settings.json"), _log);
        settings.SetInt("Level2Unlocked", 1);
        File.WriteAllText(_dir.File(RecordBook.FileName), text);
        // Clears what the settings store may have logged, so the single line counted below is the
        // book's own.
        _log.Clear();

        var book = new RecordBook(_dir.Path, _log);

        var line = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(why, line.Text, StringComparison.Ordinal);
        // The bad file is kept under another name, and the book goes on empty: the next run takes
        // place 0.
        Assert.Single(Directory.GetFiles(_dir.Path, RecordBook.FileName + ".corrupt-*"));
        Assert.Null(book.For("test1").Record);
        Assert.Equal(0, book.AddRun("test1", Run(60)));
        Assert.Equal(1, new FileSettingsStore(_dir.File("settings.json"), _log).GetInt("Level2Unlocked"));
    }

    [Fact]
    public void Bad_entries_in_a_readable_file_are_left_out_with_one_line()
    {
        File.WriteAllText(_dir.File(RecordBook.FileName), """
            {"version":1,"courses":{
              "test2":{"best":[{"time":-3,"car":1},{"time":61.5,"car":9},{"time":59.5,"car":3,"flag":1,"date":"2026-11-02T10:00:00Z"},"x"],"bestLap":"fast"},
              "test1":7}}
            """);
        var book = new RecordBook(_dir.Path, _log);
        Assert.Equal([59.5f], book.For("test2").Best.Select(r => r.Seconds));
        Assert.Null(book.For("test2").BestLap);
        var line = Assert.Single(_log.Lines);
        // The five are the time of -3, car 9, the bare "x", the lap "fast" and the course test1
        // given as 7. The run of 59.5 beside them is kept.
        Assert.Contains("5 stored entries", line.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_ghost_reads_back_exactly()
    {
        var g = SmallGhost();
        var bytes = GhostFile.Write(g);
        var back = GhostFile.Read(bytes);
        Assert.Equal(g.Inputs, back.Inputs);
        Assert.Equal(g.Poses, back.Poses);
        Assert.Equal(g.Splits, back.Splits);
        Assert.Equal((g.Course, g.Kind, g.Car, g.Flag, g.Seed, g.DateUtc, g.TimeSteps, g.StartStep, g.ShownSeconds),
            (back.Course, back.Kind, back.Car, back.Flag, back.Seed, back.DateUtc, back.TimeSteps, back.StartStep, back.ShownSeconds));
        // The steady first 40 steps are one run of the input log.
        Assert.True(bytes.Length < 60 + (56 * 14) + (4 * 16), $"{bytes.Length} bytes");
    }

    /// <summary>
    /// Ways to spoil a file, with the words the log must hold for each. The replay test uses the
    /// same functions on one array, so those that change a byte work on a clone and leave the good
    /// bytes alone. The version is the byte at index 4, after the four that mark the kind of file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages => new()
    {
        { "truncated", b => b[..(b.Length / 2)], "damaged or cut off" },
        { "bit flipped", b => { var c = (byte[])b.Clone(); c[c.Length / 2] ^= 0x10; return c; }, "checksum" },
        { "foreign", _ => Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{}}"), "not a ghost file" },
        { "empty", _ => [], "empty" },
        { "future", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "newer version" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_ghost_file_costs_one_line_and_is_not_raced(string name, Func<byte[], byte[]> damage, string why)
    {
        var book = new RecordBook(_dir.Path, _log);
        book.SaveGhost(SmallGhost());
        // The undamaged file must load first, and without a log line, or the failure below would
        // prove nothing about the damage.
        Assert.NotNull(book.LoadGhost("test1T"));
        var path = book.GhostPath("test1T");
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        Assert.Null(book.LoadGhost("test1T"));
        var line = Assert.Single(_log.Lines);
        Assert.True(line.Text.Contains(why, StringComparison.Ordinal), $"{name}: {line.Text}");
        // The reader itself throws; it is the book that turns this into a null and one line.
        Assert.Throws<PackException>(() => GhostFile.Read(File.ReadAllBytes(path)));
    }

    [Fact]
    public void A_race_with_a_broken_ghost_file_costs_one_line_and_races_without_a_ghost()
    {
        var book = new RecordBook(_dir.Path, _log);
        var g = SmallGhost(Game.State.SceneNames.Test1);
        book.SaveGhost(new Ghost { Course = g.Course, Kind = RunKind.Race, Inputs = g.Inputs, Poses = g.Poses, TimeSteps = 80 });
        var path = book.GhostPath(Game.State.SceneNames.Test1);
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..^3]);
        var h = new Support.Harness();
        // Registered before the boot so that the scene finds this book, and given the harness's
        // log so that its lines are counted there.
        h.Runtime.Services.Register(new RecordBook(_dir.Path, h.Log));
        h.Store.SetInt(Game.State.Keys.SelectedPlayerCar, 1);
        h.Boot(Game.State.SceneNames.Test1);
        // Five seconds of racing show that the broken file is reported once, not again as the
        // frames go by.
        h.Seconds(5);
        Assert.Null(h.Runtime.BehavioursOf<GhostCar>().Single().Car);
        Assert.Single(h.Log.Lines, l => l.Text.StartsWith("Ghost file", StringComparison.Ordinal));
        Assert.DoesNotContain(h.Log.Lines, l => l.Text.Contains("Settings", StringComparison.Ordinal) && l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_replay_reads_back_within_a_centimetre_and_its_damage_is_caught()
    {
        var cars = new[] { new ReplayCar("YOU", true, 3, 2), new ReplayCar("ZUX", false, 1, 1) };
        var poses = new List<Pose>();
        // Poses are stored frame by frame with the cars side by side: frame f holds slots 2f and
        // 2f + 1, so the 100 poses make 50 frames.
        for (var f = 0; f < 50; f++)
        {
            poses.Add(new Pose(f * 4.321f, 0.52f, -f * 1.5f, (f * 0.3f) - 3f));
            poses.Add(new Pose(-f * 3.1f, 0.5f, 200f + f, 3.1f - (f * 0.2f)));
        }
        var r = new Replay { Course = "test2", Cars = cars, GoFrame = 40, FinishSeconds = 61.25f, Poses = [.. poses] };
        var bytes = ReplayFile.Write(r);
        var back = ReplayFile.Read(bytes);
        Assert.Equal(cars, back.Cars);
        Assert.Equal((40, 61.25f, 50), (back.GoFrame, back.FinishSeconds, back.FrameCount));
        for (var i = 0; i < poses.Count; i++)
        {
            Assert.InRange(back.Poses[i].X - poses[i].X, -0.01f, 0.01f);
            Assert.InRange(back.Poses[i].Z - poses[i].Z, -0.01f, 0.01f);
            // The yaws run past a full turn and may come back as the same angle written otherwise,
            // so the difference is reduced by whole turns before it is compared.
            Assert.InRange(MathF.IEEERemainder(back.Poses[i].Yaw - poses[i].Yaw, MathF.Tau), -0.001f, 0.001f);
        }
        // Halfway between two frames the car is halfway between its poses.
        Assert.Equal(poses[2].X / 2, back.PoseAt(0, Replay.FrameSeconds / 2).X, 0.01f);
        // Here it is enough that the reader throws; the expected words in the rows speak of
        // ghosts.
        foreach (var row in Damages)
        {
            var damaged = ((Func<byte[], byte[]>)row[1])(bytes);
            Assert.Throws<PackException>(() => ReplayFile.Read(damaged));
        }
    }

    [Fact]
    public void A_broken_last_replay_costs_one_line_the_results_offer_no_replay_and_the_script_command_opens_an_empty_viewer()
    {
        // The four letters that mark a replay and version 1, with two bytes after them where a
        // whole replay should follow.
        File.WriteAllBytes(_dir.File(RecordBook.LastReplayName), [(byte)'R', (byte)'L', (byte)'R', (byte)'P', 1, 0, 0]);
        var h = new Support.Harness();
        h.Runtime.Services.Register(new RecordBook(_dir.Path, h.Log));
        var runner = new Redline.Game.Automation.ScriptRunner(h.Runtime, Redline.Game.Automation.ScriptParser.Parse("replay start\nwait 1\nreplay stop\nwait 1\n"));
        h.Boot(Game.State.SceneNames.MainMenu);
        var seen = new HashSet<string>();
        string? noReplay = null;
        Redline.Tests.FrameWait.Until(() => runner.Finished, () =>
        {
            // The script acts before the step, so its command takes effect in the frame that is
            // then run.
            runner.BeforeFrame(Support.Harness.Frame);
            h.Step();
            seen.Add(h.Runtime.Scenes.CurrentName ?? "");
            if (h.Runtime.Scenes.CurrentName == ReplayViewer.SceneName)
            {
                // Keeps the first text the viewer shows, since the scene is gone again by the time
                // it is checked.
                noReplay ??= ((Platform.Widgets.Label)h.Find(ReplaySceneBuilder.NoReplayName).Widget!).Text;
            }
        }, 5, "the replay script");
        Assert.Equal(RecordsText.NoReplay, noReplay);
        Assert.Contains(ReplayViewer.SceneName, seen);
        Assert.Equal(Game.State.SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
        Assert.Single(h.Log.Lines, l => l.Text.StartsWith("Replay file", StringComparison.Ordinal));

        // The results offer no replay they can't show.
        h.Boot(Game.State.SceneNames.GameOver);
        Assert.False(h.Find(ResultsRecords.WatchReplayButtonName).ActiveSelf);
        // The viewer reported the file once and the results screen once more, as it tries the file
        // before offering the button.
        Assert.Equal(2, h.Log.Lines.Count(l => l.Text.StartsWith("Replay file", StringComparison.Ordinal)));
        Assert.Throws<Redline.Game.Automation.ScriptParseException>(() => Redline.Game.Automation.ScriptParser.Parse("replay rewind\n"));

        // --replay FILE with a broken or missing file opens the main menu with one line each.
        h.Log.Clear();
        // The log was cleared, so the two lines counted below belong to these two calls: one file
        // is broken, the other does not exist.
        Assert.False(GhostCheckRun.OpenReplay(h.Runtime, _dir.File(RecordBook.LastReplayName)));
        Assert.False(GhostCheckRun.OpenReplay(h.Runtime, _dir.File("none.replay")));
        Assert.Equal(2, h.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text.Contains("opening the main menu", StringComparison.Ordinal)));
    }
}
