/*
 * Drives cars built by CarFactory round a TestCircuit and checks what their VehicleController
 * makes of held keys, stored settings and the countdown. A test creates its cars in the callback
 * given to TestCircuit, holds keys or fits a FixedDriver, then steps the world frame by frame and
 * reads the controller and the transform. Driving runs inside TestCircuit.WithGo: with false the
 * controller drops gas and brake, with true it obeys them. At yaw 0 a car faces +Z, and 60 frames
 * make one second.
 */
using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;
using Redline.Tests;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Vehicles;

public sealed class VehicleControllerTests(ITestOutputHelper output)
{
    private static SceneObject Player(Scene scene, CarSpec carSpec, Vector3 pos, float yaw) =>
        CarFactory.CreatePlayerCar(scene, carSpec, carSpec.Number, pos, yaw, TestCircuit.Centre, TestCircuit.Centre, autopilot: false);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Full_throttle_reaches_100_near_the_cars_time_and_tops_out_at_its_top_speed(int number)
    {
        var carSpec = CarCatalog.BuiltIn().Player(number);
        // The callback sets this while TestCircuit is being constructed, so it can be used
        // straight after.
        SceneObject car = null!;
        var world = new TestCircuit((s, _) => car = Player(s, carSpec, Vector3.Zero, 0), walls: false);
        var vc = car.GetBehaviour<VehicleController>()!;
        world.Runtime.Input.SetKeyHeld(Key.Up, true);
        TestCircuit.WithGo(true, () =>
        {
            // NaN means 100 km/h is not reached yet, and lets only the first such frame set the
            // time. If it stays NaN, the range check below fails.
            var t100 = float.NaN;
            var gear = vc.Gear;
            var rpm = vc.EngineRpm;
            var drops = 0;
            for (var f = 1; f <= 45 * 60; f++)
            {
                world.Step();
                if (float.IsNaN(t100) && vc.SpeedKmh >= 100)
                {
                    t100 = f * TestCircuit.Frame;
                }
                // gear and rpm still hold the previous frame's values here, so this is true only
                // in the frame of a change up by one.
                if (vc.Gear == gear + 1)
                {
                    // Each change up drops the engine speed, and the engine sound with it.
                    drops += vc.EngineRpm < rpm - 0.1f ? 1 : 0;
                }
                (gear, rpm) = (vc.Gear, vc.EngineRpm);
            }
            Assert.Equal(vc.Physics.Tuning.Gears, vc.Gear);
            // Going from first to fifth takes four changes up, and each has to lower the revs. A
            // change that leaves them as high makes the count fall short.
            Assert.Equal(vc.Gear - 1, drops);
            output.WriteLine($"car {number}: 0-100 in {t100:0.00} s (listed {carSpec.ZeroToHundred}), after 45 s {vc.SpeedKmh:0.0} km/h (top {carSpec.TopSpeedKmh})");
            // A listed 5.0 s accepts 4.5 to 5.6 s here, and a listed 200 km/h accepts 190 to 201
            // on the next line.
            Assert.InRange(t100, carSpec.ZeroToHundred * 0.9f, carSpec.ZeroToHundred * 1.12f);
            Assert.InRange(vc.SpeedKmh, carSpec.TopSpeedKmh * 0.95f, carSpec.TopSpeedKmh * 1.005f);
            Assert.InRange(MathF.Abs(car.Transform.Position.X), 0, 0.5f);
        });
    }

    [Fact]
    public void Brakes_stop_the_car_and_held_brakes_then_reverse_it()
    {
        var carSpec = CarCatalog.BuiltIn().Player(1);
        SceneObject car = null!;
        var world = new TestCircuit((s, _) => car = Player(s, carSpec, Vector3.Zero, 0), walls: false);
        var vc = car.GetBehaviour<VehicleController>()!;
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            input.SetKeyHeld(Key.Up, true);
            FrameWait.Until(() => vc.SpeedKmh >= 100, () => world.Step(), 30, "the car reaching 100 km/h");
            input.SetKeyHeld(Key.Up, false);
            input.SetKeyHeld(Key.Down, true);
            var from = car.Transform.Position.Z;
            // Waits for nearly stopped rather than for zero, because the held brake key goes on to
            // drive the car backwards.
            var frames = FrameWait.Until(() => vc.Speed <= 0.7f, () => world.Step(), 10, "the car braking to a stop");
            var distance = car.Transform.Position.Z - from;
            output.WriteLine($"100-0 in {distance:0.0} m, {frames / 60f:0.00} s");
            // 100 km/h is 27.8 m/s, so by v²/2d these limits mean an average braking of about 15.4
            // m/s² (25 m) down to 8.6 m/s² (45 m).
            Assert.InRange(distance, 25f, 45f);
            world.Step(240);
            Assert.InRange(vc.Speed, -9.5f, -5f);
            Assert.True(car.Transform.Position.Z < from + distance, "the car backs up");
        });
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(70f)]
    public void A_car_at_top_speed_never_passes_through_a_wall(float angleDegrees)
    {
        var carSpec = CarCatalog.BuiltIn().Player(6);
        SceneObject car = null!;
        var world = new TestCircuit((s, _) =>
        {
            // A thin wall across the road 30 m ahead.
            s.Create("Wall").AddCollider(Collider.Polyline([new Vector2(-200, 30), new Vector2(200, 30)], closed: false));
            car = Player(s, carSpec, Vector3.Zero, angleDegrees * MathF.PI / 180f);
        }, walls: false);
        var body = car.Body!;
        var yaw = car.Transform.Yaw;
        // 62 m/s is just over 1 m a frame, enough to step across a wall with no thickness between
        // two frames. At 70 degrees only about 21 m/s of it points at the wall, which makes a
        // glancing hit.
        body.Velocity = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * 62f;
        world.Runtime.Input.SetKeyHeld(Key.Up, true);
        TestCircuit.WithGo(true, () =>
        {
            var hits = 0;
            for (var f = 0; f < 240; f++)
            {
                world.Step();
                // Checked after each step, so a car that went through and came back is caught too.
                // The limit, z = 29.1, leaves room for the body between the car's position and the
                // wall.
                Assert.True(car.Transform.Position.Z < 30f - 0.9f, $"frame {f}: the car is at z = {car.Transform.Position.Z:0.00}, beyond the wall");
                hits += car.GetBehaviour<VehicleController>()!.LastHitSpeed > 0 ? 1 : 0;
            }
            Assert.True(hits > 0, "the hit was reported");
        });
    }

    /// <summary>
    /// Stored 0, 1 and 2 select tilt, wheel and buttons, while 7 and -1 keep the flags the scene
    /// has set. With null nothing is stored and both flags begin false, yet the car ends on tilt,
    /// so a missing key acts like 0.
    /// </summary>
    [Theory]
    [InlineData(0, true, false, SteeringScheme.Tilt)]
    [InlineData(1, false, true, SteeringScheme.Wheel)]
    [InlineData(2, false, false, SteeringScheme.Buttons)]
    [InlineData(7, false, true, SteeringScheme.Wheel)]
    [InlineData(-1, true, false, SteeringScheme.Tilt)]
    [InlineData(null, true, false, SteeringScheme.Tilt)]
    public void The_stored_control_scheme_sets_the_steering_source_at_start(int? controls, bool tilt, bool wheel, SteeringScheme scheme)
    {
        var store = new MemorySettingsStore();
        if (controls is { } c)
        {
            store.SetInt(Keys.Controls, c);
        }
        VehicleController vc = null!;
        var world = new TestCircuit((s, _) =>
        {
            var car = Player(s, CarCatalog.BuiltIn().Player(1), Vector3.Zero, 0);
            vc = car.GetBehaviour<VehicleController>()!;
            // The scene's own scheme, which only an unknown value (7, -1) leaves in place: wheel for 7, tilt for -1.
            vc.tiltSteering = controls == -1;
            vc.wheelSteering = controls == 7;
        }, store, walls: false);
        world.Step();
        Assert.Equal((tilt, wheel, scheme), (vc.tiltSteering, vc.wheelSteering, vc.Scheme));

        // The key is read only when the car starts.
        store.SetInt(Keys.Controls, 0);
        // A second read of the key would now turn the wheel and buttons rows to tilt.
        world.Step(3);
        Assert.Equal(scheme, vc.Scheme);
    }

    [Fact]
    public void During_the_countdown_gas_and_brake_are_released_every_frame_and_the_cars_stay_on_the_grid()
    {
        VehicleController bare = null!;
        var world = new TestCircuit((s, w) =>
        {
            var carSpec = CarCatalog.BuiltIn();
            var (p0, y0) = TestCircuit.Grid(0);
            // The player goes in first: the checks at the end take world.Cars[0] as the player and
            // the rest as opponents.
            w.Cars.Add(Player(s, carSpec.Player(1), p0, y0));
            for (var i = 1; i <= 4; i++)
            {
                var (p, y) = TestCircuit.Grid(i);
                w.Cars.Add(CarFactory.CreateOpponent(s, carSpec.Opponent(i), i, p, y, TestCircuit.Centre, TestCircuit.Centre, 1f));
            }
            // A driver with its foot down on both pedals from the first step.
            var (p5, y5) = TestCircuit.Grid(5);
            var last = CarFactory.CreateOpponent(s, carSpec.Opponent(5), 5, p5, y5, TestCircuit.Centre, TestCircuit.Centre, 1f);
            bare = last.GetBehaviour<VehicleController>()!;
            bare.Driver = new FixedDriver(new CarInput(0, 1, 1, false, false));
            w.Cars.Add(last);
        }, walls: true);
        // ToArray fixes the positions now; a lazy query would read them again after the cars had
        // been stepped.
        var starts = world.Cars.Select(c => c.Transform.Position).ToArray();
        var input = world.Runtime.Input;
        // This key stays held through both phases, so the player's car must sit still before the
        // go and pull away after it without a new press.
        input.SetKeyHeld(Key.Up, true);
        TestCircuit.WithGo(false, () =>
        {
            for (var f = 0; f < 180; f++)
            {
                world.Step();
                // RequestedInput keeps what the driver asked for and LastInput what was let
                // through, so the pair shows the pedals being blocked, not left unpressed.
                Assert.Equal((0f, 0f), (bare.LastInput.Throttle, bare.LastInput.Brake));
                Assert.Equal((1f, 1f), (bare.RequestedInput.Throttle, bare.RequestedInput.Brake));
            }
        });
        for (var i = 0; i < starts.Length; i++)
        {
            Assert.True(Vector3.Distance(starts[i], world.Cars[i].Transform.Position) < 0.05f, $"{world.Cars[i].Name} crept off the grid");
        }

        TestCircuit.WithGo(true, () =>
        {
            bare.Driver = new FixedDriver(new CarInput(0, 1, 0, false, false));
            for (var f = 0; f < 120; f++)
            {
                world.Step();
                Assert.Equal(1f, bare.Gas);
            }
        });
        var player = world.Cars[0].GetBehaviour<VehicleController>()!;
        Assert.True(player.SpeedKmh > 25, $"the player's car answers the accelerator after the go ({player.SpeedKmh:0} km/h)");
        Assert.True(world.Cars.Skip(1).All(c => c.GetBehaviour<VehicleController>()!.Speed > 3), "every car drives off after the go");
    }

    [Fact]
    public void Cornering_holds_the_road_and_the_handbrake_slides()
    {
        var carSpec = CarCatalog.BuiltIn().Player(2);
        SceneObject car = null!;
        var world = new TestCircuit((s, _) => car = Player(s, carSpec, Vector3.Zero, 0), walls: false);
        var vc = car.GetBehaviour<VehicleController>()!;
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            input.SetKeyHeld(Key.Up, true);
            FrameWait.Until(() => vc.SpeedKmh >= 90, () => world.Step(), 30, "the car reaching 90 km/h");
            input.SetKeyHeld(Key.Up, false);
            input.SetKeyHeld(Key.Right, true);
            var maxSlip = 0f;
            var yaw0 = car.Transform.Yaw;
            for (var f = 0; f < 60; f++)
            {
                world.Step();
                maxSlip = MathF.Max(maxSlip, vc.Slip);
            }
            // Wrapping keeps the difference right if the yaw crosses half a turn. Steering right
            // lowers the yaw; -0.25 rad is about 14 degrees.
            var turned = ChaseCamera.WrapAngle(car.Transform.Yaw - yaw0);
            output.WriteLine($"full lock at 90 km/h for 1 s: turned {turned * 180 / MathF.PI:0} deg, slip {maxSlip:0.0} m/s");
            Assert.True(turned < -0.25f, "steering right turns the car to its right");
            Assert.True(maxSlip < 4f, $"the tyres hold ({maxSlip:0.0} m/s sideways)");

            // The right key is still held, so the handbrake is the only change, and the peak slip
            // of the plain corner is what the slide must beat.
            input.SetKeyHeld(Key.Space, true);
            var slid = 0f;
            for (var f = 0; f < 40; f++)
            {
                world.Step();
                slid = MathF.Max(slid, vc.Slip);
            }
            output.WriteLine($"handbrake slide: {slid:0.0} m/s");
            Assert.True(slid > maxSlip + 1f, "the handbrake lets the tail slide");
        });
    }

    /// <summary>
    /// Returns the same input on each call, whatever the car or step, so a test can hold both
    /// pedals down together.
    /// </summary>
    private sealed class FixedDriver(CarInput input) : ICarDriver
    {
        public CarInput Drive(VehicleController car, float step) => input;
    }
}
