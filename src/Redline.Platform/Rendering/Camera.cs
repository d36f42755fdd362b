using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>
/// A view of the 3D world from its object's placement. The main camera draws to the window; a camera with a
/// <see cref="TargetTexture"/> draws into a texture that images show by that name (the overhead map).
/// </summary>
public sealed class Camera
{
    public SceneObject Owner { get; internal set; } = null!;
    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees, or the visible height in world units when orthographic.</summary>
    public float FovY { get; set; } = 60;
    public bool Orthographic { get; set; }
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1500;

    /// <summary>Cameras draw in ascending depth; the highest enabled window camera is the main one.</summary>
    public int Depth { get; set; }
    public string? TargetTexture { get; set; }
    public int TargetSize { get; set; } = 256;

    /// <summary>Width over height of the target texture (its width is <see cref="TargetSize"/>): a wide mirror is not a square.</summary>
    public float TargetAspect { get; set; } = 1f;
    public Rgba ClearColor { get; set; } = new(120, 170, 220, 255);

    /// <summary>A sky gradient instead of a flat clear colour.</summary>
    public bool Sky { get; set; } = true;

    public bool IsActive => Enabled && Owner is not null && Owner.ActiveInHierarchy;
}
