using System.Numerics;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Input;

namespace Redline.Game.Automation;

/// <summary>How a <see cref="KeyboardBot"/> drives.</summary>
public enum BotStyle
{
    /// <summary>Steers toward the racing line, lifts and brakes before the corners: a careful newcomer on the arrow keys.</summary>
    Careful,

    /// <summary>Full throttle, never brakes, steers for the road ahead and lets the walls do the rest.</summary>
    WallRider,
}

/// <summary>
/// A player on the arrow keys, as simple as a person new to the game: each frame it looks at the road ahead and
/// holds or lets go of Up, Down, Left and Right (no half measures). Used by the benchmark and the tests to show
/// what the physics rewards.
/// </summary>
public sealed class KeyboardBot(TrackPath line, BotStyle style = BotStyle.Careful)
{
    private readonly PathTracker _tracker = new(line);

    public BotStyle Style { get; } = style;

    /// <summary>Cornering the bot allows itself, m/s² (well short of what the cars can do).</summary>
    public float CornerGrip { get; init; } = 7f;

    /// <summary>Hold the keys for this frame.</summary>
    public void Drive(InputState input, VehicleController car)
    {
        var line = _tracker.Path;
        var p = car.Transform.Position;
        var here = _tracker.Locate(new Vector2(p.X, p.Z)).Distance;
        var speed = MathF.Abs(car.Speed);
        var (target, _, _) = line.Sample(here + 8 + (speed * 0.6f));
        var f = car.Transform.Forward;
        var right = new Vector2(-f.Z, f.X);
        var to = target - new Vector2(p.X, p.Z);
        var side = to.LengthSquared() > 1e-6f ? Vector2.Dot(Vector2.Normalize(to), right) : 0;
        input.SetKeyHeld(Key.Right, side > 0.04f);
        input.SetKeyHeld(Key.Left, side < -0.04f);
        if (Style == BotStyle.WallRider)
        {
            input.SetKeyHeld(Key.Up, true);
            input.SetKeyHeld(Key.Down, false);
            return;
        }
        // Lift and brake for the corner ahead, as far ahead as the car needs to slow down.
        var bend = 0f;
        for (var d = 5f; d < 20 + (speed * 1.5f); d += 5)
        {
            bend = MathF.Max(bend, MathF.Abs(line.CurvatureAt(here + d)));
        }
        var corner = bend > 1e-4f ? MathF.Sqrt(CornerGrip / bend) : 99f;
        input.SetKeyHeld(Key.Up, speed < corner);
        input.SetKeyHeld(Key.Down, speed > corner + 4);
    }

    /// <summary>Let go of every key the bot holds.</summary>
    public static void Release(InputState input)
    {
        foreach (var k in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right])
        {
            input.SetKeyHeld(k, false);
        }
    }
}
