using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Platform.Physics;

/// <summary>Makes an object's collider a moving body.</summary>
public sealed class RigidBody
{
    public BodyKind Kind { get; set; } = BodyKind.Dynamic;
    public float Mass { get; set; } = 1f;
    public float LinearDamping { get; set; }
    public float AngularDamping { get; set; } = 0.5f;

    /// <summary>Continuous collision against fixed walls, so fast cars never pass through.</summary>
    public bool IsBullet { get; set; } = true;
    public bool FixedRotation { get; set; }

    public SceneObject Owner { get; internal set; } = null!;

    private Collider Col => Owner.Collider ?? throw new InvalidOperationException($"{Owner.Name} has a body but no collider");

    /// <summary>Velocity on the ground plane in world (x, z).</summary>
    public Vector2 Velocity
    {
        get
        {
            var b = Col.AetherBody;
            return b is null ? Vector2.Zero : new Vector2(b.LinearVelocity.X, b.LinearVelocity.Y);
        }
        set
        {
            if (Col.AetherBody is { } b)
            {
                b.LinearVelocity = new nkast.Aether.Physics2D.Common.Vector2(value.X, value.Y);
            }
        }
    }

    /// <summary>Turn rate about the world up axis in radians per second (positive = yaw grows).</summary>
    public float YawRate
    {
        get => -(Col.AetherBody?.AngularVelocity ?? 0);
        set
        {
            if (Col.AetherBody is { } b)
            {
                b.AngularVelocity = -value;
            }
        }
    }

    public void AddForce(Vector2 worldForce)
    {
        Col.AetherBody?.ApplyForce(new nkast.Aether.Physics2D.Common.Vector2(worldForce.X, worldForce.Y));
    }

    public void AddForceAt(Vector2 worldForce, Vector2 worldPoint)
    {
        Col.AetherBody?.ApplyForce(
            new nkast.Aether.Physics2D.Common.Vector2(worldForce.X, worldForce.Y),
            new nkast.Aether.Physics2D.Common.Vector2(worldPoint.X, worldPoint.Y));
    }

    public void AddImpulse(Vector2 worldImpulse)
    {
        Col.AetherBody?.ApplyLinearImpulse(new nkast.Aether.Physics2D.Common.Vector2(worldImpulse.X, worldImpulse.Y));
    }

    /// <summary>Torque about the world up axis (positive = yaw grows).</summary>
    public void AddTorque(float torque) => Col.AetherBody?.ApplyTorque(-torque);

    /// <summary>Move the body at once (placing cars on the grid, the garage's parking spot).</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        Owner.Transform.Position = position;
        Owner.Transform.Yaw = yaw;
        if (Col.AetherBody is { } b)
        {
            b.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(position.X, position.Z), -yaw);
            b.LinearVelocity = default;
            b.AngularVelocity = 0;
        }
        Col.SyncedPosition = position;
        Col.SyncedYaw = yaw;
    }
}
