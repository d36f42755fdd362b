/*
 * Measures how many races finish per minute as the number of parallel workers grows, once with
 * processes and once with threads. Run starts the processes through Workers.Run and counts the
 * result lines that Work prints in each, while RunThreads counts finishes in a shared variable.
 * Both give each worker the same number of races, so total work grows with the worker count.
 */
using System.Diagnostics;
using System.Globalization;

namespace Redline.Bench;

/// <summary>Races a minute with several worker processes racing at once, each process from its start to its exit.</summary>
public static class Throughput
{
    public const int RacesPerWorker = 8;

    /// <summary>Worker side: <paramref name="count"/> races to the player's finish, the tracks in turn from <paramref name="first"/>.</summary>
    public static void Work(int count, int first)
    {
        for (var k = 0; k < count; k++)
        {
            // The level cycles through 1 to 4: with first = 2 the races run on 3, 4, 1, 2 and
            // round again, so eight races cover each track twice.
            var run = new RaceRun(1 + ((first + k) % 4), seed: 1);
            run.RunToPlayerFinish();
            Console.WriteLine(run.PlayerFinished ? "race finished" : "race NOT finished");
        }
    }

    /// <summary>The same races on threads of this one process (the race state is kept per thread).</summary>
    public static void RunThreads(IReadOnlyList<int> threadCounts)
    {
        Console.WriteLine($"races a minute, {RacesPerWorker} two-lap races per thread of one process (the threads share its compiled code; the physics library is entered by one at a time):");
        foreach (var n in threadCounts)
        {
            var finished = 0;
            var threads = new List<Thread>();
            var sw = Stopwatch.StartNew();
            for (var k = 0; k < n; k++)
            {
                // A for loop has one k for all its passes, so a lambda capturing k itself could
                // read a later value; this copy fixes each thread's starting track.
                var first = k;
                var t = new Thread(() =>
                {
                    for (var r = 0; r < RacesPerWorker; r++)
                    {
                        var run = new RaceRun(1 + ((first + r) % 4), seed: 1);
                        run.RunToPlayerFinish();
                        if (run.PlayerFinished)
                        {
                            Interlocked.Increment(ref finished);
                        }
                    }
                });
                threads.Add(t);
                t.Start();
            }
            foreach (var t in threads)
            {
                t.Join();
            }
            // Read after the last Join, so the slowest thread sets the time: 16 finishes in 0.5
            // minutes print as 30.0 s and 32 races a minute.
            var wall = sw.Elapsed.TotalMinutes;
            Console.WriteLine($"  {n,3} threads:   {finished} of {n * RacesPerWorker} races finished in {wall * 60:F1} s: {finished / wall,6:F0} races a minute");
        }
    }

    public static void Run(IReadOnlyList<int> processCounts)
    {
        Console.WriteLine($"races a minute, {RacesPerWorker} two-lap races per worker process (whole processes, start-up included):");
        foreach (var n in processCounts)
        {
            var sw = Stopwatch.StartNew();
            var lines = Workers.Run(n, k => ["--race-worker", RacesPerWorker.ToString(CultureInfo.InvariantCulture), k.ToString(CultureInfo.InvariantCulture)]);
            var wall = sw.Elapsed.TotalMinutes;
            // Must match Work's success text exactly; a worker that dies early only lowers the
            // count.
            var finished = lines.Count(l => l == "race finished");
            Console.WriteLine($"  {n,3} processes: {finished} of {n * RacesPerWorker} races finished in {wall * 60:F1} s: {finished / wall,6:F0} races a minute");
        }
    }
}
