using System.Numerics;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// Drives one car: <see cref="CarPhysics"/> on the car's body (gears, brakes, weight transfer, grip per axle on the
/// surface under the wheels, slides, speed-sensitive steering; a wall scrubs speed by the angle of the hit) fed by the <see cref="CarInput"/> its <see cref="Driver"/> gives it.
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

    /// <summary>Hands and feet off whatever the driver asks (while a <see cref="CarReset"/> puts the car back).</summary>
    public bool Held { get; set; }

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
    private CarPhysics? _physics;
    private CarSpec? _tunedFor;
    private float _tunedFactor = float.NaN;
    private GroundSensor? _sensor;
    private bool _sensorSearched;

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

    /// <summary>Steady cornering grip on asphalt, m/s².</summary>
    public float Grip => Physics.Tuning.Grip;

    /// <summary>Hard braking on asphalt, m/s².</summary>
    public float BrakeDeceleration => Physics.Tuning.BrakeDeceleration;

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
        var input = Held ? CarInput.None : Timer_Script.startRace ? asked : asked with { Throttle = 0, Brake = 0 };
        LastInput = input;
        var body = Object.Body;
        if (body is null || Object.Collider?.PhysicsBody is null)
        {
            return;
        }
        var physics = Physics;
        var yaw = Transform.Yaw;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(-MathF.Cos(yaw), MathF.Sin(yaw));
        var v = body.Velocity;
        var ground = GroundContact.Road;
        if (Sensor is { } sensor)
        {
            var p = Transform.Position;
            ground = sensor.Feel(new Vector2(p.X, p.Z), yaw);
        }
        Draft = SlipstreamFrom(fwd);
        ground = ground with { Draft = Draft };
        // The engine revs on the grid with what the driver asked for; the wheels get the held input.
        var motion = physics.Step(new CarMotion(Vector2.Dot(v, fwd), Vector2.Dot(v, right), body.YawRate),
            Timer_Script.startRace ? input : asked, ground, Timer_Script.startRace, step);

        var newV = (fwd * motion.Forward) + (right * motion.Lateral);
        body.AddImpulse((newV - v) * body.Mass);
        body.YawRate = motion.YawRate;

        Speed = motion.Forward;
        Slip = physics.Slip;
        WheelTurn = physics.SteerAngle * MathF.Max(0.25f, 1 - (MathF.Abs(Speed) / (MathF.Max(5, TopSpeed) * 1.4f)));
        Rolled += motion.Forward * step;
    }

    /// <summary>The driving model of this car (gears, grip, slides), rebuilt when its figures or speed factor change.</summary>
    public CarPhysics Physics
    {
        get
        {
            // The tuning is looked up again only when the figures or the speed factor change.
            if (_physics is null || !ReferenceEquals(_tunedFor, CarSpec) || _tunedFactor != SpeedFactor)
            {
                var tuning = CarTuning.For(CarSpec, SpeedFactor);
                _tunedFor = CarSpec;
                _tunedFactor = SpeedFactor;
                if (_physics is null || !ReferenceEquals(_physics.Tuning, tuning))
                {
                    _physics = new CarPhysics(tuning);
                }
            }
            return _physics;
        }
    }

    /// <summary>What the wheels feel of the track (null on a scene without one: road everywhere).</summary>
    public GroundSensor? Sensor
    {
        get
        {
            if (!_sensorSearched && IsAttached)
            {
                _sensorSearched = true;
                if (TrackGround.Of(Object.Scene) is { } g)
                {
                    _sensor = new GroundSensor(g, CarModels.WheelPlaces(CarSpec), CarFactory.BodyWidth, CarFactory.BodyLength);
                }
            }
            return _sensor;
        }
    }

    /// <summary>Share of the air drag a car close ahead takes off this one (0 … 0.35).</summary>
    public float Draft { get; private set; }

    /// <summary>The slipstream: a car 2–24 m straight ahead takes up to a third of the air off this one.</summary>
    private float SlipstreamFrom(Vector2 fwd)
    {
        if (MathF.Abs(Speed) < 15f)
        {
            return 0;
        }
        var cars = All(Runtime);
        var here = Transform.Position;
        var best = 0f;
        for (var i = 0; i < cars.Count; i++)
        {
            var other = cars[i];
            if (ReferenceEquals(other, this))
            {
                continue;
            }
            var o = other.Transform.Position;
            var rel = new Vector2(o.X - here.X, o.Z - here.Z);
            var along = Vector2.Dot(rel, fwd);
            if (along is < 2f or > 24f)
            {
                continue;
            }
            var lat = MathF.Abs((rel.X * fwd.Y) - (rel.Y * fwd.X));
            if (lat < 1.8f)
            {
                best = MathF.Max(best, 0.35f * (1 - ((along - 2f) / 22f)) * (1 - (lat / 1.8f * 0.5f)));
            }
        }
        return best;
    }

    /// <summary>Gear in use (1 = first) and engine speed as a share of the rev limit, for the engine sound and the dials.</summary>
    public int Gear => (_physics?.Gear ?? 0) + 1;
    public float EngineRpm => _physics?.Rpm ?? 0.15f;

    /// <summary>Wheels on the grass in the last step (0 … 4).</summary>
    public int GrassWheels => _sensor?.GrassWheels ?? 0;

    /// <summary>The tightest turn at full lock at a speed on asphalt, metres.</summary>
    public float TurnRadius(float speed) => Physics.TurnRadius(speed, Grip);

    /// <summary>The steering input that drives a curve of <paramref name="curvature"/> (1/m, positive to the right) at the current speed.</summary>
    public float SteerFor(float curvature) => Math.Clamp(curvature * TurnRadius(MathF.Abs(Speed)), -1, 1);

    protected override void OnCollisionEnter(Collision collision)
    {
        var s = collision.RelativeSpeed;
        if (!float.IsFinite(s))
        {
            return;
        }
        if (collision.Other.Object.Body is null && Object.Body is { } body)
        {
            ScrubOnWall(body, s);
        }
        if (s < 2.5f)
        {
            return;
        }
        LastHitSpeed = s;
        LastHitTime = Clock.Time;
        var p = Transform.Position;
        var n = collision.Normal;
        LastHitPoint = new Vector3(p.X + (n.X * 1.2f), p.Y + 0.5f, p.Z + (n.Y * 1.2f));
    }

    /// <summary>
    /// A wall takes speed by the angle of the hit: a graze costs a little, a square hit nearly all of it (the wheels
    /// scrub along the wall as the body turns). <paramref name="closing"/> is the speed into the wall, m/s.
    /// </summary>
    internal static float WallKeep(float closing, float along)
    {
        var sin = closing / MathF.Max(0.1f, MathF.Sqrt((closing * closing) + (along * along)));
        return Math.Clamp(0.94f - (1.1f * sin), 0.12f, 0.94f);
    }

    private static void ScrubOnWall(RigidBody body, float closing)
    {
        var v = body.Velocity;
        body.Velocity = v * WallKeep(closing, v.Length());
        body.YawRate *= 0.6f;
    }
}
