using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// Drives one car: an arcade model on the car's body (engine curve, brakes, reverse, drag, tyre grip with a
/// controlled slide, speed-sensitive steering) fed by the <see cref="CarInput"/> its <see cref="Driver"/> gives it.
/// </summary>
/// <remarks>
/// The car reads its driver once per fixed step and reads no device itself: the player's <see cref="PlayerDriver"/>
/// goes through the input map, the <see cref="AiDriver"/> through the track. Swapping the driver (the autopilot, a
/// replay) takes effect on the next step. While the start countdown runs the car holds gas and brake at 0: the input
/// of each step is held before it is applied, and the controller's per-frame update releases them again, so the
/// car cannot leave the grid early. <see cref="RequestedInput"/> keeps what the driver asked for (an engine can be
/// revved on the grid).
/// </remarks>
public sealed class VehicleController : Behaviour
{
    public CarSpec CarSpec { get; set; } = new();

    /// <summary>Who drives the car; null leaves it coasting with hands and feet off.</summary>
    public ICarDriver? Driver { get; set; }

    /// <summary>The input applied at the last fixed step (after the countdown hold): what a recorder keeps.</summary>
    public CarInput LastInput { get; private set; }

    /// <summary>The input the driver asked for at the last fixed step, before the countdown hold.</summary>
    public CarInput RequestedInput { get; private set; }

    /// <summary>0 … 1, as applied at the last step.</summary>
    public float Gas => LastInput.Throttle;

    /// <summary>0 … 1, as applied at the last step. Held when (nearly) stopped it reverses.</summary>
    public float Brake => LastInput.Brake;

    /// <summary>-1 (full left) … 1 (full right), as applied at the last step.</summary>
    public float Steer => LastInput.Steer;

    public bool Handbrake => LastInput.Handbrake;

    /// <summary>The car of the player (driven by the player's controls unless on autopilot).</summary>
    public bool IsPlayer { get; set; }

    /// <summary>Scales the engine and the top speed (the autopilot drives a touch faster).</summary>
    public float SpeedFactor { get; set; } = 1f;

    /// <summary>Tilt steering, as configured in the scene; the stored control scheme overrides it at start.</summary>
    public bool tiltSteering = true;

    /// <summary>The on-screen wheel, as configured in the scene; the stored control scheme overrides it at start.</summary>
    public bool wheelSteering;

    private bool _autopilot;
    private PlayerDriver? _human;

    /// <summary>Forward speed, m/s (negative when reversing).</summary>
    public float Speed { get; private set; }

    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Sideways sliding speed the tyres could not hold, m/s.</summary>
    public float Slip { get; private set; }

    /// <summary>Turn of the front wheels, -1 … 1, for the looks.</summary>
    public float WheelTurn { get; private set; }

    /// <summary>Distance the wheels have rolled, metres, for the looks.</summary>
    public float Rolled { get; private set; }

    /// <summary>Strength of the last hard hit and when it came (game seconds), for sparks and sounds.</summary>
    public float LastHitSpeed { get; private set; }
    public double LastHitTime { get; private set; } = double.NegativeInfinity;
    public Vector3 LastHitPoint { get; private set; }

    /// <summary>The on-screen controls the player's driver reads (found in the scene when not set).</summary>
    public DrivingControls? Controls { get; set; }

    public float TopSpeed => CarSpec.TopSpeedKmh / 3.6f * SpeedFactor;

    /// <summary>Steady cornering grip, m/s².</summary>
    public float Grip => 9.81f * (0.9f + (0.04f * Math.Clamp(CarSpec.Handling, 0, 10)));

    /// <summary>Hard braking, m/s².</summary>
    public float BrakeDeceleration => 10.5f + (0.2f * Math.Clamp(CarSpec.Handling, 0, 10));

    /// <summary>The steering scheme the car took at start: tilt, wheel, or (neither) the left and right buttons.</summary>
    public SteeringScheme Scheme => tiltSteering ? SteeringScheme.Tilt : wheelSteering ? SteeringScheme.Wheel : SteeringScheme.Buttons;

    /// <summary>
    /// The AI driver drives the player's car (demos, tests): switching swaps the car's <see cref="Driver"/> between
    /// the player's controls and the car's <see cref="AiDriver"/>, from the next fixed step on.
    /// </summary>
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
            var ai = IsAttached ? Object.GetBehaviour<AiDriver>() : null;
            if (ai is not null)
            {
                ai.Enabled = value;
            }
            Driver = value && ai is not null ? ai : HumanDriver;
        }
    }

    /// <summary>The player's own driver of this car (made on first use).</summary>
    public PlayerDriver HumanDriver => _human ??= new PlayerDriver();

    /// <summary>True while the player drives this car by hand.</summary>
    public bool PlayerDriven => IsPlayer && Driver is PlayerDriver;

    /// <summary>Every car of a runtime that is on the road, in the order they started.</summary>
    public static IReadOnlyList<VehicleController> All(GameRuntime runtime) => RuntimeList<VehicleController>.Of(runtime);

    /// <summary>The car the player drives (active), if any.</summary>
    public static VehicleController? PlayerOf(GameRuntime runtime)
    {
        var list = RuntimeList<VehicleController>.Of(runtime);
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].IsPlayer)
            {
                return list[i];
            }
        }
        return null;
    }

    /// <summary>Silence or resume every car of the loaded scene (the pause menu).</summary>
    public static void SetAllSoundsPaused(GameRuntime runtime, bool paused) => CarAudio.SetAllPaused(runtime, paused);

    protected override void OnEnabled() => RuntimeList<VehicleController>.Add(Runtime, this);

    protected override void OnDisabled() => RuntimeList<VehicleController>.Remove(Runtime, this);

    protected override void OnDestroyed() => RuntimeList<VehicleController>.Remove(Runtime, this);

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
        if (IsPlayer && Driver is null)
        {
            Driver = HumanDriver;
        }
    }

    protected override void Update()
    {
        // Cars are held on the grid until the race clock gives the go.
        if (!Timer_Script.startRace)
        {
            LastInput = LastInput with { Throttle = 0, Brake = 0 };
        }
    }

    protected override void FixedUpdate(float step)
    {
        var asked = (Driver?.Drive(this, step) ?? CarInput.None).Clamped();
        RequestedInput = asked;
        var input = Timer_Script.startRace ? asked : asked with { Throttle = 0, Brake = 0 };
        LastInput = input;
        var body = Object.Body;
        if (body is null || Object.Collider?.PhysicsBody is null)
        {
            return;
        }
        var yaw = Transform.Yaw;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(-MathF.Cos(yaw), MathF.Sin(yaw));
        var v = body.Velocity;
        var vf = Vector2.Dot(v, fwd);
        var vl = Vector2.Dot(v, right);
        var gas = input.Throttle;
        var brake = input.Brake;
        var steer = input.Steer;
        var handbrake = input.Handbrake;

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
        if (handbrake)
        {
            dv -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), 4f * step);
        }
        var newVf = vf + dv;

        // Tyres: kill the sideways speed up to the grip; what is left is a slide.
        var grip = Grip * (handbrake ? 0.35f : 1f);
        var maxLateral = grip * step * 1.25f;
        var newVl = MathF.Abs(vl) <= maxLateral ? 0 : vl - (MathF.Sign(vl) * maxLateral);
        Slip = MathF.Abs(newVl) > 0.3f ? MathF.Abs(vl) : Slip * 0.9f;

        // Steering: the wheels turn less the faster the car goes, so the turn never asks much more than the grip.
        var speed = MathF.Abs(newVf);
        var radius = TurnRadius(speed);
        var turnRate = speed / MathF.Max(1, radius);
        if (handbrake)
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
    }
}
