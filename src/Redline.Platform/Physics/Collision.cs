using System.Numerics;

namespace Redline.Platform.Physics;

/// <summary>What a collision enter hook learns about a hit.</summary>
public sealed class Collision(Collider self, Collider other, float relativeSpeed, Vector2 normal)
{
    public Collider Self { get; } = self;
    public Collider Other { get; } = other;

    /// <summary>Speed of the two bodies towards each other along the contact normal, m/s.</summary>
    public float RelativeSpeed { get; } = relativeSpeed;

    /// <summary>Contact normal on the ground plane (world x, z), pointing from Self towards Other.</summary>
    public Vector2 Normal { get; } = normal;
}
