using System.Collections.Concurrent;

namespace Redline.Game.Vehicles;

/// <summary>
/// What a car meets in one step: each axle's share of its road grip, the rolling drag, a wall's scrub (m/s²), and
/// the share of its air drag a car close ahead takes away (the slipstream).
/// </summary>
public readonly record struct GroundContact(float FrontGrip, float RearGrip, float Drag, float WallScrub, float Draft = 0f)
{
    /// <summary>Clean asphalt.</summary>
    public static GroundContact Road => new(1f, 1f, 0.25f, 0f);
}

/// <summary>One car's velocity in its own frame: forward and rightward speed (m/s) and the yaw rate (rad/s, physics sense).</summary>
public readonly record struct CarMotion(float Forward, float Lateral, float YawRate);

/// <summary>
/// The figures a car drives with, worked out once from its listed figures: gear speeds, the engine's pull, the air
/// drag that makes the listed top speed the real one and the pull that makes the listed 0–100 time the real one,
/// its grip, brakes and steering. Shared by every car with the same figures.
/// </summary>
public sealed class CarTuning
{
    private static readonly ConcurrentDictionary<(string, float, float, float, float, float), CarTuning> Cache = new();

    /// <summary>Rolling drag on asphalt, m/s².</summary>
    public const float RoadDrag = 0.25f;

    private CarTuning() { }

    /// <summary>Speed at the rev limit in each gear, m/s, first gear first.</summary>
    public float[] GearTop { get; private init; } = [];

    /// <summary>Pull at the peak of the torque curve in top gear, m/s²; lower gears multiply it.</summary>
    public float Pull { get; internal set; }

    /// <summary>Air drag: deceleration = <see cref="Aero"/> · v².</summary>
    public float Aero { get; internal set; }

    public float TopSpeed { get; private init; }

    /// <summary>Steady cornering grip on asphalt, m/s².</summary>
    public float Grip { get; private init; }

    /// <summary>Hard braking on asphalt, m/s².</summary>
    public float BrakeDeceleration { get; private init; }

    /// <summary>Seconds the drive is cut for a gear change.</summary>
    public float ShiftTime { get; private init; }

    /// <summary>Share of the drive on the rear wheels: 0 front-wheel drive, 0.5 four-wheel drive, 1 rear-wheel drive.</summary>
    public float RearDrive { get; private init; }

    /// <summary>How quickly the car's heading follows the steering, 1/s.</summary>
    public float Response { get; private init; }

    /// <summary>Tightest turn at full lock at walking pace, metres.</summary>
    public float MinRadius { get; private init; }

    /// <summary>Body roll and pitch per m/s² of sideways and lengthways acceleration, radians (soft cars lean more).</summary>
    public float Lean { get; private init; }

    public int Gears => GearTop.Length;

    /// <summary>The tuning of a car at a speed factor (the autopilot drives a touch faster).</summary>
    public static CarTuning For(CarSpec carSpec, float speedFactor = 1f)
    {
        var f = float.IsFinite(speedFactor) ? Math.Clamp(speedFactor, 0.5f, 1.5f) : 1f;
        var key = (carSpec.Body ?? "", carSpec.ZeroToHundred, carSpec.TopSpeedKmh, carSpec.Handling, carSpec.MassKg, f);
        // A static factory with its argument: a capturing lambda would be a new closure on every look-up, and the
        // cars look their tuning up several times a frame.
        return Cache.GetOrAdd(key, static (_, a) => Create(a.carSpec, a.f), (carSpec, f));
    }

    private static CarTuning Create(CarSpec carSpec, float factor)
    {
        var handling = Math.Clamp(float.IsFinite(carSpec.Handling) ? carSpec.Handling : 6, 0, 10);
        var top = MathF.Max(17f, Math.Clamp(float.IsFinite(carSpec.TopSpeedKmh) ? carSpec.TopSpeedKmh : 180, 60, 400) / 3.6f * factor);
        var mass = Math.Clamp(float.IsFinite(carSpec.MassKg) ? carSpec.MassKg : 1200, 300, 5000);
        var body = carSpec.Body ?? "";
        // Faster cars get a sixth gear; the gaps close up towards the top.
        var gears = top > 54f ? 6 : 5;
        var redline = top * 1.07f;
        var gearTop = new float[gears];
        for (var i = 0; i < gears; i++)
        {
            gearTop[i] = redline * MathF.Pow((i + 1f) / gears, 0.78f);
        }
        var t = new CarTuning
        {
            GearTop = gearTop,
            TopSpeed = top,
            Grip = 9.81f * (0.9f + (0.04f * handling)),
            BrakeDeceleration = 10.5f + (0.2f * handling),
            ShiftTime = body switch { "proto" => 0.08f, "gt" => 0.11f, "rally" => 0.13f, "muscle" => 0.2f, _ => 0.16f },
            RearDrive = body switch { "hatch" => 0f, "rally" => 0.5f, _ => 1f },
            Response = (7f + (0.5f * handling)) * Math.Clamp(1.25f - (mass / 4000f), 0.8f, 1.2f),
            MinRadius = 5.5f - (0.15f * handling),
            Lean = Math.Clamp(0.006f + (mass / 400000f) - (handling * 0.0003f), 0.003f, 0.012f),
        };
        t.Calibrate(Math.Clamp(float.IsFinite(carSpec.ZeroToHundred) ? carSpec.ZeroToHundred : 6, 1, 30) / MathF.Sqrt(factor));
        return t;
    }

    /// <summary>The engine's torque at a share of the rev limit, as a share of its peak.</summary>
    public static float Torque(float rpm)
    {
        ReadOnlySpan<float> at = [0f, 0.2f, 0.4f, 0.6f, 0.72f, 0.85f, 1f, 1.04f];
        ReadOnlySpan<float> torque = [0.5f, 0.66f, 0.84f, 0.97f, 1f, 0.95f, 0.82f, 0.78f];
        if (rpm <= 0)
        {
            return torque[0];
        }
        for (var i = 1; i < at.Length; i++)
        {
            if (rpm <= at[i])
            {
                var k = (rpm - at[i - 1]) / (at[i] - at[i - 1]);
                return torque[i - 1] + ((torque[i] - torque[i - 1]) * k);
            }
        }
        return 0f;
    }

    /// <summary>Air drag that makes top gear's pull end at the top speed.</summary>
    private void SetAeroFor(float pull)
    {
        Pull = pull;
        // The tyres can put down only so much, whatever the engine gives.
        var atTop = MathF.Min(pull * Torque(TopSpeed / GearTop[^1]), 0.75f * Grip);
        Aero = MathF.Max(1e-5f, (atTop - RoadDrag) / (TopSpeed * TopSpeed));
    }

    /// <summary>Find the pull that reaches 100 km/h in <paramref name="zeroToHundred"/> seconds, driving the model itself.</summary>
    private void Calibrate(float zeroToHundred)
    {
        float lo = 0.3f, hi = 9f;
        for (var k = 0; k < 28; k++)
        {
            var mid = 0.5f * (lo + hi);
            SetAeroFor(mid);
            if (TimeTo(27.78f) > zeroToHundred)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        SetAeroFor(0.5f * (lo + hi));
    }

    private float TimeTo(float speed)
    {
        var physics = new CarPhysics(this);
        var m = new CarMotion(0, 0, 0);
        const float dt = 1f / 60f;
        var input = new CarInput(0, 1, 0, false, false);
        for (var i = 1; i < 60 * 40; i++)
        {
            m = physics.Step(m, input, GroundContact.Road, true, dt);
            if (m.Forward >= speed)
            {
                return i * dt;
            }
        }
        return float.PositiveInfinity;
    }
}

/// <summary>
/// The driving model of one car, one fixed step at a time: an engine with a torque curve through automatic gears
/// (the drive cut for each change), brakes, reverse, rolling and air drag, weight moving to the front under braking
/// and to the rear under power, tyres that hold the car up to their grip per axle (less on kerbs, run-off and
/// grass, less still at the rear with the handbrake pulled or the driven wheels spinning), a slide that keeps
/// going once the tail is out until the driver catches it, and steering whose rate falls with speed.
/// </summary>
public sealed class CarPhysics(CarTuning tuning)
{
    private const float G = 9.81f;
    private const float ReverseTop = 9f;

    public CarTuning Tuning { get; } = tuning;

    /// <summary>Gear in use, 0 = first.</summary>
    public int Gear { get; private set; }

    /// <summary>Engine speed as a share of the rev limit.</summary>
    public float Rpm { get; private set; } = 0.15f;

    /// <summary>The front wheels' turn, −1 … 1 (follows the driver's steering at a rate that falls with speed).</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Acceleration along and across the car in the last step, m/s² (forward and to the right positive).</summary>
    public float LongAccel { get; private set; }
    public float LatAccel { get; private set; }

    /// <summary>Sideways speed the tyres could not hold in the last step, m/s.</summary>
    public float Slip { get; private set; }

    /// <summary>True while the tail is out: the tyres hold a little less until the car straightens.</summary>
    public bool Sliding { get; private set; }

    /// <summary>The driven wheels spinning (0 … 1).</summary>
    public float Wheelspin { get; private set; }

    /// <summary>Seconds left of the drive cut of a gear change.</summary>
    public float Shifting { get; private set; }

    private float _handbrake;

    /// <summary>Back to rest in first gear (a reset).</summary>
    public void Reset()
    {
        Gear = 0;
        Rpm = 0.15f;
        SteerAngle = 0;
        LongAccel = LatAccel = Slip = Wheelspin = Shifting = _handbrake = 0;
        Sliding = false;
    }

    /// <summary>The tightest turn at full lock at a speed with a front grip (m/s²), metres.</summary>
    public float TurnRadius(float speed, float frontGrip) => MathF.Max(Tuning.MinRadius, speed * speed / (MathF.Max(1f, frontGrip) * 1.12f));

    /// <summary>One fixed step: the car's motion after <paramref name="dt"/> seconds of <paramref name="input"/> on <paramref name="ground"/>.</summary>
    public CarMotion Step(CarMotion motion, CarInput input, GroundContact ground, bool go, float dt)
    {
        var t = Tuning;
        var vf = motion.Forward;
        var vl = motion.Lateral;
        var gas = go ? input.Throttle : 0;
        var brake = go ? input.Brake : 0;
        var speed = MathF.Abs(vf);

        // Steering: quick at parking speeds, calm at speed; unwinding and counter-steering go faster.
        var rate = 7f - (4.6f * Math.Clamp(speed / 40f, 0, 1));
        if (input.Steer == 0 || MathF.Sign(input.Steer) != MathF.Sign(SteerAngle))
        {
            rate *= 1.6f;
        }
        SteerAngle = MoveTowards(SteerAngle, input.Steer, rate * dt);

        // Weight moves forward under braking and back under power.
        var transfer = Math.Clamp(-LongAccel / G * 0.22f, -0.16f, 0.16f);
        var gripF = t.Grip * ground.FrontGrip * (1 + transfer);
        var gripR = t.Grip * ground.RearGrip * (1 - transfer);
        _handbrake = input.Handbrake ? 1f : MathF.Max(0, _handbrake - (2.4f * dt));
        gripR *= 1 - (0.6f * _handbrake);

        // Engine through the gears.
        ShiftGears(vf, gas, dt);
        var gearTop = t.GearTop[Gear];
        var r = MathF.Max(0, vf) / gearTop;
        var dv = 0f;
        var driveRear = 0f;
        var driveFront = 0f;
        Wheelspin = 0;
        if (gas > 0 && vf > -0.5f)
        {
            // The clutch slips off the line, so the engine pulls from its mid-range.
            var engine = MathF.Max(r, 0.3f + (0.15f * gas));
            var want = Shifting > 0 || r >= 1.04f ? 0 : gas * t.Pull * CarTuning.Torque(engine) * (t.GearTop[^1] / gearTop);
            var traction = t.RearDrive is > 0.25f and < 0.75f
                ? 0.45f * (gripF + gripR)
                : 0.75f * ((t.RearDrive * gripR) + ((1 - t.RearDrive) * gripF));
            var drive = MathF.Min(want, traction);
            Wheelspin = want > traction ? Math.Clamp((want - traction) / MathF.Max(0.5f, traction), 0, 1) : 0;
            dv += drive * dt;
            driveRear = drive * t.RearDrive;
            driveFront = drive - driveRear;
            Rpm = MathF.Min(1.04f, Wheelspin > 0 ? MathF.Max(engine, r + (0.3f * Wheelspin)) : engine);
        }
        else
        {
            if (gas > 0)
            {
                // Rolling backwards with the accelerator down: the engine pulls the car to a stop first.
                dv += gas * t.BrakeDeceleration * dt;
            }
            Rpm += (MathF.Max(0.15f, MathF.Min(1f, r)) - Rpm) * MathF.Min(1, 8f * dt);
        }
        if (!go)
        {
            // Revving on the grid.
            Rpm = MathF.Max(Rpm, 0.15f + (0.7f * input.Throttle));
        }

        var brakeUse = 0f;
        if (brake > 0)
        {
            if (vf > 0.6f)
            {
                var hold = Math.Clamp((gripF + gripR) / (2 * t.Grip), 0.3f, 1.1f);
                brakeUse = brake * t.BrakeDeceleration * hold;
                dv -= MathF.Min(vf, brakeUse * dt);
            }
            else if (gas <= 0 && vf > -ReverseTop)
            {
                dv -= brake * 5f * dt;
            }
        }
        var drag = (ground.Drag + ground.WallScrub + (t.Aero * (1 - Math.Clamp(ground.Draft, 0, 0.6f)) * vf * vf)) * dt;
        dv -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf), drag);
        if (_handbrake > 0.5f)
        {
            dv -= MathF.Sign(vf) * MathF.Min(MathF.Abs(vf + dv), 4.5f * dt);
        }
        var newVf = vf + dv;

        // Tyres: each axle's sideways hold is what its grip leaves over from driving and braking.
        var useF = Math.Clamp((driveFront + (0.65f * brakeUse)) / MathF.Max(1f, gripF), 0, 0.95f);
        var useR = Math.Clamp((driveRear + (0.35f * brakeUse) + (Wheelspin * t.RearDrive * gripR * 0.25f)) / MathF.Max(1f, gripR), 0, 0.95f);
        var latF = gripF * MathF.Sqrt(1 - (useF * useF));
        var latR = gripR * MathF.Sqrt(1 - (useR * useR));
        if (MathF.Abs(vl) > 2.2f)
        {
            Sliding = true;
        }
        else if (MathF.Abs(vl) < 0.8f)
        {
            Sliding = false;
        }
        var hold2 = 0.5f * (latF + latR) * (Sliding ? 0.82f : 1f);
        var maxLateral = hold2 * dt * 1.25f;
        var newVl = MathF.Abs(vl) <= maxLateral ? 0 : vl - (MathF.Sign(vl) * maxLateral);
        Slip = MathF.Abs(newVl) > 0.3f ? MathF.Abs(vl) : Slip * 0.9f;

        // Steering: the front grip sets the tightest turn; a rear that holds less than the front lets the tail
        // come round (handbrake, power, a lift under braking) and the heading follows the wheels less tightly.
        var newSpeed = MathF.Abs(newVf);
        var turnRate = newSpeed / MathF.Max(1, TurnRadius(newSpeed, latF));
        // A little less hold at the rear (ordinary braking) changes nothing; the handbrake or spinning wheels do.
        var loose = Math.Clamp((((latF - latR) / MathF.Max(1f, latF)) - 0.25f) * 1.6f, 0, 0.85f);
        turnRate *= 1 + (1.1f * loose);
        var sign = newVf >= 0 ? 1f : -1f;
        var targetYawRate = -SteerAngle * turnRate * sign;
        if (newSpeed > 2f)
        {
            // Gripping rear tyres turn the nose back towards where the car is going; a loose rear lets it swing.
            var drift = MathF.Atan2(newVl, newSpeed);
            targetYawRate -= 2.5f * drift * (1 - loose);
        }
        var response = t.Response * (1 - (0.55f * loose));
        var yawRate = motion.YawRate + ((targetYawRate - motion.YawRate) * MathF.Min(1, response * dt));

        LongAccel = (newVf - vf) / dt;
        LatAccel = -(yawRate * newVf) + ((newVl - vl) / dt);
        return new CarMotion(newVf, newVl, yawRate);
    }

    private void ShiftGears(float vf, float gas, float dt)
    {
        if (Shifting > 0)
        {
            Shifting -= dt;
            return;
        }
        var t = Tuning;
        var r = MathF.Max(0, vf) / t.GearTop[Gear];
        if (r > 0.97f && gas > 0 && Gear < t.Gears - 1)
        {
            Gear++;
            Shifting = t.ShiftTime;
        }
        else if (Gear > 0 && MathF.Max(0, vf) / t.GearTop[Gear - 1] < 0.82f)
        {
            // Down a gear when the one below would not be near its limit; no cut coming down.
            Gear--;
        }
        if (vf < 0.5f && gas <= 0)
        {
            Gear = 0;
        }
    }

    private static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + (MathF.Sign(target - v) * maxDelta);
}
