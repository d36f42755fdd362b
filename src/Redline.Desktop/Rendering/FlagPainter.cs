using System.Numerics;
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>The seven flags a player can race under: our own designs in strong colours, 192 × 128.</summary>
public static class FlagPainter
{
    public const int Width = 192;
    public const int Height = 128;
    public const int Count = 7;

    public static void Paint(int index)
    {
        switch (index)
        {
            case 0:
                // Night blue with a red racing band edged in white.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(16, 28, 64, 255));
                Raylib.DrawRectangle(0, 48, Width, 32, Color.White);
                Raylib.DrawRectangle(0, 54, Width, 20, new Color(220, 40, 52, 255));
                break;
            case 1:
                // Sky blue over white, split by a golden wave-like step, with a golden ring.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(30, 120, 210, 255));
                Raylib.DrawRectangle(0, 88, Width, 40, Color.White);
                Raylib.DrawRectangle(0, 80, Width, 8, new Color(250, 200, 40, 255));
                Raylib.DrawRing(new Vector2(140, 40), 16, 24, 0, 360, 36, new Color(250, 200, 40, 255));
                break;
            case 2:
                // Teal, white and magenta in three upright bands.
                Raylib.DrawRectangle(0, 0, 64, Height, new Color(0, 150, 140, 255));
                Raylib.DrawRectangle(64, 0, 64, Height, Color.White);
                Raylib.DrawRectangle(128, 0, 64, Height, new Color(200, 30, 130, 255));
                break;
            case 3:
                // Split corner to corner, orange over purple, with a white star.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(90, 40, 150, 255));
                Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, Height), new Vector2(Width, 0), new Color(255, 130, 20, 255));
                IconPainter.Star(new Vector2(58, 40), 24, 10, Color.White);
                break;
            case 4:
                // Black with a yellow chevron from the hoist.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(20, 20, 24, 255));
                Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, Height), new Vector2(96, 64), new Color(255, 210, 0, 255));
                Raylib.DrawTriangle(new Vector2(0, 22), new Vector2(0, 106), new Vector2(62, 64), new Color(20, 20, 24, 255));
                break;
            case 5:
                // Five green and white stripes with a red disc.
                for (var i = 0; i < 5; i++)
                {
                    Raylib.DrawRectangle(0, i * 26, Width, 26, i % 2 == 0 ? new Color(20, 140, 70, 255) : Color.White);
                }
                Raylib.DrawCircle(96, 64, 30, new Color(220, 30, 40, 255));
                break;
            default:
                // Red and white quarters inside a blue border.
                Raylib.DrawRectangle(0, 0, Width, Height, new Color(20, 60, 160, 255));
                Raylib.DrawRectangle(12, 12, 84, 52, new Color(225, 30, 45, 255));
                Raylib.DrawRectangle(96, 12, 84, 52, Color.White);
                Raylib.DrawRectangle(12, 64, 84, 52, Color.White);
                Raylib.DrawRectangle(96, 64, 84, 52, new Color(225, 30, 45, 255));
                break;
        }
    }
}
