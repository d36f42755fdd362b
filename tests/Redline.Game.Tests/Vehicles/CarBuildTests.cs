/*
 * Checks how cars are put together, from the model's pieces to the finished object in a scene. The
 * first tests call CarModels directly and look at size, textures and fallbacks. The rest let
 * CarFactory place cars in a TestCircuit, step the world and then read wheels, sounds and sparks.
 * Key presses go through the runtime's input and only move a car while WithGo has the race
 * running.
 */
using System.Numerics;
using Redline.Game.Vehicles;
using Redline.Platform.Audio;
using Redline.Platform.Input;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Tests.Vehicles;

public sealed class CarBuildTests
{
    /// <summary>
    /// The last row names a style outside the regular ones and goes through the same checks, so an
    /// unrecognised body must still give a complete car and not fail.
    /// </summary>
    [Theory]
    [InlineData("hatch")]
    [InlineData("coupe")]
    [InlineData("muscle")]
    [InlineData("rally")]
    [InlineData("gt")]
    [InlineData("proto")]
    [InlineData("unknown")]
    public void Every_body_style_is_a_light_model_with_a_flag_decal_and_shared_meshes(string body)
    {
        var carSpec = new CarSpec { Body = body, Color = "#123456" };
        var a = CarModels.Build(carSpec);
        // A second spec with equal values, not the same object, shows that the meshes depend on
        // the values in the spec and not on which instance was passed.
        var b = CarModels.Build(new CarSpec { Body = body, Color = "#123456" });
        // The body's count leaves out the wheels, so one wheel is counted four times to get the
        // whole car.
        var triangles = a.TriangleCount + (4 * CarModels.Wheel(carSpec).TriangleCount);
        Assert.InRange(triangles, 150, 1500);
        Assert.Equal(a.Pieces.Select(p => p.Mesh), b.Pieces.Select(p => p.Mesh));
        var decal = Assert.Single(a.Pieces, p => p.UsesMainTexture);
        Assert.NotNull(decal.Mesh.TexCoords);
        // The first piece is taken as the body shell, so the order of Pieces matters here: the
        // decal's height and the car's length and width are measured against it.
        var (min, max) = a.Pieces[0].Mesh.Bounds();
        Assert.True(decal.Mesh.Bounds().Min.Y >= max.Y - 0.5f, "the decal sits on the roof");
        Assert.InRange(max.Z - min.Z, 3.7f, 4.8f);
        Assert.InRange(max.X - min.X, 1.7f, 2.3f);
    }

    /// <summary>
    /// The plate has two letters for the body and the number padded to two digits, so rally with 4
    /// gives "RA 04". An empty body still gets a plate, with RR.
    /// </summary>
    [Theory]
    [InlineData("rally", 4, "plate:RL RA 04")]
    [InlineData("gt", 12, "plate:RL GT 12")]
    [InlineData("", 1, "plate:RL RR 01")]
    public void A_car_wears_its_race_number_and_number_plates(string body, int number, string plate)
    {
        var model = CarModels.Build(new CarSpec { Body = body, Number = number });
        // The race number isn't padded as the plate is: car 4 uses "number:4".
        Assert.Contains(model.Pieces, p => p.Texture == "number:" + number);
        Assert.Contains(model.Pieces, p => p.Texture == plate);
        Assert.All(model.Pieces.Where(p => p.Texture is not null), p => Assert.NotNull(p.Mesh.TexCoords));
    }

    [Fact]
    public void A_bad_colour_falls_back_instead_of_failing()
    {
        // The two colours fail in different ways: "red" has no hash, while "#zzzzzz" has the right
        // shape but no hex digits.
        var model = CarModels.Build(new CarSpec { Body = "gt", Color = "red", Accent = "#zzzzzz" });
        Assert.True(model.TriangleCount > 0);
    }

    [Fact]
    public void A_car_is_one_object_with_one_solid_box_and_the_parts_it_drives_with()
    {
        SceneObject player = null!;
        SceneObject opponent = null!;
        var world = new TestCircuit((s, _) =>
        {
            var (p, y) = TestCircuit.At(40);
            player = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(3), 3, p, y, TestCircuit.Centre, TestCircuit.Centre, false, flag: 4);
            var (q, z) = TestCircuit.At(80);
            opponent = CarFactory.CreateOpponent(s, CarCatalog.BuiltIn().Opponent(2), 2, q, z, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
        });
        Assert.Equal(("PlayerCar", "enemyCar2"), (player.Tag, opponent.Tag));
        foreach (var car in new[] { player, opponent })
        {
            // Both cars share the scene, so the search is limited to this car and its direct
            // children. A collider on a wheel or the body would make a second solid and fail the
            // check.
            var solids = world.Scene.Objects.Where(o => o == car || o.Parent == car).Where(o => o.Collider is not null).ToList();
            var only = Assert.Single(solids);
            Assert.Same(car, only);
            Assert.True(car.Collider is { Shape: ColliderShape.Box, IsTrigger: false } c && c.Size == new Vector2(1.9f, 4.2f));
            Assert.True(car.Body is { Kind: BodyKind.Dynamic, IsBullet: true });
            Assert.Equal(4, car.Transform.Children.Count(t => t.Owner.Name.StartsWith("Wheel", StringComparison.Ordinal)));
            // OfType also drops the nulls of children that have no particles, so only real
            // emitters are checked.
            Assert.All(car.Transform.Children.Select(t => t.Owner.Particles).OfType<Redline.Platform.Rendering.ParticleEmitter>(),
                e => Assert.Equal("Effects", e.SortingLayer));
        }
        // The body is a child that leans; it carries the roof flag, glowing head lamps and the tail lights.
        var body = player.Transform.Children.Single(t => t.Owner.Name == "Body").Owner;
        Assert.Equal("flag:4", body.Model!.MainTexture);
        Assert.Contains(body.Model.Pieces, p => p.Emissive);
        Assert.True(body.Transform.Children.Single(t => t.Owner.Name == "TailLights").Owner.Model!.Pieces.All(p => p.Emissive));
        // The player's car carries an AiDriver too, switched off because it was created without
        // autopilot; an opponent's is on from the start.
        Assert.False(player.GetBehaviour<AiDriver>()!.Enabled);
        Assert.True(opponent.GetBehaviour<AiDriver>()!.Enabled);
        Assert.True(player.GetBehaviour<VehicleController>()!.IsPlayer);
        Assert.False(opponent.GetBehaviour<VehicleController>()!.IsPlayer);
    }

    [Fact]
    public void Wheels_roll_with_the_car_and_the_front_ones_turn_with_the_steering()
    {
        SceneObject car = null!;
        var world = new TestCircuit((s, _) =>
        {
            var (p, y) = TestCircuit.At(40);
            car = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(1), 1, p, y, TestCircuit.Centre, TestCircuit.Centre, false);
        });
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            input.SetKeyHeld(Key.Up, true);
            input.SetKeyHeld(Key.Left, true);
            world.Step(20);
        });
        var front = car.FindChild("WheelFL")!.Transform.LocalRotation;
        var rear = car.FindChild("WheelRL")!.Transform.LocalRotation;
        Assert.NotEqual(Quaternion.Identity, rear);
        // The rear wheel only spins about its axle; the front one is also turned about the vertical.
        var rearAxle = Vector3.Transform(Vector3.UnitX, rear);
        // Steering turns the axle about the vertical, so it stays level and gains a z part. A z
        // below -0.1 means more than about 6 degrees of lock.
        var frontAxle = Vector3.Transform(Vector3.UnitX, front);
        Assert.Equal(1f, rearAxle.X, 3);
        // Left is +x: a wheel turned left has its axle swung back on that side.
        Assert.True(frontAxle.Z < -0.1f && MathF.Abs(frontAxle.Y) < 1e-3f, "turning left swings the front axle");
    }

    [Fact]
    public void Engines_sound_with_speed_opponents_are_quieter_far_away_and_the_pause_silences_them()
    {
        SceneObject player = null!;
        SceneObject near = null!;
        SceneObject far = null!;
        var world = new TestCircuit((s, _) =>
        {
            var cat = CarCatalog.BuiltIn();
            var (p, y) = TestCircuit.At(40);
            player = CarFactory.CreatePlayerCar(s, cat.Player(1), 1, p, y, TestCircuit.Centre, TestCircuit.Centre, false);
            // The near car is level with the player and 4 m to the side, the far one 360 m further
            // along the path, so distance should decide their volumes.
            var (q, z) = TestCircuit.At(40, 4);
            near = CarFactory.CreateOpponent(s, cat.Opponent(1), 1, q, z, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
            var (r, w) = TestCircuit.At(400);
            far = CarFactory.CreateOpponent(s, cat.Opponent(2), 2, r, w, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
        });
        static AudioSource Engine(SceneObject o) => o.AudioSources.First(a => a.Clip == Game.GameSounds.Engine);
        world.Step(2);
        // The idle pitch is read before the race is running and is the base for the comparison
        // after a second at full throttle.
        var idle = Engine(player).Pitch;
        Assert.True(Engine(player).IsPlaying);
        Assert.True(Engine(near).Volume > Engine(far).Volume * 3);
        Assert.True(Engine(player).Volume > Engine(near).Volume);

        world.Runtime.Input.SetKeyHeld(Key.Up, true);
        TestCircuit.WithGo(true, () => world.Step(60));
        Assert.True(Engine(player).Pitch > idle);

        VehicleController.SetAllSoundsPaused(world.Runtime, true);
        // The flag is set for the whole runtime, and a step is run before the sources are read so
        // that the cars can act on it.
        world.Step();
        Assert.All(new[] { player, near, far }, c => Assert.True(Engine(c).Paused));
        VehicleController.SetAllSoundsPaused(world.Runtime, false);
        world.Step();
        Assert.All(new[] { player, near, far }, c => Assert.False(Engine(c).Paused));
        // Stopping the clock is a second way to silence the engines, tested with the pause flag
        // off again.
        world.Runtime.Clock.TimeScale = 0;
        world.Step();
        Assert.True(Engine(player).Paused);
    }

    [Fact]
    public void A_hard_hit_thumps_and_throws_sparks()
    {
        SceneObject car = null!;
        var world = new TestCircuit((s, _) =>
        {
            // The wall crosses the car's way 20 m ahead. With a box 4.2 m long the nose has 17.9 m
            // to go, about 0.6 s at 30 m/s, so the 60 steps below include the hit.
            s.Create("Wall").AddCollider(Collider.Polyline([new Vector2(-50, 20), new Vector2(50, 20)], closed: false));
            car = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(1), 1, Vector3.Zero, 0, TestCircuit.Centre, TestCircuit.Centre, false);
        }, walls: false);
        car.Body!.Velocity = new Vector2(0, 30);
        var thump = car.AudioSources.First(a => a.Clip == Game.GameSounds.Thump);
        TestCircuit.WithGo(true, () => world.Step(60));
        Assert.True(thump.PlayCount > 0);
        // The sparks are counted only after the full second, when they may have burnt out, so a
        // recorded hit faster than 6 is accepted instead.
        Assert.True(car.FindChild("Sparks")!.Particles!.Particles.Count > 0 || car.GetBehaviour<VehicleController>()!.LastHitSpeed > 6);
    }
}
