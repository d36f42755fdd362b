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

    /// <summary>Seconds stuck (barely moving with Up held) before the careful bot presses the reset key.</summary>
    public const float StuckBeforeReset = 2.5f;

    private float _stuck;

    /// <summary>Times the bot pressed the reset key.</summary>
    public int Resets { get; private set; }

    /// <summary>Hold the keys for this frame (<paramref name="step"/> seconds long).</summary>
    public void Drive(InputState input, VehicleController car, float step = 1f / 60f)
    {
        // A newcomer jammed against a wall does what the game tells them: presses R, for one frame.
        input.SetKeyHeld(Key.R, false);
        if (Style == BotStyle.Careful && !car.Held)
        {
            _stuck = MathF.Abs(car.Speed) < 1f && car.LastInput.Throttle > 0 ? _stuck + step : 0;
            if (_stuck > StuckBeforeReset)
            {
                _stuck = 0;
                Resets++;
                input.SetKeyHeld(Key.R, true);
            }
        }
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
        foreach (var k in (ReadOnlySpan<Key>)[Key.Up, Key.Down, Key.Left, Key.Right, Key.R])
        {
            input.SetKeyHeld(k, false);
        }
    }
}
