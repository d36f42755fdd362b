using Redline.Game.Race;
using Redline.Game.State;

namespace Redline.Bench;

/// <summary>Seeded AI-only races per track (the player's car on the autopilot too), summed up in a table per track.</summary>
public static class AiQuality
{
    public static void Run(int races)
    {
        Console.WriteLine($"AI quality: {races} seeded races per track, every car racing until all six have finished:");
        for (var level = 1; level <= 4; level++)
        {
            Console.WriteLine($"  {SceneNames.TrackOfLevel(level)} (level {level} opponents)");
            Console.WriteLine("    seed  finished  stuck  swaps  winner s  last s  spread s  mean lap s");
            int allFinished = 0, stuckTotal = 0, swapsTotal = 0, worstStuck = 0;
            double spreadTotal = 0, lapTotal = 0;
            var lapCount = 0;
            for (var seed = 1; seed <= races; seed++)
            {
                var run = new RaceRun(level, seed);
                var done = run.RunUntilAllFinish();
                var finishes = run.Crossings
                    .Where(c => c.Count >= FinishLineController_Script.FinishingCrossing)
                    .Select(c => c[FinishLineController_Script.FinishingCrossing - 1]).ToList();
                var laps = run.Crossings
                    .Where(c => c.Count >= FinishLineController_Script.FinishingCrossing)
                    .Select(c => (c[FinishLineController_Script.FinishingCrossing - 1] - c[0]) / 2.0).ToList();
                var stuck = run.StuckSpells.Sum();
                var winner = finishes.Count > 0 ? finishes.Min() : float.NaN;
                var last = finishes.Count > 0 ? finishes.Max() : float.NaN;
                var meanLap = laps.Count > 0 ? laps.Average() : double.NaN;
                Console.WriteLine($"    {seed,4}  {finishes.Count,5}/6  {stuck,5}  {run.PositionChanges,5}  {winner,8:F1}  {last,6:F1}  {last - winner,8:F1}  {meanLap,10:F1}");
                allFinished += done ? 1 : 0;
                stuckTotal += stuck;
                worstStuck = Math.Max(worstStuck, run.StuckSpells.Max());
                swapsTotal += run.PositionChanges;
                spreadTotal += last - winner;
                lapTotal += laps.Sum();
                lapCount += laps.Count;
            }
            Console.WriteLine($"    all six finished in {allFinished}/{races} races; stuck spells {stuckTotal / (double)races:F2} a race " +
                $"(most for one car in one race: {worstStuck}); position changes {swapsTotal / (double)races:F1} a race; " +
                $"spread {spreadTotal / races:F1} s; mean lap {lapTotal / Math.Max(1, lapCount):F1} s");
        }
    }
}
