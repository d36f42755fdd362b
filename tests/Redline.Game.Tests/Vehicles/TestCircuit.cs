using System.Numerics;
using Redline.Game.Race;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Vehicles;

/// <summary>
/// A small closed circuit for the car tests: a 300 × 150 m rounded rectangle, 16 m wide, walled on both sides,
/// with a six-car grid behind the start line. The cars' scene is built by the test.
/// </summary>
public sealed class TestCircuit
{
    public const float Frame = 1f / 60f;
    public const float HalfWidth = 8f;

    public static readonly TrackPath Centre = BuildCentre();

    /// <summary>A stadium: two 190 m straights joined by 10 m hairpins, 12 m wide.</summary>
    public static readonly TrackPath Hairpins = BuildHairpins();

    public TestCircuit(Action<Scene, TestCircuit> populate, MemorySettingsStore? store = null, bool walls = true, TrackPath? path = null)
    {
        Path = path ?? Centre;
        Store = store ?? new MemorySettingsStore();
        Runtime = new GameRuntime(Store);
        Runtime.Scenes.Register("circuit", scene =>
        {
            if (walls)
            {
                AddWalls(scene, Path);
            }
            populate(scene, this);
        });
        Runtime.Boot("circuit");
    }

    public TrackPath Path { get; }
    public GameRuntime Runtime { get; }
    public MemorySettingsStore Store { get; }
    public Scene Scene => Runtime.Scenes.Current!;
    public List<SceneObject> Cars { get; } = [];

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>Grid slot 0 … 5: two columns, staggered, behind the start line.</summary>
    public static (Vector3 Position, float Yaw) Grid(int slot) => Grid(Centre, slot);

    public static (Vector3 Position, float Yaw) Grid(TrackPath path, int slot)
    {
        var (p, t, _) = path.Sample(-8f - (slot * 7f));
        var right = new Vector2(-t.Y, t.X);
        var q = p + (right * (slot % 2 == 0 ? -2.5f : 2.5f));
        return (new Vector3(q.X, 0, q.Y), MathF.Atan2(t.X, t.Y));
    }

    /// <summary>A place on the centre line at a distance, with a sideways offset (positive to the right).</summary>
    public static (Vector3 Position, float Yaw) At(float distance, float offset = 0)
    {
        var (p, t, _) = Centre.Sample(distance);
        var q = p + (new Vector2(-t.Y, t.X) * offset);
        return (new Vector3(q.X, 0, q.Y), MathF.Atan2(t.X, t.Y));
    }

    private static TrackPath BuildCentre()
    {
        // Counter-clockwise seen from above, starting mid-way along the bottom straight.
        const float hx = 150f;
        const float hz = 75f;
        const float r = 40f;
        var pts = new List<Vector2>();
        void Straight(Vector2 a, Vector2 b)
        {
            var n = (int)MathF.Ceiling(Vector2.Distance(a, b) / 10f);
            for (var i = 0; i < n; i++)
            {
                pts.Add(Vector2.Lerp(a, b, i / (float)n));
            }
        }
        void Arc(Vector2 c, float from)
        {
            for (var i = 0; i < 12; i++)
            {
                var a = from + (MathF.PI / 2 * i / 12);
                pts.Add(c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r));
            }
        }
        Straight(new Vector2(0, -hz), new Vector2(hx - r, -hz));
        Arc(new Vector2(hx - r, -hz + r), -MathF.PI / 2);
        Straight(new Vector2(hx, -hz + r), new Vector2(hx, hz - r));
        Arc(new Vector2(hx - r, hz - r), 0);
        Straight(new Vector2(hx - r, hz), new Vector2(-hx + r, hz));
        Arc(new Vector2(-hx + r, hz - r), MathF.PI / 2);
        Straight(new Vector2(-hx, hz - r), new Vector2(-hx, -hz + r));
        Arc(new Vector2(-hx + r, -hz + r), MathF.PI);
        Straight(new Vector2(-hx + r, -hz), new Vector2(0, -hz));
        return new TrackPath(pts, HalfWidth);
    }

    private static TrackPath BuildHairpins()
    {
        const float r = 10f;
        var pts = new List<Vector2>();
        for (var i = 0; i < 19; i++)
        {
            pts.Add(new Vector2(-95 + (i * 10), -r));
        }
        for (var i = 0; i < 12; i++)
        {
            var a = (-MathF.PI / 2) + (MathF.PI * i / 12);
            pts.Add(new Vector2(95 + (r * MathF.Cos(a)), r * MathF.Sin(a)));
        }
        for (var i = 0; i < 19; i++)
        {
            pts.Add(new Vector2(95 - (i * 10), r));
        }
        for (var i = 0; i < 12; i++)
        {
            var a = (MathF.PI / 2) + (MathF.PI * i / 12);
            pts.Add(new Vector2(-95 + (r * MathF.Cos(a)), r * MathF.Sin(a)));
        }
        return new TrackPath(pts, 6f);
    }

    private static void AddWalls(Scene scene, TrackPath path)
    {
        foreach (var side in new[] { -1f, 1f })
        {
            var pts = new List<Vector2>();
            for (var i = 0; i < path.Count; i++)
            {
                // Just past each point, so a corner's wall follows the segment leaving it.
                var (p, t, hw) = path.Sample(path.DistanceAt(i) + 0.01f);
                pts.Add(p + (new Vector2(-t.Y, t.X) * side * (hw + 0.5f)));
            }
            scene.Create(side < 0 ? "WallLeft" : "WallRight").AddCollider(Collider.Polyline(pts, closed: true));
        }
    }

    /// <summary>Run as if the race clock had given the go (or not), and put the flag back afterwards.</summary>
    public static void WithGo(bool go, Action run)
    {
        var before = Timer_Script.startRace;
        Timer_Script.startRace = go;
        try
        {
            run();
        }
        finally
        {
            Timer_Script.startRace = before;
        }
    }
}
