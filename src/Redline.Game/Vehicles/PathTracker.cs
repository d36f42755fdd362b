using System.Numerics;
using Redline.Game.Tracks;

namespace Redline.Game.Vehicles;

/// <summary>
/// Follows a car along a closed path: projects its position onto the segments near the last known place, so a
/// stretch of track that passes close by (a hairpin, a crossing) never captures it, and searches the whole path
/// only when the car is lost.
/// </summary>
public sealed class PathTracker(TrackPath path, int window = 12)
{
    /// <summary>Segments searched either side of the last one; a tracker asked every step can look at fewer.</summary>
    private readonly int _window = Math.Max(2, window);
    private int _segment = -1;

    public TrackPath Path { get; } = path;

    /// <summary>The segment of the last <see cref="Locate"/> (−1 before the first).</summary>
    public int Segment => _segment;

    /// <summary>The unit vector to the right of the path's direction on that segment.</summary>
    public Vector2 Right { get; private set; } = Vector2.UnitX;

    /// <summary>Distance along the path, signed offset (positive to the right) and the half-width there.</summary>
    public (float Distance, float Offset, float HalfWidth) Locate(Vector2 p)
    {
        var n = Path.Count;
        if (_segment < 0)
        {
            return Full(p);
        }
        // Nearest segment in the window first; the distance along and the offset only for that one.
        var pts = Path.PointSpan;
        var best = float.MaxValue;
        var bestI = _segment;
        var bestT = 0f;
        var i = ((_segment - _window) % n + n) % n;
        for (var k = -_window; k <= _window; k++)
        {
            var a = pts[i];
            var ab = pts[i + 1 == n ? 0 : i + 1] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            var d2 = Vector2.DistanceSquared(p, a + (ab * t));
            if (d2 < best)
            {
                best = d2;
                bestI = i;
                bestT = t;
            }
            i = i + 1 == n ? 0 : i + 1;
        }
        var hw = HalfWidth(bestI, bestT);
        if (MathF.Sqrt(best) > (hw * 2.5f) + 10f)
        {
            return Full(p);
        }
        _segment = bestI;
        var (_, s, off, _) = OnSegment(p, bestI);
        return (s, off, hw);
    }

    private (float, float, float) Full(Vector2 p)
    {
        var (s, off, seg) = Path.Project(p);
        _segment = seg;
        var (_, t, hw) = Path.Sample(s);
        Right = new Vector2(-t.Y, t.X);
        return (s, off, hw);
    }

    private float HalfWidth(int i, float t)
    {
        var h = Path.HalfWidthSpan;
        return h[i] + ((h[(i + 1) % h.Length] - h[i]) * t);
    }

    private (float D2, float S, float Offset, float T) OnSegment(Vector2 p, int i)
    {
        var pts = Path.PointSpan;
        var a = pts[i];
        var b = pts[(i + 1) % pts.Length];
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        var q = a + (ab * t);
        var len = MathF.Sqrt(len2);
        var dir = len > 1e-6f ? ab / len : Vector2.UnitX;
        var right = new Vector2(-dir.Y, dir.X);
        Right = right;
        return (Vector2.DistanceSquared(p, q), Path.DistanceAt(i) + (len * t), Vector2.Dot(p - q, right), t);
    }
}
