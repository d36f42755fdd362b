using System.Numerics;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>
/// Rolls a garage car: when shown it drives in along its lane until it hits the display stop;
/// told to leave, it drives out sideways through the gate until it hits the exit stop.
/// </summary>
public sealed class GarageCarMotor : Behaviour
{
    /// <summary>Ground-plane direction (x, z) of the drive in, and of the drive out.</summary>
    public Vector2 inDirection = new(1, 0);
    public Vector2 outDirection = new(0, 1);
    public float speed = 9;

    private Vector2 _drive;

    public bool IsDriving => _drive != Vector2.Zero;

    protected override void OnEnabled() => _drive = inDirection;

    public void Leave() => _drive = outDirection;

    protected override void FixedUpdate(float step)
    {
        if (Object.Body is { } body)
        {
            body.Velocity = _drive * speed;
            body.YawRate = 0;
        }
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
