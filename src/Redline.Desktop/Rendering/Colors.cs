/*
 * Converts Rgba to raylib colours and blends them channel by channel; opacity multiplies the alpha
 * a colour already has, so 200 at 0.5 gives 100.
 */
using Raylib_cs;
using Redline.Platform.Widgets;

namespace Redline.Desktop.Rendering;

/// <summary>Colour conversions and small colour helpers of the renderer.</summary>
public static class Colors
{
    public static Color ToColor(this Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Color ToColor(this Rgba c, float opacity) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * opacity, 0, 255));

    public static Color Fade(Color c, float opacity) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * opacity, 0, 255));

    public static Color Mix(Color a, Color b, float t)
    {
        // Keeps t within 0 to 1, so no channel leaves the range between a and b and the byte casts
        // can't wrap.
        t = Math.Clamp(t, 0, 1);
        return new Color(
            (byte)(a.R + ((b.R - a.R) * t)),
            (byte)(a.G + ((b.G - a.G) * t)),
            (byte)(a.B + ((b.B - a.B) * t)),
            (byte)(a.A + ((b.A - a.A) * t)));
    }

    /// <summary>
    /// The white takes c's own alpha, so Mix leaves opacity unchanged.
    /// </summary>
    public static Color Lighten(Color c, float t) => Mix(c, new Color(255, 255, 255, (int)c.A), t);

    public static Color Darken(Color c, float t) => Mix(c, new Color(0, 0, 0, (int)c.A), t);
}
