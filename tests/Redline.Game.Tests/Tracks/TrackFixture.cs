using System.Collections.Concurrent;
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Platform;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Tracks;

/// <summary>Shipped tracks built into a headless runtime, once each per test run.</summary>
public static class TrackFixture
{
    private static readonly ConcurrentDictionary<string, Lazy<(TrackData Data, BuiltTrack Track)>> Built = new();

    public static TheoryData<string> Scenes => [.. SceneNames.Tracks];

    /// <summary>The loaded data and the track built from it (shared: read it, don't change it).</summary>
    public static (TrackData Data, BuiltTrack Track) Get(string scene) =>
        Built.GetOrAdd(scene, s => new Lazy<(TrackData, BuiltTrack)>(() =>
        {
            var data = TrackCatalog.Load(s) ?? throw new Xunit.Sdk.XunitException($"no track data for {s}");
            var (_, track) = BuildFresh(data);
            return (data, track);
        })).Value;

    /// <summary>A new runtime whose only scene is the track.</summary>
    public static (GameRuntime Runtime, BuiltTrack Track) BuildFresh(TrackData? data, int seed = 1)
    {
        var runtime = new GameRuntime(new MemorySettingsStore());
        BuiltTrack? track = null;
        runtime.Scenes.Register("track", scene => track = TrackBuilder.Build(scene, data, seed));
        runtime.Scenes.LoadNow("track");
        return (runtime, track ?? throw new Xunit.Sdk.XunitException("the track builder failed: " + string.Join("\n", runtime.Log.Texts)));
    }

    /// <summary>Index pairs of non-adjacent segments of a closed loop that cross each other.</summary>
    public static List<(int, int)> Crossings(IReadOnlyList<Vector2> loop)
    {
        var n = loop.Count;
        var hits = new List<(int, int)>();
        for (var i = 0; i < n; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % n];
            for (var j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1)
                {
                    continue;
                }
                if (SegmentsCross(a, b, loop[j], loop[(j + 1) % n]))
                {
                    hits.Add((i, j));
                }
            }
        }
        return hits;
    }

    /// <summary>Index pairs of segments of two closed loops that cross each other.</summary>
    public static List<(int, int)> Crossings(IReadOnlyList<Vector2> a, IReadOnlyList<Vector2> b)
    {
        var hits = new List<(int, int)>();
        for (var i = 0; i < a.Count; i++)
        {
            for (var j = 0; j < b.Count; j++)
            {
                if (SegmentsCross(a[i], a[(i + 1) % a.Count], b[j], b[(j + 1) % b.Count]))
                {
                    hits.Add((i, j));
                }
            }
        }
        return hits;
    }

    /// <summary>Whether two segments cross inside both.</summary>
    public static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
        var r = b - a;
        var s = d - c;
        var den = Cross(r, s);
        if (MathF.Abs(den) < 1e-9f)
        {
            return false;
        }
        var t = Cross(c - a, s) / den;
        var u = Cross(c - a, r) / den;
        return t is > 0 and < 1 && u is > 0 and < 1;
    }

    /// <summary>Distance from a along the lap forwards to b.</summary>
    public static float Ahead(TrackPath path, float a, float b) => path.Wrap(b - a);

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
