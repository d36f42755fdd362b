using System.Globalization;
using Redline.Game.Automation;
using Redline.Game.State;

namespace Redline.Bench;

/// <summary>
/// What the driving rewards, per track over N seeded races (seeds 1 … N), every car racing until all six have
/// finished: the player's race time with a wall rider on the keys (full throttle, no brakes) and with the autopilot
/// at the opponents' own skill, the keyboard bot's mean place on the track's level, and among the AI-only races the
/// finish spread (winner to last as a share of the winner's time), position changes among the five opponents and
/// cars put back on the track. One line per track in a fixed form for tools, then the detail indented.
/// </summary>
public static class DrivingQuality
{
    private const float LimitSeconds = 900f;

    public static void Run(int races)
    {
        for (var level = 1; level <= 4; level++)
        {
            var track = SceneNames.TrackOfLevel(level)!.Replace(' ', '_');
            // Each seed's three races are independent (the race state is kept per thread): run seeds side by side
            // and gather the figures in seed order, so the lines are the same as one after another.
            var results = new SeedResult[races];
            Parallel.For(0, races, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) },
                i => results[i] = RaceSeed(level, i + 1));
            var wall = results.Select(r => r.Wall).ToList();
            var auto = results.Select(r => r.Auto).ToList();
            var places = results.Select(r => r.Place).ToList();
            var botTimes = results.Select(r => r.BotTime).ToList();
            var spreads = results.Where(r => !double.IsNaN(r.Spread)).Select(r => r.Spread).ToList();
            var swaps = results.Sum(r => r.Swaps);
            var resets = results.Sum(r => r.Resets);
            var autoWins = results.Count(r => r.AutoPlace == 1);
            var botWins = results.Count(r => r.Place == 1);
            var dnf = results.Sum(r => r.Dnf);
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv,
                $"driving {track} wallrider={wall.Average():F1} autopilot={auto.Average():F1} bot={places.Average():F2} " +
                $"spread={spreads.DefaultIfEmpty(0).Average():F1} swaps={swaps / (double)races:F1} resets={resets / (double)races:F2}"));
            Console.WriteLine(string.Create(inv,
                $"  level {level}: autopilot at the opponents' skill won {autoWins}/{races} (places {string.Join(' ', results.Select(r => r.AutoPlace))}); keyboard bot won {botWins}/{races} " +
                $"in {botTimes.Average():F1} s on average, " +
                $"places {string.Join(' ', places)}; spread {spreads.DefaultIfEmpty(0).Min():F1}-{spreads.DefaultIfEmpty(0).Max():F1} %; " +
                $"player's car did not finish in {dnf} races (counted as {LimitSeconds:F0} s)"));
        }
    }

    private readonly record struct SeedResult(float Wall, float Auto, int AutoPlace, double Spread, int Swaps, int Resets,
        int Place, float BotTime, int Dnf);

    private static SeedResult RaceSeed(int level, int seed)
    {
        var dnf = 0;
        var w = new RaceRun(level, seed, BotStyle.WallRider, autopilotShare: null);
        w.RunUntilAllFinish(LimitSeconds);
        var wall = TimeOrLimit(w, ref dnf);

        var a = new RaceRun(level, seed, bot: null, autopilotShare: 1f);
        a.RunUntilAllFinish(LimitSeconds);
        var auto = TimeOrLimit(a, ref dnf);
        var finishes = Enumerable.Range(0, 6).Select(a.FinishTime).Where(t => !float.IsNaN(t)).ToList();
        var spread = finishes.Count >= 2 ? (finishes.Max() - finishes.Min()) / finishes.Min() * 100 : double.NaN;

        var b = new RaceRun(level, seed, BotStyle.Careful, autopilotShare: null);
        b.RunUntilAllFinish(LimitSeconds);
        var botDnf = 0;
        var botTime = TimeOrLimit(b, ref botDnf);
        return new SeedResult(wall, auto, a.PlayerPlace(), spread, a.RivalSwaps, a.Resets, b.PlayerPlace(), botTime, dnf);
    }

    private static float TimeOrLimit(RaceRun run, ref int dnf)
    {
        var t = run.FinishTime(0);
        if (float.IsNaN(t))
        {
            dnf++;
            return LimitSeconds;
        }
        return t;
    }
}
