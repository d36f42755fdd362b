using System.Numerics;
using System.Runtime.CompilerServices;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Audio;
using Redline.Platform.Input;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// Drives one car: an arcade model on the car's body (engine curve, brakes, reverse, drag, tyre grip with a
/// controlled slide, speed-sensitive steering) fed by <see cref="Gas"/>, <see cref="Brake"/> and <see cref="Steer"/>.
/// </summary>
/// <remarks>
/// Order within a frame: the physics steps apply the inputs (<see cref="FixedUpdate"/>), then this controller's
/// <see cref="Update"/> first releases gas and brake while the start countdown runs and then, on the player's car,
/// reads the player's controls; an <see cref="AiDriver"/> on the car writes the inputs in its own update, which runs
/// after this one because it is added to the car later. The drive force is also held while the countdown runs, so
/// a driver writing after the release cannot move the car before the go.
/// </remarks>
public sealed class VehicleController : Behaviour
{
    private static readonly ConditionalWeakTable<GameRuntime, List<VehicleController>> Registry = new();

    private const float SteerEase = 3.2f;
    private const float SteerReturn = 5f;

    public CarSpec CarSpec { get; set; } = new();

    /// <summary>0 … 1, written by the driver every frame.</summary>
    public float Gas { get; set; }

    /// <summary>0 … 1, written by the driver every frame. Held when (nearly) stopped it reverses.</summary>
    public float Brake { get; set; }

    /// <summary>-1 (full left) … 1 (full right), written by the driver every frame.</summary>
    public float Steer { get; set; }

    public bool Handbrake { get; set; }

    /// <summary>The car of the player (reads the player's controls unless on autopilot).</summary>
    public bool IsPlayer { get; set; }

    /// <summary>Scales the engine and the top speed (the autopilot drives a touch faster).</summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>Tilt steering, as configured in the scene; the stored control scheme overrides it at start.</summary>
    public bool tiltSteering = true;

    /// <summary>The on-screen wheel, as configured in the scene; the stored control scheme overrides it at start.</summary>
    public bool wheelSteering;

    private bool _autopilot;
    private bool _soundsPaused;
    private bool _controlsSearched;
    private float _virtualTilt;
    private AudioSource? _engine;
    private AudioSource? _tyres;
    private AudioSource? _thump;
    private VehicleController? _player;

    /// <summary>Forward speed, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Sideways sliding speed the tyres could not hold, m/s.</summary>
    public float Slip { get; private set; }

    /// <summary>Turn of the front wheels, -1 … 1, for the looks.</summary>
    public float WheelTurn { get; private set; }

    /// <summary>Distance the wheels have rolled, metres, for the looks.</summary>
    public float Rolled { get; private set; }

    /// <summary>Strength of the last hard hit and when it came (game seconds), for sparks.</summary>
    public float LastHitSpeed { get; private set; }
    public double LastHitTime { get; private set; } = double.NegativeInfinity;
    public Vector3 LastHitPoint { get; private set; }

    public DrivingControls? Controls { get; set; }

    /// <summary>When set, asked for the car's input at every fixed step (a ghost's replayed run).</summary>
    public ICarDriver? Driver { get; set; }

    /// <summary>The input the car applied at its last fixed step.</summary>
    public CarInput LastInput { get; private set; }

    public float TopSpeed => CarSpec.TopSpeedKmh / 3.6f * SpeedFactor;

    /// <summary>Steady cornering grip, m/s².</summary>
    public float Grip => 9.81f * (0.9f + (0.04f * Math.Clamp(CarSpec.Handling, 0, 10)));

    /// <summary>Hard braking, m/s².</summary>
    public float BrakeDeceleration => 10.5f + (0.2f * Math.Clamp(CarSpec.Handling, 0, 10));

    /// <summary>The steering scheme the car took at start: tilt, wheel, or (neither) the left and right buttons.</summary>
    public SteeringScheme Scheme => tiltSteering ? SteeringScheme.Tilt : wheelSteering ? SteeringScheme.Wheel : SteeringScheme.Buttons;

    /// <summary>The AI driver steers the player's car (demos, tests); switching it enables the car's driver.</summary>
    public bool Autopilot
    {
        get => _autopilot;
        set
        {
            _autopilot = value;
            if (!IsPlayer)
            {
                return;
            }
            SpeedFactor = value ? CarFactory.AutopilotSpeedFactor : 1f;
            if (IsAttached && Object.GetBehaviour<AiDriver>() is { } ai)
            {
                ai.Enabled = value;
            }
        }
    }

    /// <summary>True while the player steers this car by hand.</summary>
    public bool PlayerDriven => IsPlayer && !_autopilot;

    /// <summary>Every car of a runtime that is on the road, in the order they started.</summary>
    public static IReadOnlyList<VehicleController> All(GameRuntime runtime) => Registry.GetOrCreateValue(runtime);

    /// <summary>The car the player drives (active), if any.</summary>
    public static VehicleController? PlayerOf(GameRuntime runtime)
    {
        var list = Registry.GetOrCreateValue(runtime);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsPlayer)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>Silence or resume this car's engine and tyre sounds (the pause menu).</summary>
    public void SetSoundsPaused(bool paused)
    {
        _soundsPaused = paused;
        ApplySoundPause();
    }

    /// <summary>Silence or resume every car of the loaded scene.</summary>
    public static void SetAllSoundsPaused(GameRuntime runtime, bool paused)
    {
        foreach (var c in Registry.GetOrCreateValue(runtime))
        {
            c.SetSoundsPaused(paused);
        }
    }

    public bool SoundsPaused => _soundsPaused;

    protected override void OnEnabled()
    {
        var list = Registry.GetOrCreateValue(Runtime);
        if (!list.Contains(this))
        {
            list.Add(this);
        }
    }

    protected override void OnDisabled() => Registry.GetOrCreateValue(Runtime).Remove(this);

    protected override void OnDestroyed() => Registry.GetOrCreateValue(Runtime).Remove(this);

    protected override void Start()
    {
        // The stored control scheme decides the steering source once, when the car starts.
        switch (Settings.GetInt(Keys.Controls))
        {
            case 0:
                tiltSteering = true;
                wheelSteering = false;
                break;
            case 1:
                tiltSteering = false;
                wheelSteering = true;
                break;
            case 2:
                tiltSteering = false;
                wheelSteering = false;
                break;
        }
        foreach (var s in Object.AudioSources)
        {
            if (s.Clip == GameSounds.Engine)
            {
                _engine = s;
            }
            else if (s.Clip == GameSounds.Tyres)
            {
                _tyres = s;
            }
            else if (s.Clip == GameSounds.Thump)
            {
                _thump = s;
            }
        }
        Autopilot = _autopilot;
    }

    protected override void Update()
    {
        // Cars are held on the grid until the race clock gives the go.
        if (!Timer_Script.startRace)
        {
            Gas = 0;
            Brake = 0;
        }
        if (PlayerDriven)
        {
            ReadPlayer();
        }
        UpdateSounds();
    }

    private void ReadPlayer()
    {
        var i = Input;
        var dt = Clock.UnscaledDeltaTime;
        var left = i.KeyHeld(Key.Left) || i.KeyHeld(Key.A) || i.ButtonHeld(GamepadButton.DpadLeft) || i.GamepadLeftX < -0.5f;
        var right = i.KeyHeld(Key.Right) || i.KeyHeld(Key.D) || i.ButtonHeld(GamepadButton.DpadRight) || i.GamepadLeftX > 0.5f;
        if (Controls is null && !_controlsSearched)
        {
            _controlsSearched = true;
            Controls = Runtime.BehavioursOf<DrivingControls>().FirstOrDefault();
        }
        var controls = Controls;
        controls?.Poll(this, left, right);

        var gas = i.KeyHeld(Key.Up) || i.KeyHeld(Key.W) ? 1f : 0f;
        gas = MathF.Max(gas, Math.Clamp(i.GamepadRightTrigger, 0, 1));
        var brake = i.KeyHeld(Key.Down) || i.KeyHeld(Key.S) ? 1f : 0f;
        brake = MathF.Max(brake, Math.Clamp(i.GamepadLeftTrigger, 0, 1));
        if (controls is not null)
        {
            gas = MathF.Max(gas, controls.GasHeld ? 1 : 0);
            brake = MathF.Max(brake, controls.BrakeHeld ? 1 : 0);
        }
        Gas = gas;
        Brake = brake;
        Handbrake = i.KeyHeld(Key.Space) || i.ButtonHeld(GamepadButton.East);

        switch (Scheme)
        {
            case SteeringScheme.Tilt:
                var target = (right ? 1f : 0f) - (left ? 1f : 0f);
                var rate = target == 0 || MathF.Sign(target) != MathF.Sign(_virtualTilt) ? SteerReturn : SteerEase;
                _virtualTilt = MoveTowards(_virtualTilt, target, rate * dt);
                var steer = _virtualTilt;
                if (i.GamepadPresent && MathF.Abs(i.GamepadLeftX) > 0.12f)
                {
                    steer = Math.Clamp(i.GamepadLeftX, -1, 1);
                }
                else if (target == 0 && MathF.Abs(i.Tilt.X) > 0.04f && float.IsFinite(i.Tilt.X))
                {
                    // A real device reports a tilt: about 25 degrees of tilt is full lock.
                    steer = Math.Clamp(i.Tilt.X * 2.4f, -1, 1);
                }
                Steer = steer;
                break;
            case SteeringScheme.Wheel:
                Steer = controls?.WheelSteer ?? 0;
                break;
            default:
                var l = left || (controls?.LeftHeld ?? false);
                var r = right || (controls?.RightHeld ?? false);
                Steer = (r ? 1f : 0f) - (l ? 1f : 0f);
                break;
        }
    }

    private static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + (MathF.Sign(target - v) * maxDelta);

    protected override void FixedUpdate(float step)
    {
        var body = Object.Body;
        if (body is null || Object.Collider?.PhysicsBody is null)
        {
            return;
        }
        if (Driver is { } driver)
        {
            var input = driver.Drive(this, step);
            Steer = input.Steer;
            Gas = input.Throttle;
            Brake = input.Brake;
            Handbrake = input.Handbrake;
        }
        LastInput = new CarInput(Steer, Gas, Brake, Handbrake, false);
        var yaw = Transform.Yaw;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(-MathF.Cos(yaw), MathF.Sin(yaw));
        var v = body.Velocity;
        var vf = Vector2.Dot(v, fwd);
        var vl = Vector2.Dot(v, right);
        var go = Timer_Script.startRace;
        var gas = go ? Math.Clamp(Sanitize(Gas), 0, 1) : 0;
        var brake = go ? Math.Clamp(Sanitize(Brake), 0, 1) : 0;
        var steer = Math.Clamp(Sanitize(Steer), -1, 1);

        var vmax = MathF.Max(5, TopSpeed);
        var a0 = LaunchAcceleration(vmax, CarSpec.ZeroToHundred) * MathF.Sqrt(MathF.Max(0.5f, SpeedFactor));
        const float RollingDrag = 0.25f;
        var aeroK = 1.2f / (vmax * vmax);

        var dv = 0f;
        // Engine: a falling curve that reaches 100 km/h in the car's time and fades out at the top speed, after
        // the drag it has to beat.
        if (gas > 0 && vf > -0.5f)
        {
            var r = MathF.Max(0, vf) / vmax;
            var curve = MathF.Max(0, 1 - (r * r));
            var drive = (a0 * curve) + (r < 1 ? (RollingDrag + (aeroK * vf * vf)) * MathF.Min(1, (1 - r) * 20) : 0);
            dv += gas * drive * step;
        }
        else if (gas > 0)
        {
            // Moving backwards with the accelerator down: the engine pulls the car to a stop first.
            dv += gas * BrakeDeceleration * step;
        }
        if (brake > 0)
        {
            if (vf > 0.6f)
            {
                dv -= MathF.Min(vf, brake * BrakeDeceleration * step);
            }
            else if (gas <= 0)
            {
                const float ReverseTop = 9f;
                if (vf > -ReverseTop)
                {
                    dv -= brake * 5f * step;
                }
            }
        }
        // Rolling and air drag.
        var drag = (RollingDrag + (aeroK * vf * vf)) * step;
        dv -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), drag);
        if (Handbrake)
        {
            dv -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), 4f * step);
        }
        var newVf = vf + dv;

        // Tyres: kill the sideways speed up to the grip; what is left is a slide.
        var grip = Grip * (Handbrake ? 0.35f : 1f);
        var maxLateral = grip * step * 1.25f;
        var newVl = MathF.Abs(vl) <= maxLateral ? 0 : vl - (MathF.Sign(vl) * maxLateral);
        Slip = MathF.Abs(newVl) > 0.3f ? MathF.Abs(vl) : Slip * 0.9f;

        // Steering: the wheels turn less the faster the car goes, so the turn never asks much more than the grip.
        var speed = MathF.Abs(newVf);
        var radius = TurnRadius(speed);
        var turnRate = speed / MathF.Max(1, radius);
        if (Handbrake)
        {
            turnRate *= 1.5f;
        }
        var sign = newVf >= 0 ? 1f : -1f;
        var targetYawRate = -steer * turnRate * sign;
        var response = 7f + (0.5f * CarSpec.Handling);
        var yawRate = body.YawRate;
        yawRate += (targetYawRate - yawRate) * MathF.Min(1, response * step);

        var newV = (fwd * newVf) + (right * newVl);
        body.AddImpulse((newV - v) * body.Mass);
        body.YawRate = yawRate;

        Speed = newVf;
        WheelTurn = steer * MathF.Max(0.25f, 1 - (speed / (vmax * 1.4f)));
        Rolled += newVf * step;
    }

    /// <summary>The tightest turn at full lock at a speed, metres.</summary>
    public float TurnRadius(float speed) => MathF.Max(5.5f - (0.15f * CarSpec.Handling), speed * speed / (Grip * 1.12f));

    /// <summary>The steering input that drives a curve of <paramref name="curvature"/> (1/m, positive to the right) at the current speed.</summary>
    public float SteerFor(float curvature) => Math.Clamp(curvature * TurnRadius(MathF.Abs(Speed)), -1, 1);

    private static float Sanitize(float x) => float.IsFinite(x) ? x : 0;

    /// <summary>The launch acceleration that reaches 100 km/h in <paramref name="zeroToHundred"/> seconds on the a0·(1 − (v/vmax)²) curve.</summary>
    public static float LaunchAcceleration(float vmax, float zeroToHundred)
    {
        var ratio = MathF.Min(0.97f, 27.78f / vmax);
        return vmax * MathF.Atanh(ratio) / Math.Clamp(zeroToHundred, 1, 30);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var s = collision.RelativeSpeed;
        if (!float.IsFinite(s) || s < 2.5f)
        {
            return;
        }
        LastHitSpeed = s;
        LastHitTime = Clock.Time;
        var p = Transform.Position;
        var n = collision.Normal;
        LastHitPoint = new Vector3(p.X + (n.X * 1.2f), p.Y + 0.5f, p.Z + (n.Y * 1.2f));
        if (_thump is not null && !_soundsPaused)
        {
            _thump.Volume = Math.Clamp(s / 18f, 0.15f, 1f) * DistanceVolume() * 0.9f;
            _thump.Pitch = 0.85f + (0.3f * Math.Clamp(s / 25f, 0, 1));
            _thump.Play();
        }
    }

    private float DistanceVolume()
    {
        if (IsPlayer)
        {
            return 1f;
        }
        if (_player is null || !_player.IsActiveAndEnabled)
        {
            _player = PlayerOf(Runtime);
        }
        if (_player is null)
        {
            return 0.5f;
        }
        var d = Vector3.Distance(_player.Transform.Position, Transform.Position);
        return 0.55f / (1 + (d / 12f));
    }

    private void UpdateSounds()
    {
        ApplySoundPause();
        var speed = MathF.Abs(Speed);
        var vmax = MathF.Max(5, TopSpeed);
        if (_engine is not null)
        {
            if (!_engine.IsPlaying)
            {
                _engine.Play();
            }
            // Five gears: the pitch climbs within each and drops at the change.
            ReadOnlySpan<float> tops = [0.22f, 0.4f, 0.58f, 0.78f, 1.05f];
            var r = speed / vmax;
            var lo = 0f;
            var rpm = 1f;
            foreach (var t in tops)
            {
                if (r <= t)
                {
                    rpm = (r - lo) / (t - lo);
                    break;
                }
                lo = t;
            }
            var rev = Timer_Script.startRace ? Gas : Gas * 0.8f;
            if (speed < 1f)
            {
                rpm = MathF.Max(rpm * speed, rev * 0.7f);
            }
            _engine.Pitch = 0.65f + (0.85f * Math.Clamp(rpm, 0, 1)) + (0.12f * Gas);
            _engine.Volume = (0.3f + (0.25f * Gas) + (0.15f * r)) * DistanceVolume();
        }
        if (_tyres is not null)
        {
            var squeal = Math.Clamp((Slip - 1.5f) / 6f, 0, 1) * Math.Clamp(speed / 6f, 0, 1);
            if (squeal > 0.02f)
            {
                if (!_tyres.IsPlaying)
                {
                    _tyres.Play();
                }
                _tyres.Volume = 0.6f * squeal * DistanceVolume();
                _tyres.Pitch = 0.9f + (0.2f * squeal);
            }
            else if (_tyres.IsPlaying)
            {
                _tyres.Stop();
            }
        }
    }

    private void ApplySoundPause()
    {
        // A frozen game (the pause menu, the end of a race) is silent too.
        var paused = _soundsPaused || Clock.TimeScale == 0;
        if (_engine is not null)
        {
            _engine.Paused = paused;
        }
        if (_tyres is not null)
        {
            _tyres.Paused = paused;
        }
    }
}
