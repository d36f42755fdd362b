namespace Redline.Platform.Physics;

public enum ColliderShape
{
    /// <summary>A box of <see cref="Collider.Size"/> (x = width, y = length along the object's forward axis).</summary>
    Box,
    Circle,

    /// <summary>A line through <see cref="Collider.Points"/>; closed when <see cref="Collider.Closed"/> (walls).</summary>
    Polyline,
}
