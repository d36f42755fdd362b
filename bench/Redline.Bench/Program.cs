using System.Diagnostics;
using Redline.Game;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Bench;

/// <summary>
/// Headless figures for docs/performance.md: start-up to the first frame, scene load times, a race per track
/// with the autopilot (race seconds per wall second), allocations per frame, peak memory.
/// Run: dotnet run -c Release --project bench/Redline.Bench [-- --races N]
/// </summary>
public static class Program
{
    private const float Frame = 1f / 60f;

    public static int Main(string[] args)
    {
        var races = 1;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--races" && int.TryParse(args[i + 1], out var r) && r > 0)
            {
                races = r;
            }
        }

        var sw = Stopwatch.StartNew();
        var app = NewApp(out _);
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
            Console.WriteLine($"  {scene,-16} median {times[2]:F2}  (first {times[0]:F2} .. max {times[^1]:F2})");
        }

        Console.WriteLine("headless race with the autopilot, per track:");
        for (var level = 1; level <= 4; level++)
        {
            for (var n = 0; n < races; n++)
            {
                RaceOnce(level);
            }
        }

        Console.WriteLine($"peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0):F0} MB");
        return 0;
    }

    private static GameApp NewApp(out MemorySettingsStore store)
    {
        store = new MemorySettingsStore();
        var log = new GameLog();
        return new GameApp(store, new GameOptions { Autopilot = true, Headless = true, AdsMode = "never" }, new GameConfig(), log);
    }

    private static void RaceOnce(int level)
    {
        var app = NewApp(out var store);
        store.SetInt(Keys.SelectedPlayerCar, 1);
        store.SetInt(Keys.LevelNumer, level);
        app.Boot(SceneNames.TrackOfLevel(level)!);
        app.Frame(Frame);
        var frames = 0;
        var sw = Stopwatch.StartNew();
        var alloc0 = GC.GetAllocatedBytesForCurrentThread();
        while (app.Runtime.Scenes.CurrentName != SceneNames.GameOver && frames < 60 * 60 * 5)
        {
            app.Frame(Frame);
            frames++;
        }
        var wall = sw.Elapsed.TotalSeconds;
        var alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        var finished = app.Runtime.Scenes.CurrentName == SceneNames.GameOver;
        Console.WriteLine($"  level {level}: {(finished ? "finished" : "NOT finished")} in {frames * Frame:F1} race s, " +
            $"{frames * Frame / wall:F0} race s per wall s, {alloc / (double)Math.Max(1, frames) / 1024:F1} KB allocated per frame, " +
            $"position {store.GetInt(Keys.PlayerPosition)}");
    }
}
