using Redline.Game.State;

namespace Redline.Desktop.Rendering;

/// <summary>
/// What each picture-quality preset draws. Low: soft spots under the cars for shadows, surfaces filtered from
/// the nearest mipmap, the mirror redrawn a half at a time. Medium (the default): sun shadows from a shadow map
/// round the camera looked up once a pixel, trilinear surfaces, the mirror a half at a time. High: a bigger and wider shadow map looked up
/// four times a pixel for softer edges, anisotropic surfaces and the whole mirror every frame.
/// </summary>
public sealed record RenderLevels(PictureQuality Quality, bool ShadowMap, int ShadowSize, float ShadowRadius, float ShadowSoft,
    TextureFilterLevel Filter, bool MirrorHalves)
{
    public static RenderLevels For(PictureQuality quality) => quality switch
    {
        PictureQuality.Low => new(quality, false, 0, 0, 0, TextureFilterLevel.Bilinear, true),
        PictureQuality.High => new(quality, true, 2048, 70, 0.7f / 2048, TextureFilterLevel.Anisotropic, false),
        _ => new(PictureQuality.Medium, true, 1024, 45, 0, TextureFilterLevel.Trilinear, true),
    };
}

/// <summary>How the surface textures are filtered.</summary>
public enum TextureFilterLevel
{
    Bilinear,
    Trilinear,
    Anisotropic,
}
