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
/// Options (any mix; each adds its part after the default figures unless --only is given):
///   --races N       autopilot races per track in the default part (default 1)
///   --speed         headless race speed: after eight warm-up races, the best of three two-lap races per track
///                   of the player's car on the autopilot and five AI opponents, in simulated race seconds per
///                   wall second.
///                   The game runs on one thread; pin the process for a one-core figure:
///                   taskset -c 0 dotnet run -c Release --project bench/Redline.Bench -- --only --speed
///   --alloc         managed bytes allocated per frame in a race after warm-up (10 s into the race to the
///                   player's finish, without the frame that builds the results), with the allocated types the
///                   runtime's allocation ticks name most (the sampled races include that results build)
///   --ai [N]        AI quality: N seeded races per track (default 20, seeds 1 … N), every car racing until all
///                   six have finished; a table per track of finishers, stuck spells, position changes,
///                   spread of finish times and mean lap time. The races share out over worker processes.
///   --jobs N        worker processes for --ai (default: one per logical core)
///   --parallel [LIST]  races a minute with 1, 4 and every core busy (or the comma-separated process counts of
///                   LIST): each worker process races eight two-lap races (two per track) to the player's finish
///   --memory        peak working set and managed heap after the parts that ran
///   --all           --speed --alloc --ai --memory
///   --only          skip the default part
/// </summary>
public static class Program
{
    private const float Frame = RaceRun.Frame;
    private const int Tracks = 4;

    public static int Main(string[] args)
    {
        if (args.Length == 4 && args[0] == "--ai-worker")
        {
            AiQuality.Work(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture));
            return 0;
        }
        if (args.Length == 3 && args[0] == "--race-worker")
        {
            Throughput.Work(int.Parse(args[1], CultureInfo.InvariantCulture), int.Parse(args[2], CultureInfo.InvariantCulture));
            return 0;
        }
        var races = 1;
        var aiRaces = 0;
        var jobs = Environment.ProcessorCount;
        List<int>? parallel = null;
        bool speed = false, alloc = false, memory = false, only = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--races" when i + 1 < args.Length && int.TryParse(args[i + 1], out var r) && r > 0:
                    races = r;
                    i++;
                    break;
                case "--speed":
                    speed = true;
                    break;
                case "--alloc":
                    alloc = true;
                    break;
                case "--memory":
                    memory = true;
                    break;
                case "--only":
                    only = true;
                    break;
                case "--ai":
                    aiRaces = 20;
                    if (i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0)
                    {
                        aiRaces = n;
                        i++;
                    }
                    break;
                case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var j) && j > 0:
                    jobs = j;
                    i++;
                    break;
                case "--parallel":
                    parallel = [1, Math.Min(4, Environment.ProcessorCount), Environment.ProcessorCount];
                    if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        var counts = args[i + 1].Split(',').Select(c => int.TryParse(c, out var v) ? v : 0).ToList();
                        if (counts.Count == 0 || counts.Exists(c => c <= 0))
                        {
                            Console.Error.WriteLine($"--parallel wants process counts like 1,4,15, not \"{args[i + 1]}\"");
                            return 2;
                        }
                        parallel = counts;
                        i++;
                    }
                    break;
                case "--all":
                    speed = alloc = memory = true;
                    aiRaces = aiRaces > 0 ? aiRaces : 20;
                    break;
                default:
                    Console.Error.WriteLine($"unknown option \"{args[i]}\"; see the header of bench/Redline.Bench/Program.cs");
                    return 2;
            }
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
            AiQuality.Run(aiRaces, jobs);
        }
        if (parallel is not null)
        {
            Throughput.Run(parallel);
        }
        if (memory || !only)
        {
            Memory();
        }
        return 0;
    }

    private static void Defaults(int races)
    {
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
                app.Runtime.Scenes.Load(scene);
                app.Frame(Frame);
                times.Add(t.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"  {scene,-16} median {times[2]:F2}  (fastest {times[0]:F2}, slowest {times[^1]:F2})");
        }

        Console.WriteLine("headless race with the autopilot, per track:");
        for (var level = 1; level <= Tracks; level++)
        {
            for (var n = 0; n < races; n++)
            {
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
            all += run!.RaceSeconds;
            wall += run.WallSeconds;
            Console.WriteLine($"  {SceneNames.TrackOfLevel(level),-14} {run.RaceSeconds,6:F1} race s in {run.WallSeconds * 1000,7:F0} ms: " +
                $"{run.RaceSeconds / run.WallSeconds,6:F0}x  ({run.WallSeconds * 1e6 / run.Frames:F0} us a frame)");
        }
        Console.WriteLine($"  all tracks: {all / wall:F0}x");
    }

    private static void Allocations()
    {
        Console.WriteLine("allocations per frame in a race (from 10 s into the race to the player's finish, after a warm-up race on the track):");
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
            if (frames.Count == 0)
            {
                continue;
            }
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
        var info = GC.GetGCMemoryInfo();
        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB; " +
            $"managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MB, " +
            $"committed {info.TotalCommittedBytes / (1024.0 * 1024.0):F0} MB");
    }
}
