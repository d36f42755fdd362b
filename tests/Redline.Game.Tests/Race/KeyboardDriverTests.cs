using System.Numerics;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Tests;

namespace Redline.Game.Tests.Race;

/// <summary>
/// A player with only the keyboard can finish every track: a simple driver that looks at the road and holds the
/// arrow keys, as a person would, races each track to the results screen.
/// </summary>
public class KeyboardDriverTests
{
    [Theory]
    [InlineData(SceneNames.Test1, 0)]
    [InlineData(SceneNames.Test2, 0)]
    [InlineData(SceneNames.RaceTrack3, 0)]
    [InlineData(SceneNames.RaceTrack4, 0)]
    [InlineData(SceneNames.Test1, 2)]
    public void The_arrow_keys_alone_finish_the_race(string track, int controls)
    {
        var h = new Harness(new GameOptions { AdsMode = "never" });
        h.Store.SetInt(Keys.SelectedPlayerCar, 3);
        h.Store.SetInt(Keys.Controls, controls);
        h.Boot(track);
        var line = TrackShape.RacingLine(TrackShape.Smooth(TrackCatalog.LoadOrDefault(track)), 2.2f);
        var input = h.Runtime.Input;
        FrameWait.Until(() => h.Runtime.Scenes.CurrentName != track, () =>
        {
            if (VehicleController.PlayerOf(h.Runtime) is { } car)
            {
                Drive(input, car, line);
            }
            h.Step();
        }, 300, "the keyboard driver finishing the race");
        Assert.Equal(SceneNames.GameOver, h.Runtime.Scenes.CurrentName);
    }

    private static void Drive(InputState input, VehicleController car, TrackPath line)
    {
        var p = car.Transform.Position;
        var here = line.Project(new Vector2(p.X, p.Z)).Distance;
        var speed = MathF.Abs(car.Speed);
        var (target, _, _) = line.Sample(here + 8 + (speed * 0.6f));
        var f = car.Transform.Forward;
        var right = new Vector2(-f.Z, f.X);
        var to = Vector2.Normalize(target - new Vector2(p.X, p.Z));
        var side = Vector2.Dot(to, right);
        input.SetKeyHeld(Key.Right, side > 0.04f);
        input.SetKeyHeld(Key.Left, side < -0.04f);

        // Lift and brake for the corner ahead, as far ahead as the car needs to slow down.
        var bend = 0f;
        for (var d = 5f; d < 20 + (speed * 1.5f); d += 5)
        {
            bend = MathF.Max(bend, MathF.Abs(line.CurvatureAt(here + d)));
        }
        var corner = bend > 1e-4f ? MathF.Sqrt(7f / bend) : 99f;
        input.SetKeyHeld(Key.Up, speed < corner);
        input.SetKeyHeld(Key.Down, speed > corner + 4);
    }
}
