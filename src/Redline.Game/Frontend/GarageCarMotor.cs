using System.Numerics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>
/// Rolls a garage car: when shown it drives in along its lane, easing off as the display stop comes near, until it
/// touches the stop; told to leave, it backs off, turns towards the gate and drives out until it touches the exit stop.
/// </summary>
public sealed class GarageCarMotor : Behaviour
{
    /// <summary>Ground-plane direction (x, z) of the drive in, and of the drive out.</summary>
    public Vector2 inDirection = new(1, 0);
    public Vector2 outDirection = new(0, 1);
    public float speed = 9;

    /// <summary>Slowest roll just before a stop, m/s.</summary>
    public float creep = 1.5f;

    /// <summary>Turn rate while leaving, radians per second.</summary>
    public float turnRate = 2.8f;

    /// <summary>Seconds a leaving car first backs off its stop, so turning away never touches the stop again.</summary>
    public float backOffSeconds = 0.35f;

    private Vector2 _drive;
    private float _backOff;

    public bool IsDriving => _drive != Vector2.Zero;

    protected override void OnEnabled() => _drive = inDirection;

    public void Leave()
    {
        _drive = outDirection;
        _backOff = backOffSeconds;
    }

    protected override void FixedUpdate(float step)
    {
        if (Object.Body is not { } body)
        {
            return;
        }
        if (_drive == Vector2.Zero)
        {
            body.Velocity = Vector2.Zero;
            return;
        }
        var dir = Vector2.Normalize(_drive);
        var v = speed;
        if (_drive == inDirection)
        {
            // Ease off as the stop ahead comes near, so the car rolls up to it instead of slamming in.
            var from = new Vector2(Transform.Position.X, Transform.Position.Z);
            if (Runtime.Physics.RayCast(from, from + (dir * 12), Object.Collider) is { } hit)
            {
                var gap = MathF.Max(0, (hit.Point - from).Length() - 2.1f);
                v = Math.Clamp(gap * 1.6f, creep, speed);
            }
        }
        else if (_backOff > 0)
        {
            _backOff -= step;
            dir = -Vector2.Normalize(inDirection);
            v = 2;
        }
        else
        {
            // Leaving: turn towards the way out while rolling, like a car pulling away.
            var heading = MathF.Atan2(dir.X, dir.Y);
            var diff = MathF.IEEERemainder(heading - Transform.Yaw, MathF.Tau);
            var turn = Math.Clamp(diff, -turnRate * step, turnRate * step);
            Transform.Yaw += turn;
            v = MathF.Abs(diff) > 0.3f ? speed * 0.45f : speed;
        }
        body.Velocity = dir * v;
        body.YawRate = 0;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Only the stops end a drive: brushing past the other car on the way must not strand a car short of its stop.
        var other = collision.Other.Object;
        if (collision.Other.IsTrigger
            || (other.GetBehaviour<GarageTarget1Controller_Script>() is null && other.GetBehaviour<GarageTarget2Controller_Script1>() is null))
        {
            return;
        }
        _drive = Vector2.Zero;
        if (Object.Body is { } body)
        {
            body.Velocity = Vector2.Zero;
        }
    }
}
