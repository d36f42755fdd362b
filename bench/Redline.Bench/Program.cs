/*
 * Serves both as the benchmark's front end and as the entry point of its own worker processes.
 * Main first looks for a worker call, which runs its share of races and exits; otherwise it parses
 * the options and runs the chosen parts one after another. Defaults, Speed and Allocations build
 * RaceRun objects and print figures from them, while the larger parts live in classes of their
 * own. The order matters: start-up is timed before other parts have warmed the code, and memory is
 * read last.
 */
using System.Diagnostics;
using System.Globalization;
using Redline.Game;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Settings;

namespace Redline.Bench;

/// <summary>
/// Headless figures for docs/performance.md. Run from the repository root:
///   dotnet run -c Release --project bench/Redline.Bench [-- OPTIONS]
/// With no option: start-up to the first frame, scene load times, one autopilot race per track, peak memory.
/// Each option adds its part after the default figures unless --only is given; --help lists them
/// (<see cref="BenchOptions.Set"/> defines them).
/// The game runs on one thread; pin the process for a one-core figure:
///   taskset -c 0 dotnet run -c Release --project bench/Redline.Bench -- --only --speed
/// </summary>
public static class Program
{
    private const float Frame = RaceRun.Frame;
    /// <summary>
    /// Levels run from 1 to this number, one track each.
    /// </summary>
    private const int Tracks = 4;

    public static int Main(string[] args)
    {
        // The worker processes of --ai and --parallel.
        if (args.Length == 4 && args[0] == "--ai-worker")
        {
            // The arguments are races, index and jobs, in the order AiQuality.Run passes them.
            // Worker calls are handled before option parsing, so the machine line and the default
            // part never run in a worker.
            AiQuality.Work(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length == 3 && args[0] == "--race-worker")
        {
            Throughput.Work(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        var parsed = BenchOptions.Set.Parse(args);
        // A non-null result is the exit code of a run that ends here; null lets the benchmark go
        // on.
        if (BenchOptions.Set.Report(parsed, Console.Out, Console.Error) is { } exit)
        {
            return exit;
        }
        var o = parsed.Options;
        // Local copies, so that --all can switch parts on without changing the parsed options.
        var (races, aiRaces, speed, alloc, memory, only) = (o.Races, o.AiRaces ?? 0, o.Speed, o.Alloc, o.Memory, o.Only);
        if (o.All)
        {
            speed = alloc = memory = true;
            // A count given with --ai wins over the default: --all --ai 5 races 5 seeds per track,
            // --all alone 20.
            aiRaces = aiRaces > 0 ? aiRaces : BenchOptions.DefaultAiRaces;
        }

        Console.WriteLine($"machine: {Environment.ProcessorCount} logical cores, .NET {Environment.Version}, " +
            $"{DateTime.UtcNow.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)}");
        if (!only)
        {
            Defaults(races);
        }
        if (speed)
        {
            Speed();
        }
        if (alloc)
        {
            Allocations();
        }
        if (aiRaces > 0)
        {
            AiQuality.Run(aiRaces, o.Jobs);
        }
        if (o.Parallel || o.Processes is not null)
        {
            List<int> counts = [1, Math.Min(4, Environment.ProcessorCount), Environment.ProcessorCount];
            if (o.Processes is { } list)
            {
                // An entry that is not a number becomes 0, which the range check below rejects:
                // 1,x,8 turns into 1, 0, 8 and ends with exit code 2. Parts that come earlier in
                // Main have already printed by then.
                counts = [.. list.Split(',').Select(c => int.TryParse(c, CultureInfo.InvariantCulture, out var v) ? v : 0)];
                if (counts.Count == 0 || counts.Exists(c => c is <= 0 or > 1024))
                {
                    Console.Error.WriteLine($"Redline.Bench: --processes wants counts from 1 to 1024 such as 1,4,15, not \"{list}\"");
                    return 2;
                }
            }
            Throughput.Run(counts);
            Throughput.RunThreads(counts);
        }
        if (o.DrivingRaces is { } drivingRaces)
        {
            DrivingQuality.Run(drivingRaces);
        }
        if (o.Records || o.All)
        {
            RecordsBench.Run();
        }
        // Peak working set covers the whole life of the process, so this has to follow the parts
        // it should account for.
        if (memory || !only)
        {
            Memory();
        }
        return 0;
    }

    private static void Defaults(int races)
    {
        // The clock starts before the GameApp is built, so construction, boot and one frame all
        // count.
        var sw = Stopwatch.StartNew();
        var app = new GameApp(new MemorySettingsStore(), new GameOptions { Autopilot = true, Headless = true, AdsMode = "never" });
        app.Boot();
        app.Frame(Frame);
        Console.WriteLine($"start-up to first frame (headless): {sw.Elapsed.TotalMilliseconds:F1} ms");

        Console.WriteLine("scene load (build + first frame), ms:");
        foreach (var scene in SceneNames.List)
        {
            var times = new List<double>();
            for (var k = 0; k < 5; k++)
            {
                var t = Stopwatch.StartNew();
                // The same app is reused for all scenes, so these figures leave out the start-up
                // measured above.
                app.Runtime.Scenes.Load(scene);
                app.Frame(Frame);
                times.Add(t.Elapsed.TotalMilliseconds);
            }
            // Sorting the five samples puts the median at index 2 and the extremes at both ends.
            times.Sort();
            Console.WriteLine($"  {scene,-16} median {times[2]:F2}  (fastest {times[0]:F2}, slowest {times[^1]:F2})");
        }

        Console.WriteLine("headless race with the autopilot, per track:");
        for (var level = 1; level <= Tracks; level++)
        {
            for (var n = 0; n < races; n++)
            {
                // The seed stays 1, so repeats with --races show how speed varies over the same
                // set-up.
                var run = new RaceRun(level, seed: 1);
                run.RunToPlayerFinish();
                Console.WriteLine($"  level {level}: {(run.PlayerFinished ? "finished" : "NOT finished")} in {run.RaceSeconds:F1} race s, " +
                    $"{run.RaceSeconds / run.WallSeconds:F0} race s per wall s, " +
                    $"{run.FrameBytes.Sum() / (double)Math.Max(1, run.Frames) / 1024:F1} KB allocated per frame, " +
                    $"position {run.PlayerPosition}");
            }
        }
    }

    private static void Speed()
    {
        Console.WriteLine("headless race speed (race s per wall s, best of 3 after eight warm-up races; player on the autopilot + 5 AI):");
        // The runtime keeps improving hot code for several races (tiered compilation): race every track twice
        // before measuring.
        for (var k = 0; k < 2 * Tracks; k++)
        {
            // k runs from 0 to 7, giving levels 1, 2, 3, 4, 1, 2, 3, 4; the results are thrown
            // away.
            new RaceRun(1 + (k % Tracks), seed: 1).RunToPlayerFinish();
        }
        var all = 0.0;
        var wall = 0.0;
        for (var level = 1; level <= Tracks; level++)
        {
            // Best of three: on a shared machine the other processes only ever make a race slower.
            RaceRun? run = null;
            for (var k = 0; k < 3; k++)
            {
                var r = new RaceRun(level, seed: 1);
                r.RunToPlayerFinish();
                if (run is null || r.WallSeconds < run.WallSeconds)
                {
                    run = r;
                }
            }
            // The first of the three races always fills run, so it is not null here. Summing
            // seconds and dividing at the end weighs each track by its length, unlike a mean of
            // the four ratios.
            all += run!.RaceSeconds;
            wall += run.WallSeconds;
            // For example, 7200 frames are 120 race s; in 0.06 wall s that is 2000x and about 8.3
            // us a frame.
            Console.WriteLine($"  {SceneNames.TrackOfLevel(level),-14} {run.RaceSeconds,6:F1} race s in {run.WallSeconds * 1000,7:F0} ms: " +
                $"{run.RaceSeconds / run.WallSeconds,6:F0}x  ({run.WallSeconds * 1e6 / run.Frames:F0} us a frame)");
        }
        Console.WriteLine($"  all tracks: {all / wall:F0}x");
    }

    private static void Allocations()
    {
        Console.WriteLine("allocations per frame in a race (from 10 s into the race to the player's finish, after a warm-up race on the track):");
        // One sampler serves all tracks, so the type list at the end adds up the measured races of
        // all four. It records only between Start and Stop, which keeps the warm-up races out.
        using var sampler = new AllocationSampler();
        for (var level = 1; level <= Tracks; level++)
        {
            new RaceRun(level, seed: 1).RunToPlayerFinish();
            var run = new RaceRun(level, seed: 1);
            sampler.Start();
            run.RunToPlayerFinish();
            sampler.Stop();
            // The last frame builds the results screen: a scene load, not a race frame.
            var frames = run.FrameBytes.Skip(600).SkipLast(1).ToList();
            // Skipping 600 frames (10 s at 60 a second) and the last one leaves nothing when a
            // race has 601 frames or fewer; the averages and indexing below need at least one.
            if (frames.Count == 0)
            {
                continue;
            }
            // Sorted for the median and maximum; with an even count, Count / 2 picks the upper of
            // the two middle values.
            var sorted = frames.Order().ToList();
            Console.WriteLine($"  {SceneNames.TrackOfLevel(level),-14} mean {frames.Average(),6:F0} B a frame, median {sorted[sorted.Count / 2],5} B, " +
                $"max {sorted[^1],6} B; {frames.Count(b => b > 0)} of {frames.Count} frames allocate");
        }
        Console.WriteLine("  most allocated types over those races (sampled, about one tick per 100 KB):");
        foreach (var (type, bytes) in sampler.Top(12))
        {
            Console.WriteLine($"    {bytes / 1024.0,9:F0} KB  {type}");
        }
    }

    private static void Memory()
    {
        // These figures describe this process alone, not the workers. GetTotalMemory(false) does
        // not force a collection, so the heap figure can include garbage, and the committed size
        // is the one recorded at the latest collection.
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB; " +
            $"managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB, " +
            $"committed {info.TotalCommittedBytes / (1024.0 * 1024.0):F0} MB");
    }
}
