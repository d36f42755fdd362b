using System.Diagnostics;
using Redline.Game;
using Redline.Game.Automation;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Settings;

namespace Redline.Bench;

/// <summary>
/// One headless race on a track with the player's car on the autopilot and five opponents, frame by frame,
/// with what the benchmark reads of it: wall time, managed bytes per frame, and (when asked to keep racing past
/// the player's finish) every car's crossings, stuck spells and the running order.
/// </summary>
public sealed class RaceRun
{
    public const float Frame = 1f / 60f;

    private const float StuckSpeed = 1f;
    private const float StuckSeconds = 3f;
    private const float OrderSampleSeconds = 0.25f;

    private readonly GameApp _app;
    private readonly MemorySettingsStore _store = new();

    public RaceRun(int level, int seed) : this(level, seed, bot: null, autopilotShare: null) { }

    /// <summary>
    /// A race with the player's car driven by <paramref name="bot"/> on the keys, or (no bot) by the autopilot: at
    /// its own skill, or at <paramref name="autopilotShare"/> of the opponents' skill without its speed edge.
    /// </summary>
    public RaceRun(int level, int seed, BotStyle? bot, float? autopilotShare, int car = 1)
    {
        Level = level;
        _app = new GameApp(_store, new GameOptions
        {
            Autopilot = bot is null,
            AutopilotSkill = autopilotShare,
            Headless = true,
            AdsMode = "never",
            Seed = seed,
        }, new GameConfig(), new Redline.Platform.Diagnostics.GameLog());
        _store.SetInt(Keys.SelectedPlayerCar, car);
        _store.SetInt(Keys.LevelNumer, level);
        _app.Boot(SceneNames.TrackOfLevel(level)!);
        _app.Frame(Frame);
        if (bot is { } style)
        {
            var line = TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(SceneNames.TrackOfLevel(level)!)), 2.2f);
            _bot = new KeyboardBot(line, style);
        }
        _evenSpeed = autopilotShare is not null;
    }

    private readonly KeyboardBot? _bot;
    private readonly bool _evenSpeed;

    public int Level { get; }
    public int Frames { get; private set; }
    public double WallSeconds { get; private set; }
    public double RaceSeconds => Frames * Frame;

    /// <summary>Managed bytes allocated by each frame (on this thread).</summary>
    public List<long> FrameBytes { get; } = [];

    /// <summary>Per car in race order (player first): the race clock at each crossing of the finish line.</summary>
    public List<float>[] Crossings { get; } = [.. Enumerable.Range(0, 6).Select(_ => new List<float>())];

    /// <summary>Per car: spells under 1 m/s for more than 3 s after the start, before its finish.</summary>
    public int[] StuckSpells { get; } = new int[6];

    /// <summary>Times two cars swapped places in the running order (sampled four times a second).</summary>
    public int PositionChanges { get; private set; }

    /// <summary>The same among the five opponents alone.</summary>
    public int RivalSwaps { get; private set; }

    /// <summary>Times a car was put back on the track (the reset action, by a driver or the AI).</summary>
    public int Resets => CarReset.CountAll(_app.Runtime);

    /// <summary>Finish time of the car at race position <paramref name="car"/> (0 = player), or NaN.</summary>
    public float FinishTime(int car) =>
        Crossings[car].Count >= FinishLineController_Script.FinishingCrossing ? Crossings[car][FinishLineController_Script.FinishingCrossing - 1] : float.NaN;

    /// <summary>The player's place among the six by finish time (a car that did not finish counts behind).</summary>
    public int PlayerPlace()
    {
        var mine = FinishTime(0);
        if (float.IsNaN(mine))
        {
            return 6;
        }
        var place = 1;
        for (var i = 1; i < 6; i++)
        {
            var t = FinishTime(i);
            place += !float.IsNaN(t) && t < mine ? 1 : 0;
        }
        return place;
    }

    public bool PlayerFinished => _app.Runtime.Scenes.CurrentName == SceneNames.GameOver;

    public int PlayerPosition => _store.GetInt(Keys.PlayerPosition);

    /// <summary>Race until the results open (the player's finish), or until the frame limit.</summary>
    public void RunToPlayerFinish(int maxFrames = 60 * 60 * 10)
    {
        var sw = Stopwatch.StartNew();
        while (!PlayerFinished && Frames < maxFrames)
        {
            StepMeasured();
        }
        WallSeconds = sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// Race until all six cars have crossed the line for the last time. The results screen would end the race at
    /// the player's finish, so the finish line is told the race has already ended: it still counts every car's
    /// laps and times, it only no longer opens the results.
    /// </summary>
    public bool RunUntilAllFinish(float maxRaceSeconds = 900)
    {
        KeepRacingPastPlayerFinish();
        var cars = CarsInRaceOrder();
        var slow = new float[6];
        var sampleIn = 0f;
        int[]? lastOrder = null;
        var sw = Stopwatch.StartNew();
        while (!AllFinished() && RaceSeconds < maxRaceSeconds)
        {
            StepMeasured();
            RecordCrossings();
            if (!Timer_Script.startRace)
            {
                continue;
            }
            for (var i = 0; i < 6; i++)
            {
                if (cars[i] is not { } car || Crossings[i].Count >= FinishLineController_Script.FinishingCrossing)
                {
                    continue;
                }
                if (MathF.Abs(car.Speed) < StuckSpeed)
                {
                    var before = slow[i];
                    slow[i] += Frame;
                    if (before <= StuckSeconds && slow[i] > StuckSeconds)
                    {
                        StuckSpells[i]++;
                    }
                }
                else
                {
                    slow[i] = 0;
                }
            }
            sampleIn -= Frame;
            if (sampleIn <= 0)
            {
                sampleIn = OrderSampleSeconds;
                var order = RunningOrder(cars);
                if (lastOrder is not null)
                {
                    PositionChanges += PairsSwapped(lastOrder, order);
                    RivalSwaps += PairsSwapped(lastOrder, order, firstCar: 1);
                }
                lastOrder = order;
            }
        }
        WallSeconds = sw.Elapsed.TotalSeconds;
        return AllFinished();
    }

    private void StepMeasured()
    {
        if (VehicleController.PlayerOf(_app.Runtime) is { } player)
        {
            _bot?.Drive(_app.Runtime.Input, player);
            if (_evenSpeed)
            {
                player.SpeedFactor = 1f;
            }
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        _app.Frame(Frame);
        FrameBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        Frames++;
    }

    private void KeepRacingPastPlayerFinish()
    {
        var lines = _app.Runtime.BehavioursOf<FinishLineController_Script>().ToList();
        if (lines.Count == 0)
        {
            throw new InvalidOperationException("the race scene has no finish line");
        }
        foreach (var line in lines)
        {
            line.Ended = true;
        }
    }

    private VehicleController?[] CarsInRaceOrder()
    {
        var result = new VehicleController?[6];
        foreach (var car in VehicleController.All(_app.Runtime))
        {
            var i = Array.IndexOf(Tags.RaceOrder, car.Object.Tag);
            if (i >= 0 && car.Object.ActiveInHierarchy)
            {
                result[i] = car;
            }
        }
        return result;
    }

    private static int LapCount(int car) => RaceSession.Current.Racers[car].Laps;

    private void RecordCrossings()
    {
        for (var i = 0; i < 6; i++)
        {
            while (Crossings[i].Count < LapCount(i))
            {
                Crossings[i].Add(Timer_Script.timer);
            }
        }
    }

    private bool AllFinished()
    {
        for (var i = 0; i < 6; i++)
        {
            if (Crossings[i].Count < FinishLineController_Script.FinishingCrossing)
            {
                return false;
            }
        }
        return true;
    }

    // Finished cars by their finish, then the rest by crossings and distance along the line.
    private int[] RunningOrder(VehicleController?[] cars)
    {
        var key = new double[6];
        for (var i = 0; i < 6; i++)
        {
            var c = Crossings[i];
            if (c.Count >= FinishLineController_Script.FinishingCrossing)
            {
                key[i] = 1e9 - c[FinishLineController_Script.FinishingCrossing - 1];
            }
            else
            {
                key[i] = cars[i]?.Object.GetBehaviour<AiDriver>()?.Progress ?? 0;
            }
        }
        var order = Enumerable.Range(0, 6).ToArray();
        Array.Sort(order, (a, b) => key[b].CompareTo(key[a]));
        return order;
    }

    private static int PairsSwapped(int[] before, int[] after, int firstCar = 0)
    {
        var rankBefore = new int[6];
        var rankAfter = new int[6];
        for (var r = 0; r < 6; r++)
        {
            rankBefore[before[r]] = r;
            rankAfter[after[r]] = r;
        }
        var swaps = 0;
        for (var a = firstCar; a < 6; a++)
        {
            for (var b = a + 1; b < 6; b++)
            {
                if (Math.Sign(rankBefore[a] - rankBefore[b]) != Math.Sign(rankAfter[a] - rankAfter[b]))
                {
                    swaps++;
                }
            }
        }
        return swaps;
    }
}
