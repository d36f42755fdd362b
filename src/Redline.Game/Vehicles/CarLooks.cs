using System.Numerics;
using Redline.Game.Tracks;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// What a car shows while it drives: wheels that roll with the speed and turn with the steering, a body that leans
/// into the corners and pitches under braking and power, tail lights that brighten under braking, headlights at
/// night, exhaust smoke with the throttle, tyre smoke in a slide, dust thrown up from the grass, skid marks, and
/// sparks on a hard hit or a scrape along a wall. Its particle effects run in game time, so they stop with a
/// paused game.
/// </summary>
public sealed class CarLooks : Behaviour
{
    private const float MaxWheelTurn = 0.55f;

    /// <summary>Tail lights' tint while driving, and while braking.</summary>
    public static readonly Rgba TailDim = new(120, 110, 110);
    public static readonly Rgba TailBright = Rgba.White;

    private static readonly Rgba Smoke = new(215, 210, 200, 130);
    private static readonly Rgba SmokeEnd = new(230, 225, 215, 0);

    public VehicleController? controller;
    public SceneObject[] wheels = [];
    public bool[] steered = [];
    public float wheelRadius = 0.33f;
    public ParticleEmitter? exhaust;
    public ParticleEmitter? dust;
    public ParticleEmitter? sparks;

    /// <summary>The body (a child of the car) that leans; its tail lights; the headlights' light.</summary>
    public SceneObject? body;
    public ModelPart? tailLights;
    public SceneObject? headlights;

    private double _lastHit = double.NegativeInfinity;
    private float _roll;
    private float _pitch;
    private Rgba _grassDust = new(120, 100, 70, 150);
    private bool _started;
    private SkidMarks? _skids;
    private readonly Vector2[] _lastMark = new Vector2[2];

    protected override void Start()
    {
        _started = true;
        // Headlights burn at night; the track's sun says whether it is night.
        var night = false;
        foreach (var o in Object.Scene.Objects)
        {
            if (o.Light is { Kind: LightKind.Sun } sun)
            {
                night = sun.Night;
                break;
            }
        }
        headlights?.SetActive(night);
        if (TrackGround.Of(Object.Scene) is { } ground)
        {
            _grassDust = ground.DustColor;
        }
        _skids = SkidMarks.Of(Object.Scene);
    }

    protected override void LateUpdate()
    {
        var car = controller;
        if (car is null)
        {
            return;
        }
        var spin = car.Rolled / MathF.Max(0.1f, wheelRadius);
        var spinQ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin % MathF.Tau);
        var steerQ = Quaternion.CreateFromAxisAngle(Axes.Up, -car.WheelTurn * MaxWheelTurn);
        for (var i = 0; i < wheels.Length; i++)
        {
            var turns = i < steered.Length && steered[i];
            wheels[i].Transform.LocalRotation = turns ? steerQ * spinQ : spinQ;
        }

        var physics = car.Physics;
        var dt = Clock.DeltaTime;
        if (body is not null && dt > 0)
        {
            // Springs: the body leans out of the turn and dips its nose under braking, settling smoothly.
            var lean = physics.Tuning.Lean;
            // Sideways acceleration points into the turn; the body rolls the other way (about the forward axis,
            // a positive angle lifts the left side).
            var wantRoll = Math.Clamp(-physics.LatAccel * lean, -0.09f, 0.09f);
            var wantPitch = Math.Clamp(-physics.LongAccel * lean * 0.6f, -0.05f, 0.06f);
            var k = MathF.Min(1, 7f * dt);
            _roll += (wantRoll - _roll) * k;
            _pitch += (wantPitch - _pitch) * k;
            body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _pitch);
        }
        if (tailLights is not null)
        {
            tailLights.Tint = car.LastInput.Brake > 0.05f || car.Handbrake ? TailBright : TailDim;
        }

        var speed = MathF.Abs(car.Speed);
        if (exhaust is not null)
        {
            exhaust.Rate = 5f + (28f * car.Gas);
            exhaust.Emitting = speed < car.TopSpeed * 0.8f;
        }
        var grass = car.GrassWheels;
        if (dust is not null)
        {
            if (grass >= 2 && speed > 4f)
            {
                // Off the road the wheels throw up dust, the faster the more.
                dust.StartColor = _grassDust;
                dust.EndColor = _grassDust with { A = 0 };
                dust.StartSize = 0.8f;
                dust.EndSize = 3.4f;
                dust.Lifetime = 1.6f;
                dust.Emitting = true;
                dust.Rate = Math.Clamp(speed * 2.5f, 15, 90);
            }
            else
            {
                dust.StartColor = Smoke;
                dust.EndColor = SmokeEnd;
                dust.StartSize = 0.4f;
                dust.EndSize = 1.8f;
                dust.Lifetime = 1.2f;
                dust.Emitting = (car.Slip > 2.5f || physics.Wheelspin > 0.4f) && speed > 3f;
                dust.Rate = Math.Clamp(MathF.Max(car.Slip, physics.Wheelspin * 8) * 6f, 0, 60);
            }
        }
        if (sparks is not null && _started)
        {
            if (car.LastHitTime > _lastHit)
            {
                _lastHit = car.LastHitTime;
                if (car.LastHitSpeed > 6f)
                {
                    sparks.Owner.Transform.Position = car.LastHitPoint;
                    sparks.Burst((int)Math.Clamp(car.LastHitSpeed * 1.5f, 8, 40));
                }
            }
            if (car.Sensor is { OnWall: true } && speed > 6f && Clock.FrameCount % 3 == 0)
            {
                // Scraping along a wall: a steady trickle of sparks on the wall's side.
                var side = car.Sensor.Offset >= 0 ? -1f : 1f;
                var p = Transform.Position;
                var right = Transform.Right;
                sparks.Owner.Transform.Position = p + (right * side * -0.9f) + new Vector3(0, 0.4f, 0);
                sparks.Burst(3);
            }
        }
        if (_skids is not null && (car.Slip > 3f || physics.Wheelspin > 0.6f || (car.Handbrake && speed > 5f)) && grass < 2)
        {
            Mark(car);
        }
        else
        {
            _lastMark[0] = _lastMark[1] = new Vector2(float.NaN);
        }
    }

    private void Mark(VehicleController car)
    {
        // A mark behind each rear wheel, laid as the wheel moves on.
        for (var i = 0; i < 2; i++)
        {
            var w = wheels.Length > 2 + i ? wheels[2 + i].Transform.Position : Transform.Position;
            var here = new Vector2(w.X, w.Z);
            var last = _lastMark[i];
            if (float.IsNaN(last.X))
            {
                _lastMark[i] = here;
                continue;
            }
            var d = Vector2.Distance(here, last);
            if (d < 0.6f)
            {
                continue;
            }
            if (d < 3f)
            {
                _skids!.Lay(last, here);
            }
            _lastMark[i] = here;
        }
    }
}
