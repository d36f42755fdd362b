using System.Numerics;

namespace Redline.Game.Tracks;

/// <summary>
/// A closed line on the ground plane (x, z) with a half-width at each point: a track's centre line or racing line.
/// Distances run along the line from point 0 in the driving direction.
/// </summary>
public sealed class TrackPath
{
    private readonly Vector2[] _points;
    private readonly float[] _halfWidths;
    private readonly float[] _cumulative;

    public TrackPath(IReadOnlyList<Vector2> points, IReadOnlyList<float> halfWidths)
    {
        if (points.Count < 3)
        {
            throw new ArgumentException("a closed path needs at least three points", nameof(points));
        }
        if (halfWidths.Count != points.Count)
        {
            throw new ArgumentException("one half-width per point", nameof(halfWidths));
        }
        _points = [.. points];
        _halfWidths = [.. halfWidths];
        _cumulative = new float[_points.Length + 1];
        for (var i = 0; i < _points.Length; i++)
        {
            _cumulative[i + 1] = _cumulative[i] + Vector2.Distance(_points[i], _points[(i + 1) % _points.Length]);
        }
        Length = _cumulative[^1];
    }

    public TrackPath(IReadOnlyList<Vector2> points, float halfWidth) : this(points, Enumerable.Repeat(halfWidth, points.Count).ToArray()) { }

    public int Count => _points.Length;
    public float Length { get; }
    public IReadOnlyList<Vector2> Points => _points;
    public IReadOnlyList<float> HalfWidths => _halfWidths;

    /// <summary>Distance along the line of point i.</summary>
    public float DistanceAt(int i) => _cumulative[Mod(i, _points.Length)];

    public float Wrap(float s) => ((s % Length) + Length) % Length;

    private static int Mod(int i, int n) => ((i % n) + n) % n;

    /// <summary>The point, unit tangent and half-width at a distance along the line (wrapping around).</summary>
    public (Vector2 Position, Vector2 Tangent, float HalfWidth) Sample(float distance)
    {
        var s = Wrap(distance);
        var i = SegmentAt(s);
        var a = _points[i];
        var b = _points[(i + 1) % _points.Length];
        var segLen = _cumulative[i + 1] - _cumulative[i];
        var t = segLen > 1e-6f ? (s - _cumulative[i]) / segLen : 0;
        var tangent = segLen > 1e-6f ? (b - a) / segLen : Vector2.UnitX;
        var hw = _halfWidths[i] + ((_halfWidths[(i + 1) % _points.Length] - _halfWidths[i]) * t);
        return (a + ((b - a) * t), tangent, hw);
    }

    /// <summary>The unit tangent of <see cref="Sample"/> alone, for the callers that look far down the line.</summary>
    public Vector2 TangentAt(float distance)
    {
        var s = Wrap(distance);
        var i = SegmentAt(s);
        var segLen = _cumulative[i + 1] - _cumulative[i];
        return segLen > 1e-6f ? (_points[(i + 1) % _points.Length] - _points[i]) / segLen : Vector2.UnitX;
    }

    /// <summary>
    /// The unit tangents at <paramref name="start"/>, <paramref name="start"/> + <paramref name="step"/>, … (wrapping
    /// around), one per element of <paramref name="into"/>: what <see cref="TangentAt"/> gives at each, found by
    /// walking the segments forward once instead of searching for each distance.
    /// </summary>
    public void TangentsFrom(float start, float step, Span<Vector2> into)
    {
        if (into.Length == 0)
        {
            return;
        }
        var x = Wrap(start);
        var i = SegmentAt(x);
        var n = _points.Length;
        for (var k = 0; k < into.Length; k++)
        {
            if (k > 0)
            {
                x += MathF.Max(0, step);
                if (x >= Length)
                {
                    x -= Length;
                    i = 0;
                }
            }
            while (i < n - 1 && _cumulative[i + 1] <= x)
            {
                i++;
            }
            var segLen = _cumulative[i + 1] - _cumulative[i];
            into[k] = segLen > 1e-6f ? (_points[(i + 1) % n] - _points[i]) / segLen : Vector2.UnitX;
        }
    }

    /// <summary>The points as stored, for the per-frame searches that read them by index.</summary>
    internal ReadOnlySpan<Vector2> PointSpan => _points;

    internal ReadOnlySpan<float> HalfWidthSpan => _halfWidths;

    private int SegmentAt(float s)
    {
        var lo = 0;
        var hi = _points.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (_cumulative[mid] <= s)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }
        return lo;
    }

    /// <summary>
    /// The nearest place on the line to a point: distance along the line, signed lateral offset (positive to the
    /// right of the driving direction) and the segment index.
    /// </summary>
    public (float Distance, float Offset, int Segment) Project(Vector2 p)
    {
        var best = float.MaxValue;
        var bestS = 0f;
        var bestOff = 0f;
        var bestI = 0;
        for (var i = 0; i < _points.Length; i++)
        {
            var a = _points[i];
            var b = _points[(i + 1) % _points.Length];
            var ab = b - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1) : 0;
            var q = a + (ab * t);
            var d2 = Vector2.DistanceSquared(p, q);
            if (d2 < best)
            {
                best = d2;
                bestI = i;
                bestS = _cumulative[i] + (MathF.Sqrt(len2) * t);
                var dir = len2 > 1e-9f ? ab / MathF.Sqrt(len2) : Vector2.UnitX;
                // Right of the driving direction: with y up, facing +z puts -x on the right.
                var right = new Vector2(-dir.Y, dir.X);
                bestOff = Vector2.Dot(p - q, right);
            }
        }
        return (bestS, bestOff, bestI);
    }

    /// <summary>The signed change of heading per metre at a distance (positive = turning right).</summary>
    public float CurvatureAt(float distance, float window = 6f)
    {
        var t0 = TangentAt(distance - window);
        var t1 = TangentAt(distance + window);
        var cross = (t0.X * t1.Y) - (t0.Y * t1.X);
        var angle = MathF.Atan2(cross, Vector2.Dot(t0, t1));
        return angle / (2 * window);
    }
}
