using System.Numerics;

namespace Redline.Platform.Scenes;

/// <summary>
/// Placement of a scene object: local position and rotation relative to its parent,
/// with world-space views. Y is up; a rotation of zero faces +Z.
/// </summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = [];

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent
    {
        get => _parent;
        set
        {
            if (_parent == value)
            {
                return;
            }
            var worldPos = Position;
            var worldRot = Rotation;
            Relink(value);
            Position = worldPos;
            Rotation = worldRot;
        }
    }

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Attach to a parent keeping the current local values (used while building scenes).</summary>
    public void SetParentKeepLocal(Transform? parent) => Relink(parent);

    /// <summary>Widgets on this object and everything below it; the widget walk skips a branch without any.</summary>
    internal int WidgetsBelow { get; private set; }

    internal void CountWidgets(int delta)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            t.WidgetsBelow += delta;
        }
    }

    private void Relink(Transform? parent)
    {
        var widgets = WidgetsBelow;
        _parent?._children.Remove(this);
        _parent?.CountWidgets(-widgets);
        _parent = parent;
        _parent?._children.Add(this);
        _parent?.CountWidgets(widgets);
    }

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : Quaternion.Normalize(_parent.Rotation * LocalRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    /// <summary>Heading about the world up axis in radians (0 = +Z, positive turns +Z towards +X).</summary>
    public float Yaw
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(f.X, f.Z);
        }
        set => Rotation = Quaternion.CreateFromAxisAngle(Axes.Up, value);
    }

    public Vector3 TransformPoint(Vector3 local) =>
        Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    /// <summary>Turn about an axis given in this object's own coordinates.</summary>
    public void Rotate(Vector3 localAxis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * MathF.PI / 180f);
        LocalRotation = Quaternion.Normalize(LocalRotation * q);
    }

    /// <summary>Turn about a world axis through a world point: moves the object along the circle and turns it by the same angle.</summary>
    public void RotateAround(Vector3 point, Vector3 worldAxis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(worldAxis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Rotation that faces <paramref name="direction"/> with the given up axis.</summary>
    public static Quaternion LookRotation(Vector3 direction, Vector3 up)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(direction);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Axes.Up : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns: X = r, Y = u, Z = f.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public void LookAt(Vector3 worldTarget, Vector3 up) => Rotation = LookRotation(worldTarget - Position, up);

    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
