namespace Redline.Platform.Widgets;

/// <summary>A picture: a texture name the host resolves ("flag:3", "track:test1", "view:minimap", a content path).</summary>
public sealed class Image : Widget
{
    public string Picture { get; set; } = "";
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Turn in degrees about the picture's centre (the compass needle).</summary>
    public float Rotation { get; set; }
}
