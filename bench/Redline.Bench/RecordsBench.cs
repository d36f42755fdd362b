using System.Diagnostics;
using Redline.Game;
using Redline.Game.Records;
using Redline.Game.State;
using Redline.Platform.Settings;

namespace Redline.Bench;

/// <summary>
/// The records' figures: bytes per second of race of a ghost and a replay, what recording costs a frame (time and
/// managed bytes, a race with the recorder against the same race without it, in alternating pairs), the frame that
/// writes the files at the finish, and how long the record check's headless replay of a challenge run takes.
/// </summary>
public static class RecordsBench
{
    private const float Frame = RaceRun.Frame;
    private const int Pairs = 3;

    public static void Run()
    {
        Console.WriteLine("records: ghost and replay sizes, recording cost (same-seed races with and without the recorder, alternating):");
        for (var level = 1; level <= 4; level++)
        {
            var course = SceneNames.TrackOfLevel(level)!;
            var with = new List<double>();
            var without = new List<double>();
            var bytesWith = new List<double>();
            var bytesWithout = new List<double>();
            Race? sized = null;
            Drive(course, recording: true);
            for (var k = 0; k < Pairs; k++)
            {
                var a = Drive(course, recording: true);
                var b = Drive(course, recording: false);
                with.Add(a.MedianFrameMicros);
                without.Add(b.MedianFrameMicros);
                bytesWith.Add(a.MeanFrameBytes);
                bytesWithout.Add(b.MeanFrameBytes);
                sized ??= a;
            }
            var s = sized!;
            Console.WriteLine($"  {course,-14} race {s.RaceSeconds,5:F1} s: ghost {s.GhostBytes,6} B ({s.GhostBytes / s.RaceSeconds,4:F0} B/s), " +
                $"replay {s.ReplayBytes,6} B ({s.ReplayBytes / s.RaceSeconds,4:F0} B/s); " +
                $"median frame {with.Min(),5:F1} µs recording vs {without.Min(),5:F1} µs not (best of {Pairs}); " +
                $"{bytesWith.Average(),4:F0} vs {bytesWithout.Average(),4:F0} B a frame; finish frame {s.FinishFrameMicros / 1000,5:F1} ms");
        }
        var dir = Path.Combine(Path.GetTempPath(), "redline-bench-" + Environment.ProcessId);
        try
        {
            // The finish frame when the files go to disk (replaced atomically, flushed to the disk): a new record
            // writes records.json, the ghost and the replay.
            var disk = Drive(SceneNames.Test1, recording: true, dir);
            Console.WriteLine($"  finish frame writing records.json, the ghost and the replay to {Path.GetTempPath()}: {disk.FinishFrameMicros / 1000:F1} ms");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Challenge();
    }

    private sealed record Race(double RaceSeconds, int GhostBytes, int ReplayBytes, double MedianFrameMicros, double MeanFrameBytes, double FinishFrameMicros);

    private static Race Drive(string course, bool recording, string? directory = null)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Keys.SelectedPlayerCar, 1);
        store.SetInt(Keys.LevelNumer, Array.IndexOf(SceneNames.Tracks, course) + 1);
        var app = new GameApp(store, new GameOptions { Autopilot = true, Headless = true, AdsMode = "never", Seed = 1 },
            new GameConfig(), new Redline.Platform.Diagnostics.GameLog());
        if (directory is not null)
        {
            app.Runtime.Services.Register(new RecordBook(directory, app.Runtime.Log));
        }
        app.Boot(course);
        app.Frame(Frame);
        var recorder = app.Runtime.BehavioursOf<RaceRecorder>().Single();
        recorder.Enabled = recording;
        var times = new List<double>();
        var bytes = new List<long>();
        double finish = 0;
        var frames = 0;
        var sw = new Stopwatch();
        while (app.Runtime.Scenes.CurrentName == course && frames < 60 * 60 * 10)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            app.Frame(Frame);
            var micros = sw.Elapsed.TotalMilliseconds * 1000;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
            if (app.Runtime.Scenes.PendingLoad is not null || app.Runtime.Scenes.CurrentName != course)
            {
                finish = micros;
                continue;
            }
            // From 10 s into the race (the warm-up) to the finish.
            if (frames > 600)
            {
                times.Add(micros);
                bytes.Add(allocated);
            }
        }
        times.Sort();
        var book = RecordBook.Of(app.Runtime);
        var ghost = book.LoadGhost(course);
        return new Race(frames * Frame, ghost is null ? 0 : GhostFile.Write(ghost).Length, book.LoadReplayBytes()?.Length ?? 0,
            times.Count == 0 ? 0 : times[times.Count / 2], bytes.Count == 0 ? 0 : bytes.Average(), finish);
    }

    private static void Challenge()
    {
        var store = new MemorySettingsStore();
        store.SetInt(Keys.SelectedPlayerCar, 1);
        var app = new GameApp(store, new GameOptions { Autopilot = true, Headless = true, AdsMode = "never", Seed = 1 },
            new GameConfig(), new Redline.Platform.Diagnostics.GameLog());
        app.Boot(SceneNames.TimedChallenge);
        var records = app.Runtime.BehavioursOf<ChallengeRecords>().Single();
        for (var f = 0; f < 60 * 200 && records.Outcome is null; f++)
        {
            app.Frame(Frame);
        }
        var ghost = RecordBook.Of(app.Runtime).LoadGhost(SceneNames.TimedChallenge);
        if (ghost is null)
        {
            Console.WriteLine("  timed challenge: no record kept (" + (records.Outcome?.Problem ?? "the run didn't finish") + ")");
            return;
        }
        var size = GhostFile.Write(ghost).Length;
        var seconds = ghost.Inputs.Length * Ghost.StepSeconds;
        var sw = Stopwatch.StartNew();
        var check = GhostVerifier.Verify(ghost);
        var wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"  timed challenge run {ghost.Seconds:F2} s gate to gate ({seconds:F1} s recorded): ghost {size} B ({size / seconds:F0} B/s); " +
            $"the record check replays it headless in {wall:F2} s ({(check.Reproduced ? "reproduced" : "not reproduced: " + check.Problem)})");
        GhostRace(app);
    }

    /// <summary>
    /// The challenge again against its record's ghost, then its check, then a minute on: the collections (the whole
    /// process: the checks run on threads of their own) and the checks started. One run is one check.
    /// </summary>
    private static void GhostRace(GameApp app)
    {
        app.Boot(SceneNames.TimedChallenge);
        var records = app.Runtime.BehavioursOf<ChallengeRecords>().Single();
        var checks = GhostVerifier.ChecksStarted;
        var gc = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) };
        var sw = Stopwatch.StartNew();
        var frames = 0;
        for (; frames < 60 * 200 && records.Outcome is null; frames++)
        {
            app.Frame(Frame);
        }
        // A minute on at four times a window's pace, so that checks starting others would show.
        var after = Stopwatch.StartNew();
        for (var f = 0; f < 60 * 60; f++, frames++)
        {
            app.Frame(Frame);
            while (after.Elapsed.TotalSeconds < (f + 1) * Frame / 4)
            {
                Thread.Sleep(1);
            }
        }
        Console.WriteLine($"  timed challenge against its ghost, then 60 s on ({frames} frames, {sw.Elapsed.TotalSeconds:F1} s): " +
            $"collections {GC.CollectionCount(0) - gc[0]}/{GC.CollectionCount(1) - gc[1]}/{GC.CollectionCount(2) - gc[2]} (gen 0/1/2), " +
            $"record checks started {GhostVerifier.ChecksStarted - checks} (the run: {(records.Outcome is null ? "unchecked" : records.Place >= 0 ? "kept, place " + (records.Place + 1) : "not kept")})");
    }
}
