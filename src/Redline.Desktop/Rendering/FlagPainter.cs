using System.Numerics;
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>The seven flags a player can race under, simply drawn, 192 × 128, in the order of the flag list.</summary>
public static class FlagPainter
{
    public const int Width = 192;
    public const int Height = 128;
    public const int Count = 7;

    public static void Paint(int index)
    {
        var white = Color.White;
        switch (index)
        {
            case 0:
                // Argentina: sky blue, white, sky blue, with the sun.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(116, 172, 223, 255));
                Raylib.DrawRectangle(0, 43, Width, 42, white);
                Raylib.DrawCircle(96, 64, 14, new Color(246, 180, 14, 255));
                Raylib.DrawRing(new Vector2(96, 64), 15, 18, 0, 360, 24, new Color(133, 52, 14, 200));
                break;
            case 1:
                // Brazil: green, the yellow rhombus, the blue globe with its white band.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(0, 151, 57, 255));
                var gold = new Color(254, 221, 0, 255);
                Raylib.DrawTriangle(new Vector2(96, 12), new Vector2(18, 64), new Vector2(174, 64), gold);
                Raylib.DrawTriangle(new Vector2(18, 64), new Vector2(96, 116), new Vector2(174, 64), gold);
                Raylib.DrawCircle(96, 64, 30, new Color(0, 39, 118, 255));
                Raylib.DrawRectangle(66, 58, 60, 8, white);
                break;
            case 2:
                // Egypt: red, white, black, with the golden eagle in the middle.
                Raylib.DrawRectangle(0, 0, Width, 43, new Color(206, 17, 38, 255));
                Raylib.DrawRectangle(0, 43, Width, 42, white);
                Raylib.DrawRectangle(0, 85, Width, 43, Color.Black);
                Raylib.DrawCircle(96, 64, 13, new Color(192, 147, 0, 255));
                Raylib.DrawRectangle(78, 60, 36, 7, new Color(192, 147, 0, 255));
                break;
            case 3:
                // France: blue, white, red upright bands.
                Raylib.DrawRectangle(0, 0, 64, Height, new Color(0, 35, 149, 255));
                Raylib.DrawRectangle(64, 0, 64, Height, white);
                Raylib.DrawRectangle(128, 0, 64, Height, new Color(237, 41, 57, 255));
                break;
            case 4:
                // India: saffron, white, green, with the navy wheel.
                Raylib.DrawRectangle(0, 0, Width, 43, new Color(255, 153, 51, 255));
                Raylib.DrawRectangle(0, 43, Width, 42, white);
                Raylib.DrawRectangle(0, 85, Width, 43, new Color(19, 136, 8, 255));
                var navy = new Color(0, 0, 128, 255);
                Raylib.DrawRing(new Vector2(96, 64), 15, 18, 0, 360, 32, navy);
                for (var spoke = 0; spoke < 12; spoke++)
                {
                    var a = spoke * MathF.PI / 12;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 15;
                    Raylib.DrawLineEx(new Vector2(96, 64) - d, new Vector2(96, 64) + d, 1.5f, navy);
                }
                break;
            case 5:
                // Indonesia: red over white.
                Raylib.DrawRectangle(0, 0, Width, 64, new Color(206, 17, 38, 255));
                Raylib.DrawRectangle(0, 64, Width, 64, white);
                break;
            default:
                // Mexico: green, white, red upright bands, with the emblem in the middle.
                Raylib.DrawRectangle(0, 0, 64, Height, new Color(0, 104, 71, 255));
                Raylib.DrawRectangle(64, 0, 64, Height, white);
                Raylib.DrawRectangle(128, 0, 64, Height, new Color(206, 17, 38, 255));
                Raylib.DrawCircle(96, 64, 16, new Color(139, 94, 60, 255));
                Raylib.DrawRing(new Vector2(96, 64), 16, 19, 200, 340, 16, new Color(0, 104, 71, 255));
                break;
        }
    }
}
