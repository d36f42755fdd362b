/*
 * Checks that the chase camera, mirror, overhead map and compass follow the right car, and that
 * the map's height, zoom and blips behave. Race builds six player cars and an opponent on the test
 * circuit, switches on one player car, hands them all to RaceCameras.Build and runs a frame. The
 * stored car number and the active car are separate arguments, so a missing or invalid choice can
 * be tested. The map height test builds an OverheadMap by itself, without cars.
 */
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Vehicles;

public sealed class RaceCamerasTests
{
    /// <summary>
    /// The circuit's extent in x and z, 300 by 150 m. It is centred on the origin, so the origin
    /// falls in the middle of the map.
    /// </summary>
    private static readonly (Vector2, Vector2) Bounds = (new Vector2(-150, -75), new Vector2(150, 75));

    /// <summary>Six player cars spread along the circuit (the chosen one switched on, as the race does) and one opponent.</summary>
    private static (TestCircuit World, List<SceneObject> Players, RaceCameraRig Rig) Race(int? selected, int active)
    {
        var store = new MemorySettingsStore();
        // Null leaves the key out of the store altogether, which is a different case from a stored
        // 0.
        if (selected is { } n)
        {
            store.SetInt(Keys.SelectedPlayerCar, n);
        }
        var players = new List<SceneObject>();
        RaceCameraRig rig = null!;
        var cat = CarCatalog.BuiltIn();
        var world = new TestCircuit((s, _) =>
        {
            for (var i = 1; i <= 6; i++)
            {
                // Places the cars 90 to 540 m along a lap of roughly 830 m, with the opponent at
                // 20 m, so no two share a spot.
                var (p, y) = TestCircuit.At(i * 90f);
                var car = CarFactory.CreatePlayerCar(s, cat.Player(i), i, p, y, TestCircuit.Centre, TestCircuit.Centre, autopilot: false);
                car.SetActive(i == active);
                players.Add(car);
            }
            var (op, oy) = TestCircuit.At(20f);
            var opponent = CarFactory.CreateOpponent(s, cat.Opponent(1), 1, op, oy, TestCircuit.Centre, TestCircuit.Centre, 0.5f);
            rig = RaceCameras.Build(s, players, [opponent], Bounds);
        }, store);
        world.Step();
        return (world, players, rig);
    }

    [Fact]
    public void Every_camera_the_map_and_the_compass_follow_the_chosen_car()
    {
        var (world, players, rig) = Race(selected: 4, active: 4);
        // Car numbers start at 1 and the list at 0, so car 4 is at index 3.
        var car = players[3];
        Assert.Same(car.Transform, rig.Chase.target);
        Assert.Same(car.Body, rig.Chase.targetBody);
        Assert.Same(car.Transform, rig.Switcher.Car);
        Assert.Same(car.Transform, rig.Mirror.target);
        Assert.Same(car, rig.Map.target);
        Assert.Same(car.Transform, rig.Compass.target);

        world.Step(60);
        var cam = world.Scene.FindByName("Main Camera")!.Transform.Position;
        Assert.InRange(Vector3.Distance(cam, car.Transform.Position), 4f, 12f);
        // Only blips that are switched on count, so a car that is not racing must not show on the
        // map.
        var blips = rig.Map.blips.Where(b => b.Blip.Object.ActiveSelf).Select(b => b.Car).ToList();
        Assert.Contains(car, blips);
        Assert.DoesNotContain(players[0], blips);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(9)]
    public void Without_a_valid_chosen_car_everything_keeps_the_scene_target(int? selected)
    {
        // Cars are numbered 1 to 6, so an unset choice, 0 and 9 all fail to name one, and the
        // targets must stay on the first car.
        var (world, players, rig) = Race(selected, active: 1);
        var first = players[0];
        Assert.Same(first.Transform, rig.Chase.target);
        Assert.Same(first.Transform, rig.Mirror.target);
        Assert.Same(first, rig.Map.target);
        Assert.Same(first.Transform, rig.Compass.target);
        // The race says once which car it races with; the cameras add no lines of their own.
        Assert.DoesNotContain(world.Runtime.Log.Texts, t => t.Contains("camera:", StringComparison.Ordinal));
    }

    [Fact]
    public void C_cycles_the_views()
    {
        var (world, _, rig) = Race(selected: 1, active: 1);
        var seen = new List<CameraView> { rig.Switcher.View };
        for (var i = 0; i < 4; i++)
        {
            // The key goes down for one frame and is then released, so each pass counts as a new
            // press. Four presses step through the four views and return to the first.
            world.Runtime.Input.PressKey(Key.C);
            world.Step();
            world.Runtime.Input.ReleaseKey(Key.C);
            seen.Add(rig.Switcher.View);
        }
        Assert.Equal([CameraView.Chase, CameraView.FarChase, CameraView.Bumper, CameraView.Top, CameraView.Chase], seen);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(120f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(-5f, false)]
    [InlineData(1e9f, false)]
    public void The_map_height_comes_from_the_store_or_fits_the_track(float? stored, bool kept)
    {
        var store = new MemorySettingsStore();
        if (stored is { } h)
        {
            store.SetFloat(Keys.MinimapCameraHeight, h);
        }
        OverheadMap map = null!;
        var world = new TestCircuit((s, _) =>
        {
            var o = s.Create("MinimapCamera");
            map = new OverheadMap { trackMin = Bounds.Item1, trackMax = Bounds.Item2 };
            o.AttachBehaviour(map);
        }, store, walls: false);
        world.Step();
        // Only 120 is used as stored. With nothing stored, or with NaN, a negative or a huge
        // value, the height falls back to the one that fits the track.
        Assert.Equal(kept ? stored!.Value : map.FitHeight, map.Height);
        Assert.True(map.Object.Camera is { Orthographic: true, TargetTexture: OverheadMap.Texture });
        // The camera is orthographic, so FovY carries the height of the view here and not an
        // angle.
        Assert.Equal(map.Height, map.Object.Camera!.FovY);
    }

    [Fact]
    public void The_mouse_wheel_over_the_map_zooms_and_keeps_the_height()
    {
        var (world, _, rig) = Race(selected: 1, active: 1);
        var input = world.Runtime.Input;
        var fit = rig.Map.Height;

        input.PointerPosition = new Vector2(600, 400);
        input.WheelDelta = 2;
        world.Step();
        // The pointer is off the map, so turning the wheel must leave the height alone.
        Assert.Equal(fit, rig.Map.Height);

        input.PointerPosition = new Vector2(1148, 212);
        input.WheelDelta = 2;
        world.Step();
        Assert.True(rig.Map.Height < fit);
        // The new height must be in the store after the same frame, with no separate save step.
        Assert.Equal(rig.Map.Height, world.Store.GetFloat(Keys.MinimapCameraHeight));
    }

    [Fact]
    public void Blips_and_the_needle_match_the_view_from_above()
    {
        var (world, players, rig) = Race(selected: 1, active: 1);
        var car = players[0];
        var mid = rig.MapImage.Size / 2;

        // Moves the car, runs one frame so that the map can update the blip, and returns the
        // blip's centre. Position is its corner, so half the size is added.
        Vector2 BlipAt(Vector3 p, float yaw)
        {
            car.Body!.Teleport(p, yaw);
            world.Step();
            var blip = rig.Map.blips.First(b => b.Car == car).Blip;
            return blip.Position + (blip.Size / 2);
        }

        Assert.Equal(mid, BlipAt(Vector3.Zero, 0));
        // From above with +z at the top, +x lies to the left.
        var east = BlipAt(new Vector3(50, 0, 0), MathF.PI / 2);
        Assert.True(east.X < mid.X - 10 && MathF.Abs(east.Y - mid.Y) < 0.5f);
        // Facing +x, a yaw of π/2, turns the needle to -90, pointing left, the same side to which
        // the blip moved.
        Assert.Equal(-90f, rig.Compass.needle!.Rotation, 3);
        var north = BlipAt(new Vector3(0, 0, 50), 0);
        // Screen y grows downwards, so a car further along +z has a smaller y on the map.
        Assert.True(north.Y < mid.Y - 10 && MathF.Abs(north.X - mid.X) < 0.5f);
        Assert.Equal(0f, rig.Compass.needle!.Rotation, 3);
    }
}
