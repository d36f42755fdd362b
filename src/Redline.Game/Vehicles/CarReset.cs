using System.Numerics;
using Redline.Game.Race;
using Redline.Game.Tracks;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// Puts a car back on the racing line a few metres behind the last place it was on the road going the right way,
/// facing along the line, at rest: the player asks for it with the reset action (R, the gamepad's Back), the AI
/// driver when it is stuck. The player's screen fades to black and back; the car is held during the fade.
/// </summary>
public sealed class CarReset : Behaviour
{
    /// <summary>How far behind the last good place the car is set down, metres.</summary>
    public const float Behind = 6f;

    /// <summary>Seconds the screen takes to go dark, and to come back.</summary>
    public const float FadeOut = 0.25f;
    public const float FadeIn = 0.35f;

    public TrackPath? racingLine;
    public TrackPath? centreLine;

    private VehicleController? _car;
    private PathTracker? _line;
    private PathTracker? _centre;
    private float _good = float.NaN;
    private float _phase = -1;
    private bool _moved;
    private Panel? _fade;
    private float? _finish;
    private int _tick;

    /// <summary>Times this car was put back in this race.</summary>
    public int Count { get; private set; }

    /// <summary>True from the request until the car is back and the screen is clear again.</summary>
    public bool Busy => _phase >= 0;

    /// <summary>Distance along the racing line of the last good place (NaN before the car has been on the road).</summary>
    public float LastGood => _good;

    /// <summary>Every reset made in the runtime's scene (the benchmark counts them).</summary>
    public static int CountAll(Platform.GameRuntime runtime) => runtime.BehavioursOf<CarReset>().Sum(r => r.Count);

    protected override void Start()
    {
        _car = Object.GetBehaviour<VehicleController>();
        if (racingLine is not null)
        {
            _line = new PathTracker(racingLine, window: 4);
            _centre = new PathTracker(centreLine ?? racingLine);
            if (Find("FinishLine") is { } finish)
            {
                _finish = racingLine.Project(new Vector2(finish.Transform.Position.X, finish.Transform.Position.Z)).Distance;
            }
        }
    }

    /// <summary>Ask for a reset; ignored before the start, while one is under way, or with no line to go back to.</summary>
    public bool Request()
    {
        if (Busy || _car is null || _line is null || !Timer_Script.startRace)
        {
            return false;
        }
        _phase = 0;
        _moved = false;
        _car.Held = true;
        return true;
    }

    protected override void FixedUpdate(float step)
    {
        if (_car is null || _line is null || _centre is null)
        {
            return;
        }
        // The good place moves on a metre or so a step: every other step is enough.
        if (!Busy && (++_tick & 1) == 0)
        {
            return;
        }
        var p = Transform.Position;
        var pos = new Vector2(p.X, p.Z);
        var (s, _, _) = _line.Locate(pos);
        // The car's own ground sensor already knows where it is across the road.
        var (off, hw) = _car.Sensor is { } sensor ? (sensor.Offset, sensor.HalfWidth) : Across(pos);
        var yaw = Transform.Yaw;
        var facing = Vector2.Dot(new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), _line.Path.TangentAt(s));
        // A good place: on the road (or just off it), pointing down the track, moving.
        if (!Busy && MathF.Abs(off) <= hw + 0.5f && facing > 0.5f && _car.Speed > 2f && FollowsOn(s))
        {
            _good = s;
        }
        if (!Busy)
        {
            return;
        }
        _phase += step;
        if (!_moved && _phase >= FadeOut)
        {
            Place();
        }
        if (_phase >= FadeOut + FadeIn)
        {
            _phase = -1;
            _car.Held = false;
        }
    }

    protected override void Update()
    {
        if (_car is { PlayerDriven: true } && Runtime.Controls.WentDown(InputAction.Reset) && Clock.TimeScale > 0)
        {
            Request();
        }
        if (_car is { IsPlayer: true })
        {
            ShowFade();
        }
    }

    private (float Offset, float HalfWidth) Across(Vector2 pos)
    {
        var (_, off, hw) = _centre!.Locate(pos);
        return (off, hw);
    }

    /// <summary>
    /// A new good place must follow on from the last one: where the track folds back close to itself the nearest
    /// stretch of line may be another part of the lap, and a reset must never carry a car forward round it.
    /// </summary>
    private bool FollowsOn(float s)
    {
        if (float.IsNaN(_good))
        {
            return true;
        }
        var length = _line!.Path.Length;
        var step = ((s - _good) % length + (1.5f * length)) % length - (0.5f * length);
        return step is > -5f and < 30f;
    }

    private void Place()
    {
        _moved = true;
        var line = _line!.Path;
        var from = float.IsNaN(_good) ? _line.Locate(new Vector2(Transform.Position.X, Transform.Position.Z)).Distance : _good;
        var to = from - Behind;
        if (_finish is { } f)
        {
            // Never back over the finish line, and never down on it: either would count a lap again. Near the
            // line the car goes on the good place itself, or just clear of the line on the side it was on.
            const float Clear = 4.5f;
            var ahead = ((from - f) % line.Length + (1.5f * line.Length)) % line.Length - (0.5f * line.Length);
            if (MathF.Abs(ahead) < Clear)
            {
                to = ahead > -3.6f ? f + Clear : f - Clear;
            }
            else if (ahead > 0 && ahead < Behind + Clear)
            {
                to = MathF.Max(to, f + Clear);
            }
        }
        var (q, t, _) = line.Sample(to);
        var y = Transform.Position.Y;
        var yaw = MathF.Atan2(t.X, t.Y);
        if (Object.Body is { } body)
        {
            body.Teleport(new Vector3(q.X, y, q.Y), yaw);
            body.Velocity = Vector2.Zero;
            body.YawRate = 0;
        }
        else
        {
            Transform.Position = new Vector3(q.X, y, q.Y);
            Transform.Yaw = yaw;
        }
        _car!.Physics.Reset();
        Count++;
        Log.Info($"{Object.Name} was put back on the track at {line.Wrap(to):0} m");
    }

    private void ShowFade()
    {
        var dark = _phase < 0 ? 0f : _phase < FadeOut ? _phase / FadeOut : 1 - ((_phase - FadeOut) / FadeIn);
        if (dark <= 0 && _fade is null)
        {
            return;
        }
        if (_fade is null)
        {
            var o = Object.Scene.Create("_ResetFade", "Untagged");
            _fade = o.AddWidget(new Panel
            {
                Anchor = Anchor.Stretch,
                Color = new Rgba(0, 0, 0, 255),
                CornerRadius = 0,
                Layer = 900,
            });
        }
        _fade.Opacity = Math.Clamp(dark, 0, 1);
        _fade.Object.SetActive(dark > 0);
    }
}
