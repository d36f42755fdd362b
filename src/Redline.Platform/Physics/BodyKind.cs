namespace Redline.Platform.Physics;

public enum BodyKind
{
    /// <summary>Moved by forces and contacts; writes its placement back to the object.</summary>
    Dynamic,

    /// <summary>Follows its object's placement and pushes dynamic bodies.</summary>
    Kinematic,
}
