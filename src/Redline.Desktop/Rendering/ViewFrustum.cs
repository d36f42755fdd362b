using System.Numerics;

namespace Redline.Desktop.Rendering;

/// <summary>
/// The six planes of what a camera sees, for skipping meshes that can't reach the picture. Built with the same
/// look-at, field of view and clip planes the 3D pass uses, so a box it rejects would have drawn nothing.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector4 _left;
    private readonly Vector4 _right;
    private readonly Vector4 _bottom;
    private readonly Vector4 _top;
    private readonly Vector4 _near;
    private readonly Vector4 _far;

    private ViewFrustum(Matrix4x4 m)
    {
        // Planes of a row-vector view-projection matrix from its columns; depth runs 0 … w.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = c4 + c1;
        _right = c4 - c1;
        _bottom = c4 + c2;
        _top = c4 - c2;
        _near = c3;
        _far = c4 - c3;
        IsValid = true;
    }

    /// <summary>False for the default value, which keeps everything.</summary>
    public bool IsValid { get; }

    /// <summary>
    /// The frustum of a camera at <paramref name="position"/> looking at <paramref name="target"/>. Perspective takes the
    /// vertical field of view in degrees; orthographic takes the visible height in world units, as the 3D pass does.
    /// </summary>
    public static ViewFrustum Of(Vector3 position, Vector3 target, Vector3 up, float fovY, bool orthographic, float aspect, float near, float far)
    {
        if (!(aspect > 0) || !float.IsFinite(aspect) || !(near > 0) || !(far > near) || !float.IsFinite(fovY) || !(fovY > 0))
        {
            return default;
        }
        var view = Matrix4x4.CreateLookAt(position, target, up);
        var projection = orthographic
            ? Matrix4x4.CreateOrthographic(fovY * aspect, fovY, near, far)
            : Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(fovY, 1f, 179f) * MathF.PI / 180f, aspect, near, far);
        var m = view * projection;
        return float.IsFinite(m.M11 + m.M22 + m.M33 + m.M44 + m.M41 + m.M42 + m.M43) ? new ViewFrustum(m) : default;
    }

    /// <summary>World bounds of a box given in a model's space and placed by its (row-vector) world matrix.</summary>
    public static (Vector3 Min, Vector3 Max) Place(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var e = (max - min) * 0.5f;
        var extent = new Vector3(
            (MathF.Abs(world.M11) * e.X) + (MathF.Abs(world.M21) * e.Y) + (MathF.Abs(world.M31) * e.Z),
            (MathF.Abs(world.M12) * e.X) + (MathF.Abs(world.M22) * e.Y) + (MathF.Abs(world.M32) * e.Z),
            (MathF.Abs(world.M13) * e.X) + (MathF.Abs(world.M23) * e.Y) + (MathF.Abs(world.M33) * e.Z));
        return (centre - extent, centre + extent);
    }

    /// <summary>Whether any part of a world-space box may be in view (boxes across a corner may pass; none in view fail).</summary>
    public bool MayShow(Vector3 min, Vector3 max)
    {
        if (!IsValid)
        {
            return true;
        }
        return Inside(_left, min, max) && Inside(_right, min, max) && Inside(_bottom, min, max)
            && Inside(_top, min, max) && Inside(_near, min, max) && Inside(_far, min, max);
    }

    private static bool Inside(Vector4 plane, Vector3 min, Vector3 max)
    {
        // The box corner furthest along the plane's normal.
        var p = new Vector3(plane.X >= 0 ? max.X : min.X, plane.Y >= 0 ? max.Y : min.Y, plane.Z >= 0 ? max.Z : min.Z);
        return (plane.X * p.X) + (plane.Y * p.Y) + (plane.Z * p.Z) + plane.W >= 0;
    }
}
