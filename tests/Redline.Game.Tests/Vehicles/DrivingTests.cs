/*
 * Drives cars through whole races, a bare test circuit or the physics alone, and checks how
 * surfaces, walls, slides, slipstream, body lean and resets behave. Tests on the real track boot a
 * Harness through Race, and those that drive by hand wait for the go with AtTheGo, then use
 * OnStraight and Place to set the car in a known pose. Keys are set first and frames stepped
 * after, since a frame acts on the input it finds. The start flag, lap count and race time are
 * static, so they belong to the race that ran last.
 */
using System.Numerics;
using Redline.Game.Automation;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;
using Redline.Tests;
using Xunit.Abstractions;

namespace Redline.Game.Tests.Vehicles;

/// <summary>What the driving rewards: the road over the grass and the walls, a clean line, a caught slide; and the way back.</summary>
public sealed class DrivingTests(ITestOutputHelper output)
{
    private static Harness Race(string track, int car = 1)
    {
        var h = new Harness(new GameOptions { AdsMode = "never" });
        h.Store.SetInt(Keys.SelectedPlayerCar, car);
        // The stored level number counts from 1, so the first track in the list is stored as 1.
        // Both choices go into the store before Boot, which builds the race.
        h.Store.SetInt(Keys.LevelNumer, Array.IndexOf(SceneNames.Tracks, track) + 1);
        h.Boot(track);
        return h;
    }

    private static void UntilGo(Harness h) => FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");

    /// <summary>A race on <paramref name="track"/> at the go: the harness and the player's car.</summary>
    private static (Harness H, VehicleController Car) AtTheGo(string track)
    {
        var h = Race(track);
        UntilGo(h);
        return (h, VehicleController.PlayerOf(h.Runtime)!);
    }

    /// <summary>
    /// The centre line is smoothed before the racing line is worked out from it. The bots steer by
    /// this line.
    /// </summary>
    private static TrackPath Test1Line() =>
        TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(SceneNames.Test1)), 2.2f);

    /// <summary>
    /// Puts the car down already moving along its nose. Yaw 0 faces +z and the velocity is held as
    /// (x, z), so a yaw of π/2 gives (speed, 0). Clearing the yaw rate stops an earlier turn from
    /// carrying on in the new pose.
    /// </summary>
    private static void Place(VehicleController car, BuiltTrackPose pose, float speed)
    {
        car.Object.Body!.Teleport(pose.Position, pose.Yaw);
        car.Object.Body.Velocity = new Vector2(MathF.Sin(pose.Yaw), MathF.Cos(pose.Yaw)) * speed;
        car.Object.Body.YawRate = 0;
    }

    private readonly record struct BuiltTrackPose(Vector3 Position, float Yaw);

    /// <summary>A pose on the long opening straight of the test track, <paramref name="offset"/> metres right of the centre.</summary>
    private static BuiltTrackPose OnStraight(float offset)
    {
        var centre = TrackShape.Smooth(TrackCatalog.LoadOrDefault(SceneNames.Test1));
        var (p, t, _) = centre.Sample(30f);
        // Right is the tangent turned a quarter: heading along +z, t = (0, 1) gives (-1, 0), so
        // right is -x. A negative offset therefore lies to the left.
        var right = new Vector2(-t.Y, t.X);
        var q = p + (right * offset);
        // X comes before Y in Atan2 because yaw is measured from +z, which makes this the inverse
        // of the (sin, cos) heading used in Place.
        return new(new Vector3(q.X, 0, q.Y), MathF.Atan2(t.X, t.Y));
    }

    [Fact]
    public void Grass_holds_a_car_well_under_its_road_speed_and_throws_up_dust()
    {
        // Every call boots a race of its own, so the road run and the grass run share no car state
        // and differ only in the offset.
        float After(float offset, out int grassWheels, out bool dust)
        {
            var (h, car) = AtTheGo(SceneNames.Test1);
            h.Runtime.Input.SetKeyHeld(Key.Up, true);
            // 22 m/s is 79 km/h, the starting speed named in the output line.
            Place(car, OnStraight(offset), 22f);
            h.Seconds(4f);
            grassWheels = car.GrassWheels;
            dust = car.Object.Transform.Children.Select(t => t.Owner).Single(o => o.Name == "TyreSmoke").Particles!.Emitting;
            return car.SpeedKmh;
        }
        var hw = TrackCatalog.LoadOrDefault(SceneNames.Test1).Width / 2;
        var road = After(0, out var roadWheels, out var roadDust);
        // The offset is measured from the centre line, so half the width is added to get 3.2 m
        // past the edge, far enough for all four wheels to be on grass.
        var grass = After(hw + 3.2f, out var grassWheels, out var grassDust);
        output.WriteLine($"from 79 km/h after 4 s: road {road:0} km/h, grass {grass:0} km/h");
        Assert.Equal((0, 4), (roadWheels, grassWheels));
        Assert.True(grass < road * 0.8f, $"grass {grass:0} km/h vs road {road:0} km/h");
        Assert.True(grassDust && !roadDust, "dust flies off the grass only");
    }

    [Theory]
    [InlineData(5f, 0.7f, 0.95f)]
    [InlineData(20f, 0.4f, 0.7f)]
    [InlineData(45f, 0.1f, 0.3f)]
    [InlineData(90f, 0.1f, 0.15f)]
    public void A_wall_takes_speed_by_the_angle_of_the_hit(float degrees, float least, float most)
    {
        var a = degrees * MathF.PI / 180f;
        // Splits a 30 m/s hit into the speed into the wall and the speed along it. At 5 degrees
        // that is about 2.6 and 29.9, and most of the speed is kept; at 90 degrees nearly all of
        // it goes into the wall and at most 0.15 is kept.
        var keep = VehicleController.WallKeep(30f * MathF.Sin(a), 30f * MathF.Cos(a));
        Assert.InRange(keep, least, most);
    }

    [Fact]
    public void Full_throttle_into_the_walls_is_slower_than_braking_for_the_corners()
    {
        float Lap(BotStyle style)
        {
            var h = Race(SceneNames.Test1);
            var line = Test1Line();
            var bot = new KeyboardBot(line, style);
            // Leaving the track scene is what ends the wait. The check after it makes sure that
            // the race ended in the game-over scene and not somewhere else.
            FrameWait.Until(() => h.Runtime.Scenes.CurrentName != SceneNames.Test1, () =>
            {
                // On a frame without a player car the bot is skipped but the game still steps, so
                // the wait can go on.
                if (VehicleController.PlayerOf(h.Runtime) is { } car)
                {
                    bot.Drive(h.Runtime.Input, car);
                }
                h.Step();
            }, 400, $"the {style} bot's race");
            Assert.Equal(SceneNames.GameOver, h.Runtime.Scenes.CurrentName);
            // The time is static, so it is returned as a value before the next bot's race can
            // overwrite it.
            return Timer_Script.player_Timer;
        }
        var careful = Lap(BotStyle.Careful);
        var wallRider = Lap(BotStyle.WallRider);
        output.WriteLine($"careful {careful:0.0} s, wall rider {wallRider:0.0} s");
        // The margin is 5 percent: if the careful bot takes 100 s, the wall rider must need more
        // than 105 s.
        Assert.True(wallRider > careful * 1.05f, $"wall rider {wallRider:0.0} s vs careful {careful:0.0} s");
    }

    [Fact]
    public void Reset_fades_and_puts_the_car_back_on_the_line_behind_where_it_left_facing_the_right_way()
    {
        var (h, car) = AtTheGo(SceneNames.Test1);
        var reset = car.Object.GetBehaviour<CarReset>()!;
        var input = h.Runtime.Input;
        input.SetKeyHeld(Key.Up, true);
        h.Seconds(3f);
        var good = reset.LastGood;
        // NaN stands for no good place recorded yet, so three seconds of normal driving must have
        // replaced it before the car is moved away.
        Assert.False(float.IsNaN(good));
        // Off into the grass, the wrong way round, against the wall.
        var hw = TrackCatalog.LoadOrDefault(SceneNames.Test1).Width / 2;
        var lost = OnStraight(hw + 4.3f);
        // Adding π turns the car to face back down the track, and speed 0 leaves it standing
        // there.
        Place(car, lost with { Yaw = lost.Yaw + MathF.PI }, 0);
        h.Step();

        // The key is down for a single frame, which must start exactly one reset; the count is
        // checked at the end.
        input.SetKeyHeld(Key.R, true);
        h.Step();
        input.SetKeyHeld(Key.R, false);
        var darkest = 0f;
        // Gives up after 60 frames, so a reset that never ends fails the check below instead of
        // hanging the test.
        for (var f = 0; f < 60 && reset.Busy; f++)
        {
            h.Step();
            // Keeps the highest opacity seen. A fade object that is missing or switched off counts
            // as 0.
            darkest = MathF.Max(darkest, h.Scene.FindByName("_ResetFade") is { ActiveSelf: true } o ? o.Widget!.Opacity : 0);
        }
        Assert.False(reset.Busy, "the reset ended within a second");
        Assert.True(darkest > 0.9f, $"the screen went dark ({darkest:0.00})");
        Assert.False(h.Scene.FindByName("_ResetFade")!.ActiveSelf);

        var line = car.Object.GetBehaviour<AiDriver>()!.racingLine!;
        var p = car.Transform.Position;
        var (s, off, _) = line.Project(new Vector2(p.X, p.Z));
        var yaw = car.Transform.Yaw;
        // The dot product is the cosine of the angle between the nose and the line, so 0.97 allows
        // about 14 degrees of error.
        var facing = Vector2.Dot(new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), line.TangentAt(s));
        output.WriteLine($"last good {good:0.0} m, back at {s:0.0} m, {off:0.00} m off the line, facing {facing:0.000}");
        Assert.InRange(MathF.Abs(off), 0, 0.6f);
        Assert.True(facing > 0.97f, $"facing {facing:0.000}");
        // Both distances are measured round a closed line, so their difference is wrapped to stay
        // correct if the start line lies between them.
        Assert.InRange(line.Wrap(reset.LastGood - s), CarReset.Behind - 1.5f, CarReset.Behind + 6f);
        Assert.Equal(1, reset.Count);
    }

    [Fact]
    public void The_careful_bot_jammed_nose_first_against_the_wall_presses_reset_and_drives_on()
    {
        var (h, car) = AtTheGo(SceneNames.Test1);
        var reset = car.Object.GetBehaviour<CarReset>()!;
        var line = Test1Line();
        var bot = new KeyboardBot(line);
        var input = h.Runtime.Input;
        input.SetKeyHeld(Key.Up, true);
        h.Seconds(3f);
        var hw = TrackCatalog.LoadOrDefault(SceneNames.Test1).Width / 2;
        // Yaw grows towards +x, which is the left when heading along +z, so taking off a quarter
        // turn below points the nose to the right.
        var wall = OnStraight(hw + 5.5f);
        // Facing the right-hand wall square on.
        Place(car, wall with { Yaw = wall.Yaw - (MathF.PI / 2) }, 0);
        var moved = 0f;
        // The condition also adds up the distance, so it must run once per frame. Short-circuiting
        // means that nothing is added before the first reset has ended, and rolling backwards
        // counts as 0.
        FrameWait.Until(() => reset.Count > 0 && !reset.Busy && (moved += MathF.Max(0, car.Speed) / 60f) > 30f, () =>
        {
            bot.Drive(input, car);
            h.Step();
        }, 20f, "the bot resetting its car and driving 30 m on");
        output.WriteLine($"bot resets {bot.Resets}, car resets {reset.Count}");
        // Equal counts mean that every reset the bot counted was carried out once by the car.
        Assert.Equal(bot.Resets, reset.Count);
        KeyboardBot.Release(input);
    }

    [Fact]
    public void A_handbrake_slide_holds_while_the_handbrake_is_held_and_is_caught_by_counter_steering()
    {
        var physics = new CarPhysics(CarTuning.For(CarCatalog.BuiltIn().Player(2)));
        var m = new CarMotion(22f, 0, 0);
        // The angle in degrees between the nose and the direction of travel, the same for both
        // sides. Forward 20 with lateral 4 gives about 11. The floor of 0.1 keeps a stopped or
        // reversing car from giving a negative or undefined ratio.
        float Angle(CarMotion x) => MathF.Atan2(MathF.Abs(x.Lateral), MathF.Max(0.1f, x.Forward)) * 180 / MathF.PI;
        void Run(CarInput input, float seconds)
        {
            for (var i = 0; i < seconds * 60; i++)
            {
                // The car's frame turns with it: a turn to the right (a negative yaw rate) leaves the velocity,
                // which keeps its direction, pointing a little more to the car's left.
                m = physics.Step(m, input, GroundContact.Road, true, 1 / 60f);
                // A yaw rate of -1.2 gives d = 0.02. With forward 20 and lateral 0, lateral then
                // becomes about -0.4, which is to the left.
                var d = -m.YawRate / 60f;
                m = m with
                {
                    Forward = (m.Forward * MathF.Cos(d)) + (m.Lateral * MathF.Sin(d)),
                    Lateral = (m.Lateral * MathF.Cos(d)) - (m.Forward * MathF.Sin(d)),
                };

            }
        }
        // Half a second of full steering with the handbrake on starts the slide. The next run
        // keeps the handbrake on, and the last one releases it and steers the other way.
        Run(new CarInput(1, 0.3f, 0, true, false), 0.5f);
        var sliding = Angle(m);
        Run(new CarInput(1, 0.5f, 0, true, false), 0.25f);
        var held = Angle(m);
        // Read before the catch, because the next run steps the same physics object and can change
        // the flag.
        var slidingFlag = physics.Sliding;
        Run(new CarInput(-0.6f, 0.2f, 0, false, false), 1.5f);
        var caught = Angle(m);
        output.WriteLine($"slide {sliding:0} deg, held {held:0} deg, after the catch {caught:0.0} deg at {m.Forward * 3.6f:0} km/h");
        Assert.True(sliding > 5f && held > 12f && held > sliding && slidingFlag, $"slide {sliding:0} deg, held {held:0} deg");
        Assert.True(caught < 3f, $"still {caught:0.0} deg sideways");
        Assert.True(m.Forward > 5f, "the car drives on");
    }

    [Theory]
    [InlineData(Surface.Road, 0f)]
    [InlineData(Surface.RunOff, 1.0f)]
    [InlineData(Surface.Grass, 3.5f)]
    public void The_ground_beside_the_centre_line_is_read_from_the_track(Surface expected, float pastEdge)
    {
        var h = Race(SceneNames.Test1);
        var ground = TrackGround.Of(h.Scene)!;
        // A stretch without kerbs; the kerbs lie on the inside of the corners.
        var seg = Enumerable.Range(0, ground.Centre.Count).First(i => !ground.KerbOn(i, 1) && !ground.KerbOn(i, -1));
        var kerbed = Enumerable.Range(0, ground.Centre.Count).First(i => ground.KerbOn(i, 1) || ground.KerbOn(i, -1));
        var hw = ground.Centre.HalfWidths[seg];
        // A value of 0 means the centre line itself and not the edge of the road. Other values are
        // added to the half width.
        var offset = pastEdge == 0 ? 0 : hw + pastEdge;
        Assert.Equal(expected, ground.SurfaceAt(seg, offset, hw));
        Assert.Equal(expected, ground.SurfaceAt(seg, -offset, hw));
        // The side doubles as the sign of the offset, so the probe lands on the side that has the
        // kerb.
        var side = ground.KerbOn(kerbed, 1) ? 1 : -1;
        Assert.Equal(Surface.Kerb, ground.SurfaceAt(kerbed, side * (ground.Centre.HalfWidths[kerbed] + 0.5f), ground.Centre.HalfWidths[kerbed]));
        Assert.True(ground.Surfaces.Grass.Grip < ground.Surfaces.RunOff.Grip && ground.Surfaces.RunOff.Grip < ground.Surfaces.Road.Grip);
    }

    [Fact]
    public void Out_of_range_surface_figures_fall_back_or_are_clamped()
    {
        var bad = new TrackSurfaces
        {
            Road = new SurfaceFeel { Grip = float.NaN, Drag = -3 },
            Grass = null!,
            RunOffWidth = 99,
        };
        // Each bad figure is handled in its own way: NaN grip becomes 1, negative drag becomes 0,
        // the missing grass takes the defaults, and a run-off of 99 is cut to the clearance of 5.
        var s = TrackSurfaces.Checked(bad, clearance: 5);
        Assert.Equal((1f, 0f), (s.Road.Grip, s.Road.Drag));
        Assert.Equal(new TrackSurfaces().Grass.Grip, s.Grass.Grip);
        Assert.Equal(5f, s.RunOffWidth);
    }

    [Fact]
    public void A_car_close_behind_another_rides_in_its_slipstream()
    {
        SceneObject front = null!, back = null!;
        var world = new TestCircuit((s, _) =>
        {
            var carSpec = CarCatalog.BuiltIn().Opponent(1);
            front = CarFactory.CreateOpponent(s, carSpec, 1, new Vector3(0, 0, 10), 0, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
            back = CarFactory.CreateOpponent(s, carSpec, 2, new Vector3(0, 0, 0), 0, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
            // With no driver to steer or brake, both cars keep close to the speeds set below and
            // the 10 m gap holds.
            front.GetBehaviour<VehicleController>()!.Driver = null;
            back.GetBehaviour<VehicleController>()!.Driver = null;
        }, walls: false);
        front.Body!.Velocity = new Vector2(0, 30);
        back.Body!.Velocity = new Vector2(0, 30);
        TestCircuit.WithGo(true, () =>
        {
            world.Step(2);
            Assert.InRange(back.GetBehaviour<VehicleController>()!.Draft, 0.15f, 0.35f);
            Assert.Equal(0f, front.GetBehaviour<VehicleController>()!.Draft);
        });
    }

    [Fact]
    public void The_body_leans_out_of_a_turn_and_dips_its_nose_under_braking()
    {
        SceneObject car = null!;
        var world = new TestCircuit((s, _) => car = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(3), 3, Vector3.Zero, 0,
            TestCircuit.Centre, TestCircuit.Centre, autopilot: false), walls: false);
        var body = car.Transform.Children.Single(t => t.Owner.Name == "Body");
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            input.SetKeyHeld(Key.Up, true);
            // Four seconds of throttle build up speed first, since a slow car would hardly lean or
            // dip.
            world.Step(240);
            input.SetKeyHeld(Key.Right, true);
            world.Step(60);
            // Turning right, the body's left side (+x) sits lower than its right.
            var left = Vector3.Transform(Vector3.UnitX, body.Rotation);
            Assert.True(left.Y < -0.01f, $"left side at {left.Y:0.000}");
            input.SetKeyHeld(Key.Right, false);
            input.SetKeyHeld(Key.Up, false);
            input.SetKeyHeld(Key.Down, true);
            world.Step(30);
            // +z is the nose, so a negative height means that it points down. A limit of 0.01 is a
            // tilt of about 0.6 degrees.
            var nose = Vector3.Transform(Vector3.UnitZ, body.Rotation);
            Assert.True(nose.Y < -0.01f, $"nose at {nose.Y:0.000}");
        });
    }

    [Fact]
    public void A_reset_just_past_the_finish_line_does_not_set_the_car_back_over_it()
    {
        var (h, car) = AtTheGo(SceneNames.Test1);
        var reset = car.Object.GetBehaviour<CarReset>()!;
        var input = h.Runtime.Input;
        input.SetKeyHeld(Key.Up, true);
        // From the back of the grid to a few metres past the line.
        FrameWait.Until(() => carsController_Script.player_lapCount >= 1, () => h.Step(), 10, "crossing the line");
        // The car is now only a little way past the line, so the usual step back of
        // CarReset.Behind could put it on the wrong side.
        h.Seconds(0.3f);
        Assert.Equal(1, carsController_Script.player_lapCount);
        output.WriteLine($"good {reset.LastGood:0.0}, at {car.Object.GetBehaviour<AiDriver>()!.racingLine!.Project(new Vector2(car.Transform.Position.X, car.Transform.Position.Z)).Distance:0.0}");
        Assert.True(reset.Request());
        FrameWait.Until(() => !reset.Busy, () => h.Step(), 1, "the reset ending");
        output.WriteLine($"after {car.Object.GetBehaviour<AiDriver>()!.racingLine!.Project(new Vector2(car.Transform.Position.X, car.Transform.Position.Z)).Distance:0.0}, laps {carsController_Script.player_lapCount}");
        // The throttle is still held, so a car set back behind the line would cross it again in
        // this time and raise the count to 2.
        h.Seconds(2f);
        Assert.Equal(1, carsController_Script.player_lapCount);
    }
}
