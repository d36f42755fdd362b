/*
 * Draws a track's preview into a 512 by 288 picture with raylib calls. Paint fills the theme's
 * gradient, measures the bounds of the centre line, and builds one mapping from track to picture
 * coordinates that the road, finish line and marker share. Stroke then lays the road in three
 * passes, widest first, so each narrower one leaves the edge of the last showing.
 */
using System.Numerics;
using Raylib_cs;
using Redline.Game.Tracks;

namespace Redline.Desktop.Rendering;

/// <summary>A track's preview: its road drawn from the centre line over a background in the track's theme.</summary>
public static class TrackPreviewPainter
{
    public const int Width = 512;
    public const int Height = 288;

    public static (Color Top, Color Bottom) Background(string theme) => theme switch
    {
        "desert" => (new Color(226, 180, 110, 255), new Color(190, 130, 70, 255)),
        "autumn" => (new Color(180, 110, 50, 255), new Color(120, 70, 35, 255)),
        "night" => (new Color(20, 26, 60, 255), new Color(8, 10, 28, 255)),
        "snow" => (new Color(225, 235, 245, 255), new Color(180, 195, 215, 255)),
        _ => (new Color(96, 168, 82, 255), new Color(52, 112, 56, 255)),
    };

    public static void Paint(TrackData data, TrackPath path)
    {
        var (top, bottom) = Background(data.Theme);
        Raylib.DrawRectangleGradientV(0, 0, Width, Height, top, bottom);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in path.Points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // At least 1 on each axis, so a track with no extent in x or y doesn't divide by zero
        // below.
        var size = Vector2.Max(max - min, new Vector2(1));
        const float margin = 28;
        // The smaller ratio wins so both axes fit: 456 by 232 is free inside the margins, and a
        // track 912 by 232 gets scale 0.5.
        var scale = MathF.Min((Width - (2 * margin)) / size.X, (Height - (2 * margin)) / size.Y);
        // Moves the middle of the bounds to the picture's centre, (256, 144).
        var offset = new Vector2(Width / 2f, Height / 2f) - ((min + (size / 2)) * new Vector2(-scale, scale));
        // Looking down with +z up the picture puts +x (the car's left) on the left: mirror x.
        Vector2 Map(Vector2 p) => (p * new Vector2(-scale, scale)) + offset;
        var road = MathF.Max(6, path.HalfWidths.Average() * 2 * scale);
        Stroke(path, Map, road + 8, new Color(245, 245, 245, 255));
        Stroke(path, Map, road, new Color(52, 56, 66, 255));
        Stroke(path, Map, MathF.Max(1.5f, road * 0.08f), new Color(255, 255, 255, 120));

        var (pos, tangent, hw) = path.Sample(data.FinishAt);
        // The tangent turned a quarter, pointing across the road.
        var side = new Vector2(-tangent.Y, tangent.X);
        var a = Map(pos + (side * hw));
        var b = Map(pos - (side * hw));
        Raylib.DrawLineEx(a, b, 7, Color.White);
        Raylib.DrawLineEx(a, b, 3, new Color(20, 20, 20, 255));
        Raylib.DrawCircleV(Map(pos), 7, new Color(230, 57, 70, 255));
    }

    private static void Stroke(TrackPath path, Func<Vector2, Vector2> map, float width, Color color)
    {
        var n = path.Count;
        for (var i = 0; i < n; i++)
        {
            var a = map(path.Points[i]);
            // The remainder joins the last point back to the first, closing the loop.
            var b = map(path.Points[(i + 1) % n]);
            Raylib.DrawLineEx(a, b, width, color);
            // A disc at each point fills the notch between two segments that meet at an angle.
            Raylib.DrawCircleV(a, width / 2, color);
        }
    }
}
