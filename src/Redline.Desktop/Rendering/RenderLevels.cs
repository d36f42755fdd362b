using Redline.Game.State;

namespace Redline.Desktop.Rendering;

/// <summary>
/// What each picture-quality preset draws. Low: soft spots under the cars for shadows, surfaces from the nearest
/// mipmap out to 40 m, the world at no more than 1280 × 720 pixels (stretched to a bigger window), the mirror a half
/// at a time. Medium (the default): soft spots under the cars, surfaces from the nearest mipmap out to 60 m, the
/// world at up to 1600 × 900, the mirror a half at a time. High: trilinear, anisotropic surfaces all the way, sun
/// shadows of cars, walls and scenery from a shadow map round the camera (four soft look-ups a pixel), the world at
/// the window's size and the whole mirror every frame.
/// </summary>
/// <remarks>
/// On a software renderer the shadow map costs more than its pixels: drawing into it and reading it back in the same
/// frame stalls the renderer's threads (about twice the frame time at 1280 × 720 here), so only High has it.
/// </remarks>
/// <param name="TextureReach">How far from the camera surfaces show their texture, metres; beyond, their average colour.</param>
/// <param name="MaxViewPixels">The most pixels the world is drawn at; a bigger window gets it stretched (the widgets stay sharp).</param>
public sealed record RenderLevels(PictureQuality Quality, bool ShadowMap, int ShadowSize, float ShadowRadius, float ShadowSoft,
    TextureFilterLevel Filter, bool MirrorHalves, float TextureReach, int MaxViewPixels)
{
    public static RenderLevels For(PictureQuality quality) => quality switch
    {
        PictureQuality.Low => new(quality, false, 0, 0, 0, TextureFilterLevel.Bilinear, true, 40, 1280 * 720),
        PictureQuality.High => new(quality, true, 1024, 60, 0.8f / 1024, TextureFilterLevel.Anisotropic, false, float.PositiveInfinity, int.MaxValue),
        _ => new(PictureQuality.Medium, false, 0, 0, 0, TextureFilterLevel.Bilinear, true, 60, 1600 * 900),
    };

    /// <summary>The size the world is drawn at in a window of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public (int Width, int Height) ViewSize(int width, int height)
    {
        var pixels = (long)width * height;
        if (pixels <= MaxViewPixels || width <= 0 || height <= 0)
        {
            return (width, height);
        }
        var scale = MathF.Sqrt(MaxViewPixels / (float)pixels);
        return (Math.Max(16, (int)(width * scale)), Math.Max(16, (int)(height * scale)));
    }
}

/// <summary>How the surface textures are filtered.</summary>
public enum TextureFilterLevel
{
    Bilinear,
    Trilinear,
    Anisotropic,
}
