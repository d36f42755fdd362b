/*
 * Loads a regular and a bold face into mipmapped atlases, and measures text with them. Each face
 * falls back to raylib's built-in font on its own when its file is missing or unreadable. Loading
 * and disposal both touch textures, so both need the raylib window open.
 */
using System.Numerics;
using Raylib_cs;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Rendering;

/// <summary>The game's two faces, DejaVu Sans and Sans Bold, loaded large with Latin-1 and the symbols the texts use.</summary>
public sealed class FontSet : IDisposable
{
    public const int LoadSize = 64;

    private static readonly int[] Symbols = [0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2714, 0x2715, 0x2022, 0x2605, 0x2606, 0x20AC, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x25B6, 0x25C0, 0x25B2, 0x25BC, 0x00D7, 0x2248];

    public FontSet(GameLog log)
    {
        // Covers 32 to 126 and 160 to 255, leaving out the control codes between, then the extra
        // symbols; a character outside this list has no glyph in the atlas.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Symbols).ToArray();
        Regular = Load(Hosting.ContentFiles.Find("fonts", "DejaVuSans.ttf"), codepoints, log);
        Bold = Load(Hosting.ContentFiles.Find("fonts", "DejaVuSans-Bold.ttf"), codepoints, log);
    }

    public Font Regular { get; }
    public Font Bold { get; }

    private static Font Load(string path, int[] codepoints, GameLog log)
    {
        var font = File.Exists(path) ? Raylib.LoadFontEx(path, LoadSize, codepoints, codepoints.Length) : default;
        // A missing file leaves an empty Font, which fails this check just as a broken file does,
        // so both end in the fallback.
        if (!Raylib.IsFontValid(font))
        {
            log.Error($"Font {path} couldn't be loaded; using the built-in font");
            return Raylib.GetFontDefault();
        }
        // Mipmaps made here rather than by the renderer, which is far slower at it when it works in software.
        var atlas = Raylib.LoadImageFromTexture(font.Texture);
        Raylib.ImageMipmaps(ref atlas);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        // The old atlas is released only once the new one is on the GPU; if the upload fails, the
        // font keeps its first texture. Glyph rectangles stay right because the new atlas has the
        // same size.
        if (Raylib.IsTextureValid(texture))
        {
            Raylib.UnloadTexture(font.Texture);
            font.Texture = texture;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    public Font Face(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// Letter gap of 1% of the size, 0.4 at size 40; drawing must use the same value to match
    /// Measure.
    /// </summary>
    public static float Spacing(float size) => size * 0.01f;

    public Vector2 Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(Face(bold), text, size, Spacing(size));

    public void Dispose()
    {
        // The built-in font belongs to raylib, so a face that fell back to it, recognised by its
        // texture id, is not unloaded here.
        var def = Raylib.GetFontDefault();
        if (Regular.Texture.Id != def.Texture.Id)
        {
            Raylib.UnloadFont(Regular);
        }
        if (Bold.Texture.Id != def.Texture.Id)
        {
            Raylib.UnloadFont(Bold);
        }
    }
}
