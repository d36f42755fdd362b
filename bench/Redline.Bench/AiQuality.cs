/*
 * Runs seeded races to the last finisher and prints, per track, how the field did. Run races them
 * in this process when jobs is 1 or less; otherwise it starts workers whose Work method prints one
 * line per race, written by Result.ToLine and read back by Result.Parse. Both ways lead to one
 * list in level, then seed order, which the table code groups by level. Races fixes the numbering
 * of the races, so workers can split them without talking to each other.
 */
using System.Globalization;
using Redline.Game.Race;
using Redline.Game.State;

namespace Redline.Bench;

/// <summary>
/// Seeded AI-only races per track (the player's car on the autopilot too), summed up in a table per track. The
/// races run in worker processes, one per core unless told otherwise (class-wide race state allows one race per
/// process at a time).
/// </summary>
public static class AiQuality
{
    /// <summary>What one race gives the table.</summary>
    public sealed record Result(int Level, int Seed, int Finished, bool AllFinished, int Stuck, int WorstStuck, int Swaps,
        float Winner, float Last, double LapSum, int LapCount)
    {
        /// <summary>
        /// The field order must match Parse. The invariant culture keeps decimal commas out, and
        /// the R format brings floats and doubles back unchanged.
        /// </summary>
        public string ToLine() => string.Create(CultureInfo.InvariantCulture,
            $"airace {Level} {Seed} {Finished} {(AllFinished ? 1 : 0)} {Stuck} {WorstStuck} {Swaps} {Winner:R} {Last:R} {LapSum:R} {LapCount}");

        public static Result? Parse(string line)
        {
            var p = line.Split(' ');
            // The tag plus eleven values makes 12 parts; a line of another shape gives null, which
            // Run drops. A line that passes this test but holds a malformed number throws.
            if (p.Length != 12 || p[0] != "airace")
            {
                return null;
            }
            var c = CultureInfo.InvariantCulture;
            return new Result(int.Parse(p[1], c), int.Parse(p[2], c), int.Parse(p[3], c), p[4] == "1", int.Parse(p[5], c),
                int.Parse(p[6], c), int.Parse(p[7], c), float.Parse(p[8], c), float.Parse(p[9], c), double.Parse(p[10], c), int.Parse(p[11], c));
        }
    }

    public static Result RunOne(int level, int seed)
    {
        var run = new RaceRun(level, seed);
        var done = run.RunUntilAllFinish();
        var finished = run.Crossings.Where(c => c.Count >= FinishLineController_Script.FinishingCrossing).ToList();
        var finishes = finished.Select(c => c[FinishLineController_Script.FinishingCrossing - 1]).ToList();
        // The time from the first crossing to the finishing one is shared over two laps: crossings
        // at 5 s and 125 s give 60 s. Cars that did not finish are left out.
        var laps = finished.Select(c => (c[FinishLineController_Script.FinishingCrossing - 1] - c[0]) / 2.0).ToList();
        return new Result(level, seed, finishes.Count, done, run.StuckSpells.Sum(), run.StuckSpells.Max(), run.PositionChanges,
            finishes.Count > 0 ? finishes.Min() : float.NaN, finishes.Count > 0 ? finishes.Max() : float.NaN, laps.Sum(), laps.Count);
    }

    /// <summary>The (level, seed) pairs of a run, in table order.</summary>
    public static IEnumerable<(int Level, int Seed)> Races(int races) =>
        from level in Enumerable.Range(1, 4) from seed in Enumerable.Range(1, races) select (level, seed);

    /// <summary>Worker side: every <paramref name="jobs"/>-th race from <paramref name="index"/> on, one line each.</summary>
    public static void Work(int races, int index, int jobs)
    {
        // Indexes 0 to jobs - 1 together cover each race exactly once. With 4 jobs and 20 races,
        // worker 1 takes positions 1, 5, 9 and so on: seeds 2, 6, 10 of level 1.
        foreach (var (level, seed) in Races(races).Where((_, k) => k % jobs == index))
        {
            Console.WriteLine(RunOne(level, seed).ToLine());
        }
    }

    public static void Run(int races, int jobs)
    {
        Console.WriteLine($"AI quality: {races} seeded races per track, every car racing until all six have finished ({jobs} worker processes):");
        var started = System.Diagnostics.Stopwatch.StartNew();
        List<Result> results;
        if (jobs <= 1)
        {
            results = [.. Races(races).Select(r => RunOne(r.Level, r.Seed))];
        }
        else
        {
            var lines = Workers.Run(jobs, k => ["--ai-worker", races.ToString(CultureInfo.InvariantCulture), k.ToString(CultureInfo.InvariantCulture), jobs.ToString(CultureInfo.InvariantCulture)]);
            // Each worker reports only its own share, so sorting restores the table order that
            // GroupBy then keeps.
            results = [.. lines.Select(Result.Parse).OfType<Result>().OrderBy(r => r.Level).ThenBy(r => r.Seed)];
            if (results.Count != races * 4)
            {
                Console.WriteLine($"  only {results.Count} of {races * 4} races reported back");
            }
        }
        foreach (var group in results.GroupBy(r => r.Level))
        {
            var level = group.Key;
            Console.WriteLine($"  {SceneNames.TrackOfLevel(level)} (level {level} opponents)");
            Console.WriteLine("    seed  finished  stuck  swaps  winner s  last s  spread s  mean lap s");
            foreach (var r in group)
            {
                var meanLap = r.LapCount > 0 ? r.LapSum / r.LapCount : double.NaN;
                Console.WriteLine($"    {r.Seed,4}  {r.Finished,5}/6  {r.Stuck,5}  {r.Swaps,5}  {r.Winner,8:F1}  {r.Last,6:F1}  {r.Last - r.Winner,8:F1}  {meanLap,10:F1}");
            }
            var n = group.Count();
            // The mean lap is all lap seconds over all laps, so races weigh by their finishers:
            // 360 s over 6 and 130 s over 2 give 490 / 8 = 61.25 s, not 62.5 s.
            Console.WriteLine($"    all six finished in {group.Count(r => r.AllFinished)}/{n} races; stuck spells {group.Sum(r => r.Stuck) / (double)n:F2} a race " +
                $"(most for one car in one race: {group.Max(r => r.WorstStuck)}); position changes {group.Sum(r => r.Swaps) / (double)n:F1} a race; " +
                $"spread {group.Sum(r => r.Last - r.Winner) / n:F1} s; mean lap {group.Sum(r => r.LapSum) / Math.Max(1, group.Sum(r => r.LapCount)):F1} s");
        }
        Console.WriteLine($"  {results.Count} races in {started.Elapsed.TotalSeconds:F1} s: {results.Count / started.Elapsed.TotalMinutes:F0} races a minute");
    }
}
