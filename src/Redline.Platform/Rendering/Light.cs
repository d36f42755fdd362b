using Redline.Platform.Widgets;

namespace Redline.Platform.Rendering;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightKind
{
    /// <summary>The sun: a directional light along its object's forward axis, with an ambient term and the sky.</summary>
    Sun = 0,

    /// <summary>A lamp: light all round its object, out to <see cref="Light.Range"/>.</summary>
    Point = 1,

    /// <summary>A headlight: a cone along its object's forward axis, out to <see cref="Light.Range"/>.</summary>
    Spot = 2,
}

/// <summary>
/// A light. The scene's sun (<see cref="LightKind.Sun"/>, one a scene) also carries the weather: fog, clouds and
/// the sun's disc in the sky. Lamps and headlights (<see cref="LightKind.Point"/>, <see cref="LightKind.Spot"/>)
/// light the ground round them and glow, and show most at night.
/// </summary>
public sealed class Light
{
    public LightKind Kind { get; set; } = LightKind.Sun;
    public Rgba Color { get; set; } = new(255, 246, 230, 255);
    public float Intensity { get; set; } = 1f;
    public Rgba Ambient { get; set; } = new(95, 105, 125, 255);

    /// <summary>Lamps and headlights: how far the light reaches, metres.</summary>
    public float Range { get; set; } = 12f;

    /// <summary>Sun: distance at which the fog has taken about two thirds of a colour, metres; 0 leaves it to the camera's far plane.</summary>
    public float FogDistance { get; set; }

    /// <summary>Sun: the colour far things fade into; transparent takes the horizon of the camera's sky.</summary>
    public Rgba FogColor { get; set; }

    /// <summary>Sun: how much of the sky clouds cover, 0 … 1.</summary>
    public float Clouds { get; set; }

    /// <summary>Sun: the sun (or the moon at night) shows as a disc in the sky.</summary>
    public bool Disc { get; set; }

    /// <summary>Sun: a night sky (stars, a moon) and lamps that glow.</summary>
    public bool Night { get; set; }
}
