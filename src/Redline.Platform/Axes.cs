using System.Numerics;

namespace Redline.Platform;

/// <summary>The world's fixed directions: y is up, the ground plane is (x, z).</summary>
public static class Axes
{
    public static readonly Vector3 Up = new(0, 1, 0);

    /// <summary>The z direction on the ground plane, written as (x, z).</summary>
    public static readonly Vector2 GroundZ = new(0, 1);
}
