using System.Numerics;
using Redline.Game.Tracks;

namespace Redline.Game.Vehicles;

/// <summary>
/// Follows a car along a closed path: projects its position onto the segments near the last known place, so a
/// stretch of track that passes close by (a hairpin, a crossing) never captures it, and searches the whole path
/// only when the car is lost.
/// </summary>
public sealed class PathTracker(TrackPath path)
{
    private const int Window = 12;
    private int _segment = -1;

    public TrackPath Path { get; } = path;

    /// <summary>Distance along the path, signed offset (positive to the right) and the half-width there.</summary>
    public (float Distance, float Offset, float HalfWidth) Locate(Vector2 p)
    {
        var n = Path.Count;
        if (_segment < 0)
        {
            return Full(p);
        }
        var best = float.MaxValue;
        var bestS = 0f;
        var bestOff = 0f;
        var bestI = _segment;
        var bestT = 0f;
        for (var k = -Window; k <= Window; k++)
        {
            var i = ((_segment + k) % n + n) % n;
            var (d2, s, off, t) = OnSegment(p, i);
            if (d2 < best)
            {
                best = d2;
                bestS = s;
                bestOff = off;
                bestI = i;
                bestT = t;
            }
        }
        var hw = HalfWidth(bestI, bestT);
        if (MathF.Sqrt(best) > (hw * 2.5f) + 10f)
        {
            return Full(p);
        }
        _segment = bestI;
        return (bestS, bestOff, hw);
    }

    private (float, float, float) Full(Vector2 p)
    {
        var (s, off, seg) = Path.Project(p);
        _segment = seg;
        var (_, _, hw) = Path.Sample(s);
        return (s, off, hw);
    }

    private float HalfWidth(int i, float t)
    {
        var h = Path.HalfWidths;
        return h[i] + ((h[(i + 1) % h.Count] - h[i]) * t);
    }

    private (float D2, float S, float Offset, float T) OnSegment(Vector2 p, int i)
    {
        var pts = Path.Points;
        var a = pts[i];
        var b = pts[(i + 1) % pts.Count];
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
        var q = a + (ab * t);
        var len = MathF.Sqrt(len2);
        var dir = len > 1e-6f ? ab / len : Vector2.UnitX;
        var right = new Vector2(-dir.Y, dir.X);
        return (Vector2.DistanceSquared(p, q), Path.DistanceAt(i) + (len * t), Vector2.Dot(p - q, right), t);
    }
}
