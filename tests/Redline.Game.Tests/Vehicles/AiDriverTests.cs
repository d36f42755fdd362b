/*
 * Drives AI cars round a small test circuit and judges them by progress, lap times, stops and wall
 * hits. Field sets up a grid of five opponents and the player's car, and Drive steps that world
 * while it records stops and laps. The other tests place a single opponent by hand, to see how it
 * recovers from a bad start, brakes for a wall or laps at a given skill. Cars are created in the
 * callback given to TestCircuit, and the driving runs inside WithGo, because cars held at the
 * countdown would not move.
 */
using System.Numerics;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;
using Redline.Tests;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Vehicles;

public sealed class AiDriverTests(ITestOutputHelper output)
{
    private static readonly CarCatalog Catalog = CarCatalog.BuiltIn();

    /// <summary>Five opponents at a level's skills on the grid, and the player's car in the last slot.</summary>
    private static TestCircuit Field(int level, bool autopilot, TrackPath? path = null)
    {
        // The same path serves as both lines handed to each car and as the circuit itself, so cars
        // and world measure distance along one curve.
        var line = path ?? TestCircuit.Centre;
        return new TestCircuit((s, w) =>
        {
            for (var i = 1; i <= 5; i++)
            {
                // Opponents are numbered from 1 but grid slots from 0, so opponents 1 to 5 fill
                // slots 0 to 4 and the player gets slot 5. The player is added last, and callers
                // rely on that when they read Cars[^1].
                var (p, y) = TestCircuit.Grid(line, i - 1);
                w.Cars.Add(CarFactory.CreateOpponent(s, Catalog.Opponent(i), i, p, y, line, line, AiDriver.SkillForLevel(level, i), seed: 7));
            }
            var (pp, py) = TestCircuit.Grid(line, 5);
            w.Cars.Add(CarFactory.CreatePlayerCar(s, Catalog.Player(1), 1, pp, py, line, line, autopilot));
        }, path: line);
    }

    /// <summary>Drive for some frames; return each car's longest spell under 1 m/s and its lap times.</summary>
    private static (float[] Stuck, List<float>[] Laps) Drive(TestCircuit world, int frames)
    {
        var n = world.Cars.Count;
        var stuck = new float[n];
        var spell = new float[n];
        var laps = Enumerable.Range(0, n).Select(_ => new List<float>()).ToArray();
        var lastLap = new float[n];
        var drivers = world.Cars.Select(c => c.GetBehaviour<AiDriver>()!).ToArray();
        var cars = world.Cars.Select(c => c.GetBehaviour<VehicleController>()!).ToArray();
        var length = world.Path.Length;
        for (var f = 1; f <= frames; f++)
        {
            world.Step();
            var t = f * TestCircuit.Frame;
            for (var i = 0; i < n; i++)
            {
                // A spell grows by one frame while the car is slower than 1 m/s in either
                // direction and drops to zero once it is faster; stuck keeps the longest one. The
                // standing start counts too.
                spell[i] = MathF.Abs(cars[i].Speed) < 1f ? spell[i] + TestCircuit.Frame : 0;
                stuck[i] = MathF.Max(stuck[i], spell[i]);
                // The grid lies behind the start line: the first lap starts at the first crossing.
                if (drivers[i].Progress > laps[i].Count * length)
                {
                    // The number of entries doubles as the next lap to wait for. With none the
                    // threshold is 0, the first crossing of the line; with one it is a full
                    // length, and so on. Entry 0 is thus the time from the grid to the line, and
                    // real laps start at entry 1.
                    laps[i].Add(t - lastLap[i]);
                    lastLap[i] = t;
                }
            }
        }
        return (stuck, laps);
    }

    [Theory]
    [InlineData("rounded rectangle", 25f, 40f)]
    // On the hairpins the drivers lift where they would otherwise run wide into the wall at the exit.
    [InlineData("hairpins", 15f, 33f)]
    public void Six_ai_cars_lap_the_circuit_from_the_grid_without_getting_stuck(string circuit, float fastest, float slowest)
    {
        // Only the exact text "hairpins" picks the other path; any other name gives null, which
        // Field turns into the default circuit.
        var world = Field(level: 3, autopilot: true, circuit == "hairpins" ? TestCircuit.Hairpins : null);
        TestCircuit.WithGo(true, () =>
        {
            // This is 90 seconds at 60 steps a second. Two laps at the slowest time allowed, 40 s,
            // take 80 of them, which leaves about 10 s for the run to the line.
            var (stuck, laps) = Drive(world, 90 * 60);
            // Results are printed in a loop of their own, so the figures for all six cars are in
            // the output even if the first car fails a check below.
            for (var i = 0; i < world.Cars.Count; i++)
            {
                var d = world.Cars[i].GetBehaviour<AiDriver>()!;
                output.WriteLine($"{world.Cars[i].Name}: laps {string.Join(", ", laps[i].Select(l => l.ToString("0.0")))} s, longest stop {stuck[i]:0.0} s, unsticks {d.Unsticks}, rescues {d.Rescues}");
            }
            for (var i = 0; i < world.Cars.Count; i++)
            {
                Assert.True(stuck[i] < 5f, $"{world.Cars[i].Name} stood still for {stuck[i]:0.0} s");
                // The first entry is the run from the grid to the line.
                Assert.True(laps[i].Count >= 3, $"{world.Cars[i].Name} completed {laps[i].Count - 1} laps");
                Assert.All(laps[i].Skip(1), l => Assert.InRange(l, fastest, slowest));
                Assert.Equal(0, world.Cars[i].GetBehaviour<AiDriver>()!.Rescues);
            }
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void A_car_facing_a_wall_or_the_wrong_way_gets_going_again_round_the_track(float turnDegrees)
    {
        // On the first straight, close to the outer wall, turned away from the driving direction.
        var (pos, yaw) = TestCircuit.At(60f, offset: 5.5f);
        // Yaw grows to the left, so the minus sign turns the car right, towards the wall it stands
        // next to. 90 gives a quarter turn to face that wall, and 180 points it back down the
        // straight.
        var turn = -turnDegrees * MathF.PI / 180f;
        SceneObject car = null!;
        var world = new TestCircuit((s, _) =>
            car = CarFactory.CreateOpponent(s, Catalog.Opponent(2), 2, pos, yaw + turn, TestCircuit.Centre, TestCircuit.Centre, 0.8f));
        var ai = car.GetBehaviour<AiDriver>()!;
        TestCircuit.WithGo(true, () =>
        {
            var wrongWay = 0f;
            for (var f = 0; f < 12 * 60; f++)
            {
                world.Step();
                // The running value can fall back once the car has turned round, so the peak is
                // kept.
                wrongWay = MathF.Max(wrongWay, ai.WrongWayTime);
            }
            var (_, t, _) = TestCircuit.Centre.Sample(ai.LineDistance);
            var fwd = car.Transform.Forward;
            output.WriteLine($"turned {turnDegrees}: progress {ai.Progress - 60f:0} m, wrong way for {wrongWay:0.0} s, unsticks {ai.Unsticks}");
            // The car starts 60 m along the path, so 60 is taken off: progress has to pass 160 m
            // within the 12 seconds.
            Assert.True(ai.Progress - 60f > 100f, $"the car drove on ({ai.Progress - 60f:0} m)");
            // Both vectors have unit length, so a dot product above 0.7 means the nose is within
            // about 45 degrees of the path's direction.
            Assert.True(Vector2.Dot(new Vector2(fwd.X, fwd.Z), t) > 0.7f, "it faces the driving direction");
            Assert.True(wrongWay < 4f, $"it drove the wrong way for {wrongWay:0.0} s");
        });
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-25f, false)]
    [InlineData(25f, true)]
    public void A_driver_heading_for_the_wall_lifts_and_brakes_before_it_gets_there(float outwardDegrees, bool brakes)
    {
        // At 25 m/s on the first straight, 4.5 m right of the centre of a 16 m road, turned towards the right-hand wall
        // (or straight, or towards the middle): 2.4 m of room is a quarter of a second at 10 m/s across the road.
        var (pos, _) = TestCircuit.At(60f, offset: 4.5f);
        var (_, t, _) = TestCircuit.Centre.Sample(60f);
        var a = outwardDegrees * MathF.PI / 180f;
        // (-t.Y, t.X) is the path's direction turned a quarter to the right. A positive angle
        // leans towards the near wall and a negative one towards the middle; at 25 degrees the
        // sideways speed is 25 * sin 25, about 10.6 m/s.
        var heading = (t * MathF.Cos(a)) + (new Vector2(-t.Y, t.X) * MathF.Sin(a));
        SceneObject car = null!;
        var world = new TestCircuit((s, _) =>
            car = CarFactory.CreateOpponent(s, Catalog.Opponent(2), 2, pos, MathF.Atan2(heading.X, heading.Y), TestCircuit.Centre, TestCircuit.Centre, 0.8f));
        var vc = car.GetBehaviour<VehicleController>()!;
        TestCircuit.WithGo(true, () =>
        {
            world.Step();
            // The velocity has the same heading as the nose, so the car isn't sliding sideways
            // when the driver judges the wall.
            car.Body!.Velocity = heading * 25f;
            // One step to read the speed, one to act on it.
            world.Step(2);
            output.WriteLine($"{outwardDegrees}°: gas {vc.LastInput.Throttle:0.00}, brake {vc.LastInput.Brake:0.00}");
            // Both checks work in both directions: the car heading for the wall must brake with no
            // throttle, and the other two must not brake and must still be on the gas.
            Assert.Equal(brakes, vc.LastInput.Brake > 0);
            Assert.Equal(brakes, vc.LastInput.Throttle == 0);
        });
    }

    [Fact]
    public void The_autopilot_drives_the_players_car_and_beats_a_level_one_field_from_the_back()
    {
        var world = Field(level: 1, autopilot: true);
        var player = world.Cars[^1];
        TestCircuit.WithGo(true, () =>
        {
            Drive(world, 75 * 60);
            // Progress is compared as it stands, with no allowance for grid slots, so the
            // autopilot has to make up its gap to all five cars.
            var progress = world.Cars.Select(c => c.GetBehaviour<AiDriver>()!.Progress).ToArray();
            output.WriteLine(string.Join(", ", world.Cars.Zip(progress, (c, p) => $"{c.Name} {p:0}")));
            Assert.True(progress[^1] > progress[..^1].Max(), "the autopilot leads");
        });
        Assert.True(player.GetBehaviour<VehicleController>()!.Autopilot);
    }

    [Fact]
    public void Opponents_get_faster_with_the_level()
    {
        // The outer index is the level minus one, so skills[l] holds level l + 1. Its weakest
        // opponent is compared with the strongest of the level below, which means the ranges may
        // not even touch.
        var skills = Enumerable.Range(1, 4).Select(l => Enumerable.Range(1, 5).Select(i => AiDriver.SkillForLevel(l, i)).ToArray()).ToArray();
        for (var l = 1; l < 4; l++)
        {
            Assert.True(skills[l].Min() > skills[l - 1].Max(), $"every level {l + 1} opponent is quicker than any of level {l}");
        }
        Assert.All(skills.SelectMany(s => s), s => Assert.InRange(s, 0f, 1f));

        float LapTime(float skill)
        {
            // The car starts at distance 0 and from rest, so the 1.2 laps include the launch. Both
            // runs use opponent 3 from the catalogue, which leaves skill as the only difference.
            var (p, y) = TestCircuit.At(0);
            SceneObject car = null!;
            var world = new TestCircuit((s, _) => car = CarFactory.CreateOpponent(s, Catalog.Opponent(3), 3, p, y, TestCircuit.Centre, TestCircuit.Centre, skill));
            var ai = car.GetBehaviour<AiDriver>()!;
            var frames = 0;
            TestCircuit.WithGo(true, () =>
            {
                frames = FrameWait.Until(() => ai.Progress >= TestCircuit.Centre.Length * 1.2f, () => world.Step(), 60,
                    $"the driver at skill {skill} covering 1.2 laps");
            });
            // Alone on the road, a driver of any level keeps off the walls.
            Assert.True(double.IsNegativeInfinity(car.GetBehaviour<VehicleController>()!.LastHitTime), $"the car at skill {skill} hit a wall");
            return frames / 60f;
        }
        var slow = LapTime(AiDriver.SkillForLevel(1, 3));
        var fast = LapTime(AiDriver.SkillForLevel(4, 3));
        output.WriteLine($"1.2 laps: level 1 {slow:0.0} s, level 4 {fast:0.0} s");
        // The faster run must save more than 5 percent: against 50 s it would need less than 47.5
        // s.
        Assert.True(fast < slow * 0.95f, $"level 4 ({fast:0.0} s) is clearly quicker than level 1 ({slow:0.0} s)");
    }
}
