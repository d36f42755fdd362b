using System.Globalization;
using System.Numerics;
using Redline.Platform;

namespace Redline.Game.Tracks;

/// <summary>Turns a track's control points into a smooth centre line, and finds a fast line inside the road.</summary>
public static class TrackShape
{
    /// <summary>Spacing of the resampled centre line in metres.</summary>
    public const float Spacing = 2f;

    private const int SubSteps = 16;
    private const float MinWidth = 6f;
    private const float MaxWidth = 40f;

    /// <summary>Limits that keep a mistyped file from building a road around the world.</summary>
    private const int MaxControlPoints = 5000;
    private const float MaxLength = 30000f;

    /// <summary>
    /// The closed, smoothed centre line of a track with its half-widths: a centripetal Catmull-Rom spline through
    /// the control points (it neither overshoots nor loops at uneven spacing), resampled about every
    /// <see cref="Spacing"/> metres. Widths are eased between control points. Throws
    /// <see cref="ArgumentException"/> when fewer than three distinct finite points remain, or for an absurdly long lap.
    /// </summary>
    public static TrackPath Smooth(TrackData data)
    {
        var (points, widths) = ControlPoints(data);
        var n = points.Count;
        var rough = 0f;
        for (var i = 0; i < n; i++)
        {
            rough += Vector2.Distance(points[i], points[(i + 1) % n]);
        }
        if (!float.IsFinite(rough) || rough > MaxLength)
        {
            throw new ArgumentException($"a lap of {rough:0} m is longer than {MaxLength:0} m", nameof(data));
        }
        var dense = new List<Vector2>(n * SubSteps);
        var denseWidth = new List<float>(n * SubSteps);
        for (var i = 0; i < n; i++)
        {
            var p0 = points[(i - 1 + n) % n];
            var p1 = points[i];
            var p2 = points[(i + 1) % n];
            var p3 = points[(i + 2) % n];
            var w1 = widths[i];
            var w2 = widths[(i + 1) % n];
            for (var k = 0; k < SubSteps; k++)
            {
                var u = (float)k / SubSteps;
                dense.Add(CatmullRom(p0, p1, p2, p3, u));
                var e = u * u * (3 - (2 * u));
                denseWidth.Add(w1 + ((w2 - w1) * e));
            }
        }
        return Resample(dense, denseWidth, Spacing);
    }

    /// <summary>
    /// Where the road runs over or too close beside itself, or null when it never does: two points of the centre line
    /// whose road edges are closer than a road's width although the way along the road between them is much
    /// longer (a figure of eight, a zig-zag folding back, a hairpin tighter than its road). Cars put back on the road
    /// at such a spot could be put on the wrong part of the lap.
    /// </summary>
    public static string? FindOverlap(TrackPath centre)
    {
        ArgumentNullException.ThrowIfNull(centre);
        var points = centre.PointSpan;
        var half = centre.HalfWidthSpan;
        var n = points.Length;
        var widest = 0f;
        foreach (var hw in half)
        {
            widest = MathF.Max(widest, hw);
        }
        // Cells as large as the farthest two points may be and still clash: every clash is between neighbouring cells.
        var cell = MathF.Max(1, 4 * widest);
        var grid = new Dictionary<(int, int), List<int>>();
        (int, int) Cell(Vector2 p) => ((int)MathF.Floor(p.X / cell), (int)MathF.Floor(p.Y / cell));
        for (var i = 0; i < n; i++)
        {
            var key = Cell(points[i]);
            if (!grid.TryGetValue(key, out var list))
            {
                grid[key] = list = [];
            }
            list.Add(i);
        }
        for (var i = 0; i < n; i++)
        {
            var (cx, cy) = Cell(points[i]);
            for (var dx = -1; dx <= 1; dx++)
            {
                for (var dy = -1; dy <= 1; dy++)
                {
                    if (!grid.TryGetValue((cx + dx, cy + dy), out var list))
                    {
                        continue;
                    }
                    foreach (var j in list)
                    {
                        if (j <= i)
                        {
                            continue;
                        }
                        var widths = half[i] + half[j];
                        var along = MathF.Abs(centre.DistanceAt(j) - centre.DistanceAt(i));
                        along = MathF.Min(along, centre.Length - along);
                        // Edge to edge closer than a road's width, with the road between them much longer than that.
                        if (along > 4 * widths && Vector2.Distance(points[i], points[j]) < 2 * widths)
                        {
                            return string.Create(CultureInfo.InvariantCulture,
                                $"the road runs over itself: at {centre.DistanceAt(i):0} m and {centre.DistanceAt(j):0} m of the lap, near ({points[i].X:0}, {points[i].Y:0}), its edges are {MathF.Max(0, Vector2.Distance(points[i], points[j]) - widths):0.#} m apart");
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>Finite control points with consecutive duplicates dropped, and a clamped width for each.</summary>
    private static (List<Vector2> Points, List<float> Widths) ControlPoints(TrackData data)
    {
        var baseWidth = float.IsFinite(data.Width) ? Math.Clamp(data.Width, MinWidth, MaxWidth) : 14f;
        if (data.Points.Count > MaxControlPoints)
        {
            throw new ArgumentException($"{data.Points.Count} control points are more than {MaxControlPoints}", nameof(data));
        }
        var perPoint = data.Widths is { } w && w.Count == data.Points.Count ? w : null;
        var points = new List<Vector2>();
        var widths = new List<float>();
        for (var i = 0; i < data.Points.Count; i++)
        {
            var p = data.Points[i];
            if (p is null || p.Length < 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1]))
            {
                continue;
            }
            var v = new Vector2(p[0], p[1]);
            if (points.Count > 0 && Vector2.DistanceSquared(points[^1], v) < 0.01f)
            {
                continue;
            }
            points.Add(v);
            var width = perPoint is not null && float.IsFinite(perPoint[i]) ? Math.Clamp(perPoint[i], MinWidth, MaxWidth) : baseWidth;
            widths.Add(width / 2);
        }
        while (points.Count > 1 && Vector2.DistanceSquared(points[0], points[^1]) < 0.01f)
        {
            points.RemoveAt(points.Count - 1);
            widths.RemoveAt(widths.Count - 1);
        }
        if (points.Count < 3)
        {
            throw new ArgumentException("a track needs at least three distinct control points", nameof(data));
        }
        return (points, widths);
    }

    // Centripetal parameterisation (alpha = 1/2), Barry-Goldman pyramid evaluation between p1 and p2.
    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float u)
    {
        static float Knot(Vector2 a, Vector2 b) => MathF.Max(MathF.Sqrt(Vector2.Distance(a, b)), 1e-3f);
        const float t0 = 0;
        var t1 = t0 + Knot(p0, p1);
        var t2 = t1 + Knot(p1, p2);
        var t3 = t2 + Knot(p2, p3);
        var t = t1 + ((t2 - t1) * u);
        var a1 = (((t1 - t) / (t1 - t0)) * p0) + (((t - t0) / (t1 - t0)) * p1);
        var a2 = (((t2 - t) / (t2 - t1)) * p1) + (((t - t1) / (t2 - t1)) * p2);
        var a3 = (((t3 - t) / (t3 - t2)) * p2) + (((t - t2) / (t3 - t2)) * p3);
        var b1 = (((t2 - t) / (t2 - t0)) * a1) + (((t - t0) / (t2 - t0)) * a2);
        var b2 = (((t3 - t) / (t3 - t1)) * a2) + (((t - t1) / (t3 - t1)) * a3);
        return (((t2 - t) / (t2 - t1)) * b1) + (((t - t1) / (t2 - t1)) * b2);
    }

    private static TrackPath Resample(List<Vector2> dense, List<float> halfWidths, float spacing)
    {
        var source = new TrackPath(dense, halfWidths);
        var count = Math.Max(16, (int)MathF.Round(source.Length / spacing));
        var points = new Vector2[count];
        var widths = new float[count];
        for (var i = 0; i < count; i++)
        {
            var (p, _, hw) = source.Sample(source.Length * i / count);
            points[i] = p;
            widths[i] = hw;
        }
        return new TrackPath(points, widths);
    }

    /// <summary>Unit vector to the right of the driving direction at point i (central difference).</summary>
    public static Vector2 RightAt(TrackPath path, int i)
    {
        var n = path.Count;
        var d = path.Points[(i + 1) % n] - path.Points[(i - 1 + n) % n];
        d = d.LengthSquared() > 1e-12f ? Vector2.Normalize(d) : Axes.GroundZ;
        return new Vector2(-d.Y, d.X);
    }

    /// <summary>
    /// A fast line through the corners: the centre line relaxed towards the least total bending, coarse to fine, with
    /// each point kept on its cross-section of the road at |offset| &lt;= half-width − <paramref name="margin"/>.
    /// Point i of the result lies on the cross-section of centre point i; its half-width is the road's there.
    /// </summary>
    public static TrackPath RacingLine(TrackPath centre, float margin)
    {
        var n = centre.Count;
        var rights = new Vector2[n];
        var limits = new float[n];
        var offsets = new float[n];
        for (var i = 0; i < n; i++)
        {
            rights[i] = RightAt(centre, i);
            limits[i] = MathF.Max(0, centre.HalfWidths[i] - (float.IsFinite(margin) ? MathF.Max(0, margin) : 0));
        }
        Vector2 At(int i)
        {
            i = ((i % n) + n) % n;
            return centre.Points[i] + (rights[i] * offsets[i]);
        }
        // Least bending: each point moves to where the second differences around it are smallest, coarse strides
        // first to shape whole corners, then finer ones to round them off.
        foreach (var stride in new[] { 32, 16, 8, 4, 2, 1 })
        {
            if (stride * 8 > n)
            {
                continue;
            }
            for (var pass = 0; pass < 120; pass++)
            {
                for (var i = 0; i < n; i++)
                {
                    var target = ((4 * (At(i - stride) + At(i + stride))) - At(i - (2 * stride)) - At(i + (2 * stride))) / 6;
                    var off = Vector2.Dot(target - centre.Points[i], rights[i]);
                    offsets[i] = Math.Clamp(off, -limits[i], limits[i]);
                }
            }
        }
        var points = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            points[i] = At(i);
        }
        return new TrackPath(points, centre.HalfWidths);
    }

    /// <summary>The loop at a lateral offset beyond each road edge: right side for a positive sign, left for negative.</summary>
    public static Vector2[] EdgeLoop(TrackPath centre, float beyondEdge, int side, IReadOnlyList<int>? indices = null)
    {
        var count = indices?.Count ?? centre.Count;
        var loop = new Vector2[count];
        for (var k = 0; k < count; k++)
        {
            var i = indices?[k] ?? k;
            loop[k] = centre.Points[i] + (RightAt(centre, i) * (side * (centre.HalfWidths[i] + beyondEdge)));
        }
        return loop;
    }
}
