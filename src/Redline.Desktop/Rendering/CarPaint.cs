/*
 * Draws the plates, race numbers and signs as flat rectangles with default-font text centred on
 * them. The drawing methods work from the current origin and don't clip, which suits
 * Baker.BakeMany, since it translates and scissors before each callback. They print text exactly
 * as given; Clean is a separate step for the caller.
 */
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>Lettered pictures: a car's number plates and the race number on its doors, and the track's boards.</summary>
public static class CarPaint
{
    public const int PlateWidth = 128;
    public const int PlateHeight = 32;
    public const int NumberSize = 64;
    public const int SignWidth = 256;
    public const int SignHeight = 48;

    /// <summary>Upper-case letters, digits, spaces and dashes, at most 9 of them: what a plate or a number shows.</summary>
    public static string Clean(string text)
    {
        // The cut to nine comes before Trim, so leading spaces use up places: "  race 1234" is cut
        // to "  RACE 12" and ends as "RACE 12".
        var kept = text.ToUpperInvariant().Where(c => char.IsAsciiLetterOrDigit(c) || c is ' ' or '-').Take(9);
        return new string([.. kept]).Trim();
    }

    public static void Plate(string text)
    {
        Raylib.DrawRectangle(0, 0, PlateWidth, PlateHeight, new Color(238, 236, 226, 255));
        Raylib.DrawRectangleLinesEx(new Rectangle(1, 1, PlateWidth - 2, PlateHeight - 2), 2, new Color(30, 30, 34, 255));
        Raylib.DrawRectangle(3, 3, 12, PlateHeight - 6, new Color(40, 70, 160, 255));
        // The centre sits 8 pixels right of the middle, at 72, to balance the blue band that ends
        // at x = 15.
        Centred(text, 20, 8 + (PlateWidth / 2), PlateHeight / 2, new Color(20, 20, 24, 255));
    }

    public static void Number(string text)
    {
        Raylib.DrawRectangle(0, 0, NumberSize, NumberSize, new Color(244, 244, 240, 255));
        Raylib.DrawRectangleLinesEx(new Rectangle(2, 2, NumberSize - 4, NumberSize - 4), 4, new Color(24, 24, 28, 255));
        Centred(text, 40, NumberSize / 2, NumberSize / 2, new Color(20, 20, 24, 255));
    }

    public static void Sign(string text)
    {
        Raylib.DrawRectangle(0, 0, SignWidth, SignHeight, new Color(24, 26, 32, 255));
        Raylib.DrawRectangle(0, SignHeight - 8, SignWidth, 8, new Color(210, 30, 40, 255));
        // Centred in the 40 pixels above the red strip: 36-pixel text runs from y = 2 to 38.
        Centred(text, 36, SignWidth / 2, (SignHeight - 8) / 2, new Color(250, 250, 250, 255));
    }

    private static void Centred(string text, int size, int cx, int cy, Color color)
    {
        var w = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, cx - (w / 2), cy - (size / 2), size, color);
    }
}
