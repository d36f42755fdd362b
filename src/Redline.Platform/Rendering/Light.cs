using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>The sun: a directional light along its object's forward axis, with an ambient term.</summary>
public sealed class Light
{
    public Rgba Color { get; set; } = new(255, 246, 230, 255);
    public float Intensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(95, 105, 125, 255);
}
