using Raylib_cs;

namespace Redline.Desktop;

/// <summary>
/// The game's icon for menus and launchers: a rev counter on a dark rounded card, its needle in the red. Painted
/// pixel by pixel (4 × 4 samples a pixel), so it needs no window.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;
    private const int Samples = 4;

    private static readonly (byte R, byte G, byte B) Red = (230, 57, 70);
    private static readonly (byte R, byte G, byte B) Ink = (241, 250, 238);
    private static readonly (byte R, byte G, byte B) Dim = (120, 132, 160);

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public static byte[] Paint()
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var px = x + ((sx + 0.5f) / Samples);
                        var py = y + ((sy + 0.5f) / Samples);
                        if (Sample(px, py) is { } c)
                        {
                            r += c.R;
                            g += c.G;
                            b += c.B;
                            a += 1;
                        }
                    }
                }
                var i = ((y * Size) + x) * 4;
                if (a > 0)
                {
                    rgba[i] = (byte)(r / a);
                    rgba[i + 1] = (byte)(g / a);
                    rgba[i + 2] = (byte)(b / a);
                    rgba[i + 3] = (byte)(255 * a / (Samples * Samples));
                }
            }
        }
        return rgba;
    }

    /// <summary>The colour at a point, or null outside the card.</summary>
    private static (byte R, byte G, byte B)? Sample(float x, float y)
    {
        const float margin = 8, corner = 52;
        // The card: a rounded square with a top-to-bottom gradient.
        var qx = MathF.Max(MathF.Abs(x - 128) - (128 - margin - corner), 0);
        var qy = MathF.Max(MathF.Abs(y - 128) - (128 - margin - corner), 0);
        if ((qx * qx) + (qy * qy) > corner * corner)
        {
            return null;
        }
        var t = (y - margin) / (Size - (2 * margin));
        (byte R, byte G, byte B) c = ((byte)(38 - (20 * t)), (byte)(46 - (24 * t)), (byte)(74 - (36 * t)));

        const float cx = 128, cy = 140;
        var dx = x - cx;
        var dy = cy - y;
        var d = MathF.Sqrt((dx * dx) + (dy * dy));
        var angle = MathF.Atan2(dy, dx) * 180 / MathF.PI;
        if (angle < -135)
        {
            angle += 360;
        }
        // Share of the dial's sweep: 0 at the lower left, 1 at the lower right, over the top.
        var s = (225 - angle) / 270;
        if (s is >= 0 and <= 1)
        {
            if (d is >= 74 and <= 92)
            {
                c = s >= 0.72f ? Red : Dim;
            }
            var tick = s * 10;
            if (d is >= 54 and <= 68 && MathF.Abs(tick - MathF.Round(tick)) * 270 / 10 * MathF.PI / 180 * d < 2.6f)
            {
                c = s >= 0.72f ? Red : Ink;
            }
        }
        // The needle, deep in the red.
        const float needle = 0.86f;
        var na = (225 - (needle * 270)) * MathF.PI / 180;
        var ux = MathF.Cos(na);
        var uy = MathF.Sin(na);
        var along = (dx * ux) + (dy * uy);
        var across = MathF.Abs((-dx * uy) + (dy * ux));
        if (along is >= -14 and <= 84 && across <= 6 - (along * 0.045f))
        {
            c = Ink;
        }
        if (d <= 16)
        {
            c = d <= 7 ? Ink : Red;
        }
        // A speed stripe under the dial.
        if (y is >= 214 and <= 224 && x >= 66 + ((224 - y) * 0.6f) && x <= 190 + ((224 - y) * 0.6f))
        {
            c = Red;
        }
        return c;
    }

    /// <summary>Write the icon as a PNG; 0 on success, 1 with a message otherwise.</summary>
    public static unsafe int Write(string path, TextWriter errors)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var pixels = Paint();
            fixed (byte* data = pixels)
            {
                var image = new Image { Data = data, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || !Raylib.ExportImage(image, path))
                {
                    errors.WriteLine($"error the icon couldn't be written to {path} (a .png file in a writable directory)");
                    return 1;
                }
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"error the icon couldn't be written to {path}: {ex.Message}");
            return 1;
        }
    }
}
