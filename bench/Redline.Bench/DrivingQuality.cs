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
            var wall = new List<float>();
            var auto = new List<float>();
            var places = new List<int>();
            var botTimes = new List<float>();
            var spreads = new List<double>();
            int swaps = 0, resets = 0, autoWins = 0, botWins = 0, dnf = 0;
            for (var seed = 1; seed <= races; seed++)
            {
                var w = new RaceRun(level, seed, BotStyle.WallRider, autopilotShare: null);
                w.RunUntilAllFinish(LimitSeconds);
                wall.Add(TimeOrLimit(w, ref dnf));

                var a = new RaceRun(level, seed, bot: null, autopilotShare: 1f);
                a.RunUntilAllFinish(LimitSeconds);
                auto.Add(TimeOrLimit(a, ref dnf));
                autoWins += a.PlayerPlace() == 1 ? 1 : 0;
                var finishes = Enumerable.Range(0, 6).Select(a.FinishTime).Where(t => !float.IsNaN(t)).ToList();
                if (finishes.Count >= 2)
                {
                    spreads.Add((finishes.Max() - finishes.Min()) / finishes.Min() * 100);
                }
                swaps += a.RivalSwaps;
                resets += a.Resets;

                var b = new RaceRun(level, seed, BotStyle.Careful, autopilotShare: null);
                b.RunUntilAllFinish(LimitSeconds);
                places.Add(b.PlayerPlace());
                var botDnf = 0;
                botTimes.Add(TimeOrLimit(b, ref botDnf));
                botWins += b.PlayerPlace() == 1 ? 1 : 0;
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv,
                $"driving {track} wallrider={wall.Average():F1} autopilot={auto.Average():F1} bot={places.Average():F2} " +
                $"spread={spreads.DefaultIfEmpty(0).Average():F1} swaps={swaps / (double)races:F1} resets={resets / (double)races:F2}"));
            Console.WriteLine(string.Create(inv,
                $"  level {level}: autopilot at the opponents' skill won {autoWins}/{races}; keyboard bot won {botWins}/{races} " +
                $"in {botTimes.Average():F1} s on average, " +
                $"places {string.Join(' ', places)}; spread {spreads.DefaultIfEmpty(0).Min():F1}-{spreads.DefaultIfEmpty(0).Max():F1} %; " +
                $"player's car did not finish in {dnf} races (counted as {LimitSeconds:F0} s)"));
        }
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
