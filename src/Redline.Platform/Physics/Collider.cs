using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Redline.Platform.Scenes;

namespace Redline.Platform.Physics;

/// <summary>
/// A collider on the ground plane (world x, z). Solid colliders block; trigger colliders report entries.
/// Without a <see cref="RigidBody"/> on its object the collider is fixed and follows the object's placement.
/// </summary>
public sealed class Collider
{
    private bool _isTrigger;

    public Collider(ColliderShape shape) => Shape = shape;

    public static Collider Box(float width, float length, bool trigger = false) =>
        new(ColliderShape.Box) { Size = new Vector2(width, length), IsTrigger = trigger };

    public static Collider Circle(float radius, bool trigger = false) =>
        new(ColliderShape.Circle) { Radius = radius, IsTrigger = trigger };

    public static Collider Polyline(IReadOnlyList<Vector2> points, bool closed) =>
        new(ColliderShape.Polyline) { Points = points, Closed = closed };

    public ColliderShape Shape { get; }
    public Vector2 Size { get; set; } = Vector2.One;
    public float Radius { get; set; } = 0.5f;

    /// <summary>Points on the ground plane in world (x, z), for polylines.</summary>
    public IReadOnlyList<Vector2> Points { get; set; } = [];
    public bool Closed { get; set; }

    /// <summary>Offset from the object's position in its own (x, z).</summary>
    public Vector2 Offset { get; set; }
    public float Friction { get; set; } = 0.3f;
    public float Restitution { get; set; } = 0.2f;
    public float Density { get; set; } = 1f;

    /// <summary>
    /// Meets only fixed solid colliders (walls): other bodies pass through it and triggers never see it. Set before
    /// the collider is added (a ghost car that follows the track but touches nothing that drives).
    /// </summary>
    public bool FixedOnly { get; init; }

    public SceneObject Object { get; private set; } = null!;

    internal Body? AetherBody { get; set; }
    internal int Id { get; set; }
    internal Fixture? Fixture { get; set; }
    internal PhysicsWorld? World { get; set; }
    internal Vector3 SyncedPosition { get; set; } = new(float.NaN);
    internal float SyncedYaw { get; set; } = float.NaN;

    /// <summary>Pass-through (a trigger) or solid. May be switched at any time.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            if (Fixture is not null && World is not null)
            {
                World.SetSensor(this, value);
            }
        }
    }

    /// <summary>The underlying body, for vehicle models that apply their own forces.</summary>
    public Body? PhysicsBody => AetherBody;

    internal void Attach(SceneObject owner) => Object = owner;

    internal void ActivationChanged(bool active) => World?.SetEnabled(this, active);
}
