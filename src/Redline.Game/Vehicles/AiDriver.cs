using System.Numerics;
using Redline.Game.Race;
using Redline.Game.Tracks;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// A computer driver for the car it sits on: follows the racing line with look-ahead steering, brakes in time for
/// the corners ahead, keeps off the walls, steps aside to pass slower cars, backs out when stuck and turns round
/// when facing the wrong way. It looks at the road once a frame, in its update; the car takes the latest decision
/// once per fixed step (<see cref="Drive"/>) while the driver is its <see cref="VehicleController.Driver"/>. A driver
/// just switched on decides at once, so an autopilot swap takes effect on the next step.
/// </summary>
public sealed class AiDriver : Behaviour, ICarDriver
{
    private const float WallMargin = 1.7f;
    private const float PassGap = 2.9f;

    /// <summary>Farthest the driver looks down the road for a corner to brake for, metres.</summary>
    private const float MaxReach = 600f;

    public TrackPath? racingLine;
    public TrackPath? centreLine;

    /// <summary>0 … 1: how close to the limit the driver takes the corners and the straights.</summary>
    public float Skill { get; set; } = 0.7f;

    /// <summary>Seed of this driver's small quirks (line, braking, look-ahead).</summary>
    public int Seed { get; set; } = 1;

    private VehicleController? _car;
    private PathTracker? _line;
    private PathTracker? _centre;
    private PathTracker? _ahead;
    private float _cornerQuirk = 1f;
    private float _lookQuirk = 1f;
    private float _brakeQuirk = 1f;
    private float _lineBias;
    private Random _mistakes = new(1);
    private float _mistakeLeft;
    private float _mistakeWide;
    private float _mistakeLate = 1f;
    private float _lastPlanned = float.NaN;
    private float _defendOffset;
    private float _offset;
    private float _slowTime;
    private float _reverseLeft;
    private float _reverseSteer;
    private float _wrongWay;
    private float _noProgress;
    private float _bestDistance = float.NaN;
    private int _lap;

    /// <summary>Seconds spent facing against the line in a row.</summary>
    public float WrongWayTime => _wrongWay;

    /// <summary>True while backing out of a jam.</summary>
    public bool Reversing => _reverseLeft > 0;

    /// <summary>Times the driver had to back out, and times it was put back on the line.</summary>
    public int Unsticks { get; private set; }
    public int Rescues { get; private set; }

    /// <summary>
    /// 0 … 1: how hard the driver races the others (how close it follows, how soon it pulls out to pass, how firmly
    /// it holds its line against a car behind). Seeded per driver.
    /// </summary>
    public float Aggression { get; private set; } = 0.5f;

    /// <summary>Mistakes made so far (a late brake, a missed apex).</summary>
    public int Mistakes { get; private set; }

    /// <summary>Distance along the racing line, and that distance plus whole laps driven (for tests and demos).</summary>
    public float LineDistance { get; private set; }
    public float Progress => (_lap * (racingLine?.Length ?? 0)) + LineDistance;

    /// <summary>
    /// Opponent skill by level: level 1 is beatable by a newcomer on the keyboard, level 4 asks for a clean race.
    /// The five opponents spread around the level's pace.
    /// </summary>
    public static float SkillForLevel(int level, int opponentIndex)
    {
        var basis = level switch
        {
            <= 1 => 0.06f,
            2 => 0.24f,
            3 => 0.58f,
            _ => 0.84f,
        };
        var spread = (Math.Clamp(opponentIndex, 1, 5) - 3) * 0.04f;
        return Math.Clamp(basis + spread, 0, 1);
    }

    protected override void Start() => Prepare();

    private bool _prepared;

    private void Prepare()
    {
        if (_prepared)
        {
            return;
        }
        _prepared = true;
        _car = Object.GetBehaviour<VehicleController>();
        var rng = new Random(Seed);
        float Jitter(float amount) => (((float)rng.NextDouble() * 2) - 1) * amount;
        _cornerQuirk = 1 + Jitter(0.04f);
        _lookQuirk = 1 + Jitter(0.1f);
        _brakeQuirk = 1 + Jitter(0.1f);
        _lineBias = Jitter(0.8f);
        Aggression = (float)rng.NextDouble();
        _mistakes = new Random(Seed * 7919 + 13);
        _offset = _lineBias;
        _planAge = rng.Next(3);
        if (racingLine is null)
        {
            Log.Error($"AI driver on \"{Object.Name}\" has no racing line; the car stays put");
            return;
        }
        // Asked every frame, the car is never far from the last segment of either line.
        _line = new PathTracker(racingLine, window: 6);
        _centre = new PathTracker(centreLine ?? racingLine, window: 6);
        _ahead = new PathTracker(centreLine ?? racingLine);
    }

    /// <summary>The driver's latest decision.</summary>
    public CarInput Drive(VehicleController car, float step)
    {
        Prepare();
        if (!_decided)
        {
            _car = car;
            Decide(car, step);
            _decided = true;
        }
        return new CarInput(_steer, _gas, _brake, Handbrake: false, Reverse: _reverseLeft > 0);
    }

    protected override void Update()
    {
        if (_car is { } car)
        {
            Decide(car, Clock.DeltaTime);
            _decided = true;
        }
    }

    protected override void OnDisabled() => _decided = false;

    // What the driver decided last.
    private bool _decided;
    private float _gas;
    private float _brake;
    private float _steer;

    private void Decide(VehicleController car, float dt)
    {
        if (_line is null || _centre is null || _ahead is null)
        {
            return;
        }
        var line = _line.Path;
        var p3 = Transform.Position;
        var pos = new Vector2(p3.X, p3.Z);
        var yaw = Transform.Yaw;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        var right = new Vector2(-MathF.Cos(yaw), MathF.Sin(yaw));
        var speed = car.Speed;
        var (s, offLine, _) = _line.Locate(pos);
        var (_, offCentre, hw) = _centre.Locate(pos);
        TrackLap(s, line.Length);

        if (!Timer_Script.startRace)
        {
            _gas = 0;
            _brake = 0;
            _steer = 0;
            _slowTime = 0;
            _noProgress = 0;
            return;
        }
        if (dt <= 0)
        {
            return;
        }

        var skill = Math.Clamp(Skill, 0, 1);
        var tangentHere = line.Sample(s).Tangent;
        var facing = Vector2.Dot(fwd, tangentHere);

        // Room to pass: shift the aim sideways around a car close ahead.
        var (wantOffset, followSpeed) = Traffic(car, pos, fwd, right, offLine, offCentre, hw, speed);
        if (wantOffset == _lineBias)
        {
            // Nobody to pass: hold the line against a car behind, and sometimes miss the apex.
            wantOffset += _defendOffset + (_mistakeLeft > 0 ? _mistakeWide : 0);
        }
        var offsetRate = wantOffset == _lineBias ? 1.5f : 3.5f;
        _offset = MoveTowards(_offset, wantOffset, offsetRate * dt);
        _defendOffset = MoveTowards(_defendOffset, _defendTarget, 0.9f * dt);

        // Aim at a point ahead on the line.
        var look = Math.Clamp(5f + (MathF.Abs(speed) * 0.45f), 6f, 32f) * _lookQuirk;
        var (ap, at, _) = line.Sample(s + look);
        var aimRight = new Vector2(-at.Y, at.X);
        var aim = ap + (aimRight * _offset);
        var (_, aimOff, aimHw) = _ahead.Locate(aim);
        var limit = MathF.Max(0, aimHw - WallMargin);
        if (MathF.Abs(aimOff) > limit)
        {
            aim -= aimRight * (aimOff - (MathF.Sign(aimOff) * limit));
        }
        var d = aim - pos;
        var angle = MathF.Atan2((fwd.X * d.Y) - (fwd.Y * d.X), Vector2.Dot(fwd, d));
        // Pure pursuit: the arc through the aim point, turned into the steering that drives it at this speed.
        var dist = MathF.Max(2f, d.Length());
        var steer = MathF.Abs(angle) > 1.2f ? MathF.Sign(angle) : car.SteerFor(2 * MathF.Sin(angle) / dist);

        // Catch a slide: steer into it, the more the further the car is sideways.
        var v2 = car.Object.Body?.Velocity ?? Vector2.Zero;
        if (car.Physics.Sliding && v2.LengthSquared() > 9f)
        {
            var drift = MathF.Atan2(Vector2.Dot(v2, right), MathF.Abs(Vector2.Dot(v2, fwd)));
            steer = Math.Clamp(steer + Math.Clamp(drift * 1.5f, -0.7f, 0.7f), -1, 1);
        }

        // Keep off the walls.
        var edge = hw - WallMargin;
        if (MathF.Abs(offCentre) > edge && facing > 0.3f)
        {
            steer = Math.Clamp(steer - (MathF.Sign(offCentre) * (MathF.Abs(offCentre) - edge) * 0.6f), -1, 1);
        }

        // Speed for what is coming: the slowest corner within braking distance.
        // The look down the road changes slowly: refresh it every few frames, staggered between drivers.
        if (_planAge-- <= 0 || float.IsNaN(_plannedSpeed))
        {
            _plannedSpeed = TargetSpeed(car, s, speed, skill);
            _planAge = 2;
            MaybeMistake(skill);
        }
        _mistakeLeft -= dt;
        var target = _plannedSpeed;
        if (followSpeed < target)
        {
            target = followSpeed;
        }
        target = MathF.Min(target, HoldInside(car, offCentre, hw, speed));
        if (MathF.Abs(angle) > 1.1f)
        {
            // Facing away from the line (after a spin, or the wrong way round): turn round slowly.
            target = MathF.Min(target, 7f);
        }

        UpdateTimers(car, dt, speed, facing, s, line.Length);
        if (_reverseLeft > 0)
        {
            _reverseLeft -= dt;
            _gas = 0;
            _brake = 1;
            _steer = _reverseSteer;
            return;
        }

        var err = target - speed;
        if (err > 0.4f)
        {
            // Weaker drivers are gentler on the throttle.
            _gas = Math.Clamp(err / 3f, 0.35f, 1f) * (0.8f + (0.2f * skill));
            _brake = 0;
        }
        else if (err < -1.2f && speed > 1f)
        {
            _gas = 0;
            _brake = Math.Clamp(-err / 5f, 0.2f, 1f);
        }
        else
        {
            _gas = 0.25f;
            _brake = 0;
        }
        _steer = steer;
        _lastSteer = steer;
    }

    /// <summary>
    /// Running wide: when the car is drifting towards the edge of the road faster than the room left allows, the
    /// speed to hold drops, so the driver lifts or brakes and the car tightens its line instead of meeting the wall.
    /// </summary>
    private float HoldInside(VehicleController car, float offCentre, float hw, float speed)
    {
        if (speed < 8f || car.Object.Body is not { } body)
        {
            return float.MaxValue;
        }
        var side = MathF.Sign(offCentre);
        var outward = Vector2.Dot(body.Velocity, _centre!.Right) * side;
        var room = hw - (side * offCentre) - 1.1f;
        if (outward <= 0.3f)
        {
            return float.MaxValue;
        }
        var time = MathF.Max(0, room) / outward;
        return time >= 0.7f ? float.MaxValue : speed * (0.82f + (0.15f * time));
    }

    private float _lastSteer;
    private bool _located;
    private int _planAge;
    private float _plannedSpeed = float.NaN;

    private void TrackLap(float s, float length)
    {
        if (!_located)
        {
            // A car on the grid behind the line has its first lap still ahead of it.
            _located = true;
            _lap = s > length * 0.5f ? -1 : 0;
        }
        else if (LineDistance > length * 0.75f && s < length * 0.25f)
        {
            _lap++;
        }
        else if (LineDistance < length * 0.25f && s > length * 0.75f)
        {
            _lap--;
        }
        LineDistance = s;
    }

    private float TargetSpeed(VehicleController car, float s, float speed, float skill)
    {
        var line = _line!.Path;
        var top = car.TopSpeed * (0.9f + (0.1f * skill));
        var grip = car.Grip * (0.46f + (0.48f * skill)) * _cornerQuirk;
        // A late brake: the driver believes the car stops shorter than it does, and runs wide.
        var decel = car.BrakeDeceleration * (0.55f + (0.3f * skill)) * _brakeQuirk * (_mistakeLeft > 0 ? _mistakeLate : 1f);
        var reach = MathF.Min(((speed * speed) / (2 * decel)) + 20f, MaxReach);
        var best = top;
        // The heading change over 16 m round each point 4 m apart: tangents every 4 m from 8 m back, each one
        // used twice (the far end of one span is the near end of the one four points on).
        var points = (int)(reach / 4f) + 1;
        Span<Vector2> tangents = stackalloc Vector2[points + 4];
        line.TangentsFrom(s - 8f, 4f, tangents);
        for (var j = 0; j < points; j++)
        {
            var d = j * 4f;
            var t0 = tangents[j];
            var t1 = tangents[j + 4];
            var k = MathF.Abs(MathF.Atan2((t0.X * t1.Y) - (t0.Y * t1.X), Vector2.Dot(t0, t1)) / 16f);
            if (k < 1e-4f)
            {
                continue;
            }
            var corner = MathF.Sqrt(grip / k);
            var allowed = MathF.Sqrt((corner * corner) + (2 * decel * MathF.Max(0, d - 3f)));
            if (allowed < best)
            {
                best = allowed;
            }
        }
        return MathF.Max(best, 8f);
    }

    /// <summary>
    /// At the start of a braking zone a driver may get it wrong, the weaker ones more often: brake too late, or
    /// turn in early and miss the apex. Seeded per driver, so a race replays the same.
    /// </summary>
    private void MaybeMistake(float skill)
    {
        var planned = _plannedSpeed;
        var braking = !float.IsNaN(_lastPlanned) && planned < _lastPlanned - 3f;
        _lastPlanned = planned;
        if (!braking || _mistakeLeft > 0)
        {
            return;
        }
        var chance = 0.02f + (0.16f * (1 - skill));
        if (_mistakes.NextDouble() >= chance)
        {
            return;
        }
        Mistakes++;
        _mistakeLeft = 2.5f;
        if (_mistakes.NextDouble() < 0.5)
        {
            _mistakeLate = 1.35f;
            _mistakeWide = 0;
        }
        else
        {
            _mistakeLate = 1f;
            _mistakeWide = (_mistakes.NextDouble() < 0.5 ? -1 : 1) * 1.6f;
        }
    }

    /// <summary>
    /// Racing the others: steer round a slower car ahead on the side with room (closer the more aggressive the
    /// driver), follow it while there is none, keep a car's width from a car alongside (giving way when the road
    /// runs out), and move over towards a faster car closing from behind.
    /// </summary>
    private (float Offset, float FollowSpeed) Traffic(VehicleController car, Vector2 pos, Vector2 fwd, Vector2 right,
        float offLine, float offCentre, float hw, float speed)
    {
        var want = _lineBias;
        var follow = float.MaxValue;
        var range = 14f + (MathF.Max(0, speed) * 0.5f);
        var nearest = float.MaxValue;
        var room = MathF.Max(0, hw - WallMargin);
        var gap = PassGap - (0.35f * Aggression);
        float? besideLat = null;
        var besideAlong = 0f;
        var besideSpeed = 0f;
        var defend = 0f;
        var cars = VehicleController.All(Runtime);
        for (var k = 0; k < cars.Count; k++)
        {
            var other = cars[k];
            // A ghost car is passed through, not driven round.
            if (ReferenceEquals(other, car) || other.Object.Collider is { FixedOnly: true })
            {
                continue;
            }
            var op = other.Transform.Position;
            var rel = new Vector2(op.X, op.Z) - pos;
            var along = Vector2.Dot(rel, fwd);
            var lat = Vector2.Dot(rel, right);
            if (along < -16f || along > range || MathF.Abs(lat) > 3.6f)
            {
                continue;
            }
            var oy = other.Transform.Yaw;
            var otherSpeed = other.Speed * Vector2.Dot(new Vector2(MathF.Sin(oy), MathF.Cos(oy)), fwd);
            if (MathF.Abs(along) < 4.6f && MathF.Abs(lat) < 3.4f)
            {
                // Side by side: the nearest one alongside decides how much room to leave.
                if (besideLat is null || MathF.Abs(lat) < MathF.Abs(besideLat.Value))
                {
                    besideLat = lat;
                    besideAlong = along;
                    besideSpeed = otherSpeed;
                }
                continue;
            }
            if (along < -2f && along > -16f && MathF.Abs(lat) < 3.5f && otherSpeed > speed + 0.3f)
            {
                // A faster car behind: cover the side it is coming on, as firmly as this driver races.
                defend = Math.Clamp(lat, -1f, 1f) * (0.5f + Aggression);
                continue;
            }
            if (along < 1f || along > range || MathF.Abs(lat) > 3.6f || along > nearest)
            {
                continue;
            }
            if (otherSpeed > speed + 1.5f)
            {
                continue;
            }
            nearest = along;
            var otherOff = offLine + lat;
            float? best = null;
            foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var cand = otherOff + (side * gap);
                var candCentre = offCentre + (cand - offLine);
                if (MathF.Abs(candCentre) <= room && (best is null || MathF.Abs(cand - offLine) < MathF.Abs(best.Value - offLine)))
                {
                    best = cand;
                }
            }
            if (best is { } b)
            {
                want = b;
            }
            // Only a car right in the way sets the pace; one alongside is just steered round.
            var blocking = MathF.Abs(lat) < 2.3f;
            if (blocking && (best is null || along < 5f - Aggression))
            {
                follow = MathF.Max(4f, otherSpeed - (along < 4f ? 2f : 0.5f));
            }
            else if (!blocking)
            {
                follow = float.MaxValue;
            }
        }
        if (besideLat is { } bl)
        {
            // Leave the car alongside a car's width and a little more; where the road runs out, give way to it.
            const float Beside = 2.5f;
            var away = bl >= 0 ? -1f : 1f;
            var keep = offLine + bl + (away * Beside);
            var keepCentre = offCentre + (keep - offLine);
            if (MathF.Abs(keepCentre) > room)
            {
                keep -= keepCentre - (MathF.Sign(keepCentre) * room);
                if (besideAlong > 0 && MathF.Abs(bl) < Beside - 0.3f)
                {
                    follow = MathF.Min(follow, MathF.Max(4f, besideSpeed - 1f));
                }
            }
            if (MathF.Abs(bl) < Beside + 0.6f)
            {
                want = keep;
            }
        }
        _defendTarget = defend;
        return (want, follow);
    }

    private float _defendTarget;

    private void UpdateTimers(VehicleController car, float dt, float speed, float facing, float s, float length)
    {
        _wrongWay = facing < -0.2f && MathF.Abs(speed) > 0.5f ? _wrongWay + dt : facing < 0 ? _wrongWay : 0;

        // Progress along the line, to catch a car that is moving but going nowhere.
        var progress = Progress;
        if (float.IsNaN(_bestDistance) || progress > _bestDistance + 2f)
        {
            _bestDistance = progress;
            _noProgress = 0;
        }
        else
        {
            _noProgress += dt;
        }
        if (_reverseLeft > 0)
        {
            return;
        }
        if (MathF.Abs(speed) < 1.5f && car.LastInput.Throttle > 0.1f)
        {
            _slowTime += dt;
        }
        else if (MathF.Abs(speed) > 3f)
        {
            _slowTime = 0;
        }
        if (_slowTime > 1.5f)
        {
            // Back out with the wheels the other way, then drive on.
            _slowTime = 0;
            _reverseLeft = 1.1f;
            _reverseSteer = -MathF.Sign(_lastSteer == 0 ? 1 : _lastSteer);
            Unsticks++;
        }
        if (_noProgress > 6f)
        {
            Rescue(car, s, length);
        }
    }

    private void Rescue(VehicleController car, float s, float length)
    {
        // Hopelessly jammed: the same reset the player has puts the car back on the line behind where it was.
        if (car.Object.GetBehaviour<CarReset>() is not { } reset || !reset.Request())
        {
            return;
        }
        _noProgress = 0;
        _bestDistance = Progress - 8f;
        _slowTime = 0;
        _reverseLeft = 0;
        Rescues++;
    }

    private static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + (MathF.Sign(target - v) * maxDelta);
}
