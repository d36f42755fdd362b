/*
 * Answer of PhysicsWorld.RayCast; Fraction 0.25 means a quarter along the segment.
 */
using System.Numerics;

namespace Redline.Platform.Physics;

public readonly record struct RayHit(Collider Collider, Vector2 Point, Vector2 Normal, float Fraction);
