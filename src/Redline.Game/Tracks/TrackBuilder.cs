/*
 * Turns track data into scene objects in two stages: TryGeometry checks the data and derives the
 * shapes without touching the scene, then Create makes the objects. Build settles on the fallback
 * circuit between the two, so a rejected track leaves no half-built objects behind. Create fills
 * one BuiltTrack as it goes, and its order matters: the ground needs the bounds, and the triggers
 * need both wall loops. Road pieces, drawn walls and wall loops share one list of station indices,
 * while kerbs follow the finer centre points. Plan positions are Vector2 with Y holding world z,
 * and V lifts them to a height.
 */
using System.Numerics;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Tracks;

/// <summary>
/// Builds a track into a scene: ground, sun, road with its markings, kerbs, run-off, walls that hold the cars,
/// scenery, the start gantry with its lights, the finish trigger, the checkpoints and the grid.
/// </summary>
public static class TrackBuilder
{
    /// <summary>Distance from the road edge to the inner face of the wall.</summary>
    public const float Clearance = 5f;

    /// <summary>Depth of the finish and checkpoint triggers along the road.</summary>
    public const float TriggerDepth = 3f;

    /// <summary>Distance of the front grid slot behind the finish line, and between consecutive slots.</summary>
    public const float GridFront = 7f;
    /// <summary>
    /// Slot k stands GridFront + k * GridSpacing behind the line, so the six slots lie 7, 12, 17,
    /// 22, 27 and 32 m back. Create and Chequers both use this sum, which keeps the painted boxes
    /// with the cars.
    /// </summary>
    public const float GridSpacing = 5f;

    /// <summary>
    /// How far a kerb reaches beyond the road edge. The mesh and TrackGround both get this value,
    /// so the drawn kerb and the one TrackGround knows of have the same outer edge.
    /// </summary>
    private const float KerbWidth = 1.2f;
    /// <summary>
    /// Walls are drawn from their inner face outwards by this much. The bounds' padding, the
    /// trigger width and the gantry span also count on it.
    /// </summary>
    private const float WallThickness = 0.7f;
    private const float RacingMargin = 2.2f;
    /// <summary>
    /// Shorter laps are rejected. The built-in circuit, at about 1.1 km, passes easily.
    /// </summary>
    private const float MinLapLength = 200f;

    /// <summary>
    /// Build the track of the scene's own name (content/tracks), or the built-in circuit with an error line when its
    /// file is missing or broken.
    /// </summary>
    public static BuiltTrack Build(Scene scene, int seed) => Build(scene, TrackCatalog.LoadOrDefault(scene.Name, scene.Runtime.Log), seed);

    /// <summary>
    /// Build <paramref name="data"/> into <paramref name="scene"/>, with scenery placed by <paramref name="seed"/>. Never
    /// throws for bad data: a track that can't be built logs one error line and the built-in circuit stands in.
    /// </summary>
    public static BuiltTrack Build(Scene scene, TrackData? data, int seed)
    {
        var log = scene.Runtime.Log;
        Geometry geometry;
        // This text survives only when data is null, because the && then skips TryGeometry;
        // otherwise TryGeometry overwrites it with its own reason.
        var why = "no data";
        if (data is not null && TryGeometry(data, out geometry, out why))
        {
            return Create(scene, geometry, seed, fallback: false);
        }
        log.Error($"Track \"{data?.Scene ?? "(none)"}\" couldn't be built ({why}); using the built-in circuit");
        // The built-in data goes through the same checks and derivations as a file's, and keeps
        // the name of the scene that was asked for.
        TryGeometry(TrackCatalog.BuiltIn(data?.Scene ?? ""), out geometry, out _);
        return Create(scene, geometry, seed, fallback: true);
    }

    /// <summary>
    /// All that Create needs. Data is the checked copy, not the caller's object; Stations holds
    /// indices into Centre's points; FinishAt is the wrapped distance, so use it rather than
    /// Data.FinishAt.
    /// </summary>
    private sealed record Geometry(TrackData Data, TrackPath Centre, TrackPath Racing, List<int> Stations, float FinishAt);

    private static bool TryGeometry(TrackData input, out Geometry geometry, out string why)
    {
        // On a false return geometry stays null and only why is meaningful, so callers must test
        // the result first.
        geometry = null!;
        // Ranges are forced before any shape is derived, so everything below, and Create later,
        // reads only the checked copy.
        var data = Checked(input);
        TrackPath centre;
        try
        {
            // Smooth reports points it can't use by throwing ArgumentException; the catch turns
            // that into an ordinary reason so that Build can fall back.
            centre = TrackShape.Smooth(data);
        }
        catch (ArgumentException ex)
        {
            why = ex.Message;
            return false;
        }
        // The finite test is needed on its own: NaN < 200 is false, so a NaN length would pass the
        // second test, as would an infinite one.
        if (!float.IsFinite(centre.Length) || centre.Length < MinLapLength)
        {
            why = $"the lap is {centre.Length:0} m long";
            return false;
        }
        // A non-null result is the description of the overlap, and it goes unchanged into the log
        // line.
        if (TrackShape.FindOverlap(centre) is { } overlap)
        {
            why = overlap;
            return false;
        }
        var finish = centre.Wrap(data.FinishAt);
        var racing = TrackShape.RacingLine(centre, RacingMargin);
        geometry = new Geometry(data, centre, racing, Stations(centre), finish);
        why = "";
        return true;
    }

    /// <summary>A copy with every value in a range the builder can use.</summary>
    private static TrackData Checked(TrackData d) => new()
    {
        Scene = d.Scene ?? "",
        DisplayName = string.IsNullOrWhiteSpace(d.DisplayName) ? d.Scene ?? "" : d.DisplayName,
        Points = d.Points is null ? [] : [.. d.Points],
        Width = float.IsFinite(d.Width) ? Math.Clamp(d.Width, 6, 40) : 14,
        Widths = d.Widths,
        Checkpoints = Math.Clamp(d.Checkpoints, 12, 1063),
        FinishAt = float.IsFinite(d.FinishAt) ? d.FinishAt : 0,
        ScenerySeed = d.ScenerySeed,
        Theme = d.Theme ?? "meadow",
        Surfaces = TrackSurfaces.Checked(d.Surfaces, Clearance),
    };

    /// <summary>Centre points where the meshes and walls break: on every few degrees of turn, at least every 10 m.</summary>
    private static List<int> Stations(TrackPath c)
    {
        var n = c.Count;
        // Indices rise strictly from 0. The last station isn't joined to the first here; users of
        // the list close the loop with (k + 1) % m.
        var list = new List<int> { 0 };
        float turned = 0, run = 0;
        for (var i = 1; i < n; i++)
        {
            // a is the step into point i and b the step out of it; the modulo lets the last point
            // look on to the first.
            var a = c.Points[i] - c.Points[i - 1];
            var b = c.Points[(i + 1) % n] - c.Points[i];
            // Atan2 of cross and dot gives the signed angle between the steps. Taking its size
            // makes a left-right wiggle add up instead of cancelling out.
            turned += MathF.Abs(MathF.Atan2((a.X * b.Y) - (a.Y * b.X), Vector2.Dot(a, b)));
            run += a.Length();
            // 0.045 rad is about 2.6 degrees. The test runs at whole points, so a gap can pass 10
            // m by part of a step: with points 4 m apart on a straight, run goes 4, 8, 12 and the
            // third point becomes a station. Width is compared with the last station, not the
            // previous point, so a slow taper is caught too.
            if (turned > 0.045f || run >= 10f || MathF.Abs(c.HalfWidths[i] - c.HalfWidths[list[^1]]) > 0.25f)
            {
                list.Add(i);
                turned = 0;
                run = 0;
            }
        }
        return list;
    }

    /// <summary>
    /// Makes all the objects under one root. Gantry and Trigger read what they need from track, so
    /// its fields must be set before those calls.
    /// </summary>
    private static BuiltTrack Create(Scene scene, Geometry g, int seed, bool fallback)
    {
        var data = g.Data;
        var theme = TrackTheme.For(data.Theme);
        var centre = g.Centre;
        var root = scene.Create("Track");
        var track = new BuiltTrack(data, theme, centre, g.Racing, root)
        {
            UsedFallback = fallback,
            FinishDistance = g.FinishAt,
            WallClearance = Clearance,
        };

        // Side -1 is left and 1 is right throughout. These loops serve the colliders, the bounds
        // and the width of the triggers.
        var left = TrackShape.EdgeLoop(centre, Clearance, -1, g.Stations);
        var right = TrackShape.EdgeLoop(centre, Clearance, 1, g.Stations);
        track.LeftWall = left;
        track.RightWall = right;
        track.Bounds = BoundsOf(left, right);

        // Sums the triangles of each Part and of the gantry with its lamps, and ends up in
        // TriangleCount.
        var triangles = 0;
        // Makes one child object of the root from a group of batches and adds its triangles to the
        // captured total. Meshes made without it must be counted by hand, as the gantry's are.
        SceneObject Part(string name, params MeshBatch[] batches)
        {
            var o = scene.Create(name, Tags.Untagged, root);
            o.Model = new ModelPart();
            foreach (var b in batches)
            {
                b.AddTo(o.Model);
            }
            triangles += o.Model.TriangleCount;
            return o;
        }

        // The harbour's water lies beyond the quay on the south (low z) side.
        float? quay = theme.Night ? track.Bounds.Min.Y - 28 : null;
        // The ground goes last: the road and everything on it hide most of what it would draw.
        var ground = Part("Ground", Ground(track.Bounds, theme, seed, quay));
        ground.Model!.DrawOrder = 100;
        ground.Model.CastsShadow = false;
        // The same surfaces and kerb sides go to the road mesh and to TrackGround. Computing them
        // separately for each could let the drawn strips and the ground data drift apart.
        var surfaces = data.Surfaces ?? new TrackSurfaces();
        var kerbSides = KerbSides(centre);
        var road = Part("Road", Road(centre, g.Stations, g.FinishAt, theme, seed, kerbSides, surfaces.RunOffWidth));
        track.Ground = new TrackGround(centre, surfaces, kerbSides, KerbWidth, Clearance)
        {
            DustColor = Rgba.Lerp(theme.Grass, new Rgba(178, 150, 108), 0.85f) with { A = 215 },
        };
        track.Ground.AttachTo(scene);
        road.Model!.CastsShadow = false;
        Part("Barriers", Walls(centre, g.Stations, theme));
        var glowing = new MeshBatch("lamps") { Emissive = true };
        // Handed empty to TrackScenery.Build together with glowing. Arguments are evaluated before
        // Part runs, so both have been through that call by the time they are used.
        var lamps = new List<Vector3>();
        // Mixes the caller's seed with the track's own, so two tracks built with one seed can
        // differ. A ScenerySeed of 0 leaves the seed as it is; 5 XORs it with 39595.
        Part("Scenery", TrackScenery.Build(centre, Clearance, g.FinishAt, theme, seed ^ (data.ScenerySeed * 7919), quay, glowing, lamps), glowing);
        // Point lights are made only for night themes; by day the lamp positions go unused.
        if (theme.Night)
        {
            for (var i = 0; i < lamps.Count; i++)
            {
                var lamp = scene.Create("Lamp" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), Tags.Untagged, root);
                lamp.Transform.Position = lamps[i];
                lamp.Light = new Light { Kind = LightKind.Point, Color = new Rgba(255, 214, 150), Intensity = 1f, Range = 15f };
            }
        }

        track.LeftWallObject = WallCollider(scene, root, "WallLeft", left);
        track.RightWallObject = WallCollider(scene, root, "WallRight", right);

        var sun = scene.Create("Sun", Tags.Untagged, root);
        sun.Transform.Rotation = Transform.LookRotation(theme.SunDirection, Axes.Up);
        sun.Light = new Light
        {
            Color = theme.SunColor,
            Intensity = theme.SunIntensity,
            Ambient = theme.Ambient,
            FogDistance = theme.FogDistance,
            FogColor = theme.Haze,
            Clouds = theme.Clouds,
            Disc = true,
            Night = theme.Night,
        };
        track.Sun = sun;

        // Gantry returns its count because it doesn't go through Part.
        triangles += Gantry(scene, track, g.FinishAt);
        // Trigger measures against track.LeftWall and track.RightWall, so this must come after
        // both are set.
        track.FinishLine = Trigger(scene, root, "FinishLine", Tags.Untagged, track, g.FinishAt);

        var n = data.Checkpoints;
        var checkpoints = new List<SceneObject>(n);
        var distances = new List<float>(n);
        for (var k = 1; k <= n; k++)
        {
            // Dividing by n + 1 leaves the finish line as the last stop of an even round. With 16
            // checkpoints on a 1700 m lap they stand 100 m apart, the first 100 m past the line
            // and the last 100 m before it.
            var s = centre.Wrap(g.FinishAt + (k * centre.Length / (n + 1)));
            // The object's name is its number in driving order, from 1, while the two lists count
            // from 0: checkpoint "1" is at index 0 in both.
            checkpoints.Add(Trigger(scene, root, k.ToString(System.Globalization.CultureInfo.InvariantCulture), Tags.CheckPoints, track, s));
            distances.Add(s);
        }
        track.Checkpoints = checkpoints;
        track.CheckpointDistances = distances;

        var grid = new List<(Vector3, float)>(6);
        for (var slot = 0; slot < 6; slot++)
        {
            // s isn't wrapped, so it is negative when the finish lies less than 32 m into the lap.
            var s = g.FinishAt - GridFront - (slot * GridSpacing);
            var hw = centre.Sample(s).HalfWidth;
            // Even slots go left and odd ones right, by 0.38 of the half width at that spot: 2.85
            // m from the centre on a 15 m wide road.
            grid.Add(track.PoseAt(s, (slot % 2 == 0 ? -0.38f : 0.38f) * hw));
        }
        track.Grid = grid;
        track.TriangleCount = triangles;
        return track;
    }

    private static (Vector2 Min, Vector2 Max) BoundsOf(Vector2[] a, Vector2[] b)
    {
        // Starting from the opposite extremes lets the first point set both corners.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in a.Concat(b))
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        // The loops follow the inner faces, so the padding takes in the wall's thickness and 1 m
        // more.
        var pad = new Vector2(WallThickness + 1);
        return (min - pad, max + pad);
    }

    /// <summary>
    /// Makes a closed line collider along the loop, without a mesh: the visible wall is the
    /// separate "Barriers" part.
    /// </summary>
    private static SceneObject WallCollider(Scene scene, SceneObject root, string name, Vector2[] loop)
    {
        var o = scene.Create(name, Tags.Untagged, root);
        var c = o.AddCollider(Collider.Polyline(loop, closed: true));
        c.Friction = 0.15f;
        c.Restitution = 0.25f;
        return o;
    }

    /// <summary>
    /// An invisible box trigger across the whole track, run-off included, facing the driving direction: it reaches
    /// into both walls, which on a bend stand further out than the road's edge plus the run-off.
    /// </summary>
    private static SceneObject Trigger(Scene scene, SceneObject root, string name, string tag, BuiltTrack track, float s)
    {
        var o = scene.Create(name, tag, root);
        var (pos, yaw) = track.PoseAt(s);
        o.Transform.Position = pos;
        o.Transform.Yaw = yaw;
        var (centre, tangent, hw) = track.Centre.Sample(s);
        var across = new Vector2(-tangent.Y, tangent.X);
        var reach = hw + Clearance;
        // Stops the ray one more Clearance out, so that it can't pick up a wall from a distant
        // part of the lap. For a half width of 7.5 m, reach starts at 12.5 and the limit is 17.5.
        var limit = reach + Clearance;
        // WallDistance gives 0 for no hit, and Max then keeps the plain reach. The box is centred
        // on the road, so the further of the two walls sets both sides.
        reach = MathF.Max(reach, WallDistance(centre, across, track.RightWall, limit));
        reach = MathF.Max(reach, WallDistance(centre, -across, track.LeftWall, limit));
        // Half the wall's thickness on each side carries the box past the inner faces. A reach of
        // 12.5 m gives a width of 25.7 m.
        o.AddCollider(Collider.Box(2 * (reach + (WallThickness / 2)), TriggerDepth, trigger: true));
        return o;
    }

    /// <summary>How far along a ray from a point the first segment of a wall loop lies (0 when none within the limit).</summary>
    internal static float WallDistance(Vector2 from, Vector2 direction, IReadOnlyList<Vector2> wall, float limit)
    {
        // The 2D cross product. Solving from + t * direction = a + u * e with it gives t along the
        // ray and u along the segment; t is a distance only if direction has length 1.
        static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
        var best = 0f;
        for (var i = 0; i < wall.Count; i++)
        {
            var a = wall[i];
            var e = wall[(i + 1) % wall.Count] - a;
            var den = Cross(direction, e);
            // The ray runs parallel to the segment, or the segment has no length; dividing would
            // give no usable crossing.
            if (MathF.Abs(den) < 1e-9f)
            {
                continue;
            }
            // Example: from (0, 0) along (0, 1), with a segment from (-5, 12) to (5, 12), den is
            // -10, t is -120 / -10 = 12 and u is -5 / -10 = 0.5, a hit 12 m away.
            var t = Cross(a - from, e) / den;
            var u = Cross(a - from, direction) / den;
            // Both segment ends count, so a ray through a corner isn't lost between neighbours. As
            // t must be above 0, best == 0 can safely mean that nothing was found yet.
            if (u is >= 0 and <= 1 && t > 0 && t <= limit && (best == 0 || t < best))
            {
                best = t;
            }
        }
        return best;
    }

    // ---- meshes ----

    private static Vector3 V(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>A horizontal quad facing up whatever the order of its corners.</summary>
    internal static void UpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        // The cross product's Y tells which way the winding faces; swapping b and d turns it over.
        // This lets Road pass the corners in one order for both sides, though the left side
        // mirrors the right.
        if (Vector3.Cross(b - a, d - a).Y >= 0)
        {
            mb.AddQuad(a, b, c, d, color);
        }
        else
        {
            mb.AddQuad(a, d, c, b, color);
        }
    }

    /// <summary>As <see cref="UpQuad(MeshBuilder, Vector3, Vector3, Vector3, Vector3, Rgba)"/>, with a texture coordinate at each corner.</summary>
    internal static void UpQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (Vector3.Cross(b - a, d - a).Y >= 0)
        {
            mb.AddQuad(a, b, c, d, color, ua, ub, uc, ud);
        }
        else
        {
            // The texture coordinates swap with their corners, or the image would be twisted on
            // turned quads.
            mb.AddQuad(a, d, c, b, color, ua, ud, uc, ub);
        }
    }

    /// <summary>A quad whose face looks along <paramref name="towards"/>.</summary>
    internal static void FacingQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector3 towards)
    {
        // Only the sign of the dot product matters, so towards needn't have length 1.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), towards) >= 0)
        {
            mb.AddQuad(a, b, c, d, color);
        }
        else
        {
            mb.AddQuad(a, d, c, b, color);
        }
    }

    /// <summary>As <see cref="FacingQuad(MeshBuilder, Vector3, Vector3, Vector3, Vector3, Rgba, Vector3)"/>, with a texture coordinate at each corner.</summary>
    internal static void FacingQuad(MeshBuilder mb, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color, Vector3 towards, Vector2 ua, Vector2 ub, Vector2 uc, Vector2 ud)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), towards) >= 0)
        {
            mb.AddQuad(a, b, c, d, color, ua, ub, uc, ud);
        }
        else
        {
            mb.AddQuad(a, d, c, b, color, ua, ud, uc, ub);
        }
    }

    /// <summary>A textured surface's vertex colour: the texture averages about 0.8, so the tone is lifted to make up for it.</summary>
    internal static Rgba Lift(Rgba c) => MeshBuilder.Shade(c, 1.25f);

    /// <summary>
    /// A repeatable number from 0 to 1, both ends included, for a pair of integers. It holds no
    /// state, so the same seed gives the same look in whatever order the meshes are built.
    /// </summary>
    internal static float Hash(int a, int b)
    {
        // The products are meant to overflow and wrap; checked arithmetic would throw here for
        // large inputs.
        unchecked
        {
            var h = (uint)((a * 73856093) ^ (b * 19349663));
            h ^= h >> 13;
            h *= 0x5bd1e995;
            h ^= h >> 15;
            // Keeps the low 24 bits, which a float holds exactly, so the result can't round to
            // above 1.
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static MeshBatch Ground((Vector2 Min, Vector2 Max) bounds, TrackTheme theme, int seed, float? quay)
    {
        var batch = new MeshBatch("ground") { Texture = "surface:" + theme.Ground };
        const int cells = 36;
        // The ground runs 320 m past the wall bounds on each side, as a sheet of 36 by 36 cells
        // with shared corners, hence the 37 by 37 vertices.
        var min = bounds.Min - new Vector2(320);
        var size = bounds.Max + new Vector2(320) - min;
        var mb = batch.For((cells + 1) * (cells + 1));
        // Indices count from here, so they stay right even if the builder already holds vertices.
        var first = mb.VertexCount;
        for (var z = 0; z <= cells; z++)
        {
            for (var x = 0; x <= cells; x++)
            {
                var p = min + (size * new Vector2((float)x / cells, (float)z / cells));
                // 70% varies at each vertex and 30% in blocks of 3 by 3, giving broad patches
                // under the fine noise. The weights add up to 1, so t stays within 0 to 1.
                var t = (Hash(x + seed, z) * 0.7f) + (Hash(x / 3, (z / 3) + seed) * 0.3f);
                // The texture repeats every 9 m; the tone wanders over the cells.
                mb.AddVertex(new Vector3(p.X, -0.04f, p.Y), Axes.Up, Lift(Rgba.Lerp(theme.Grass, theme.GrassAlt, t)), p / 9f);
            }
        }
        for (var z = 0; z < cells; z++)
        {
            for (var x = 0; x < cells; x++)
            {
                // i is the cell's corner at (x, z) and j the one a row further in z. With first at
                // 0, cell x = 2, z = 1 has i = 39 and j = 76.
                var i = first + (z * (cells + 1)) + x;
                var j = i + cells + 1;
                // Counter-clockwise seen from above (+y).
                mb.AddTriangleIndices(i, j, i + 1);
                mb.AddTriangleIndices(i + 1, j, j + 1);
            }
        }
        // The water covers the ground from its low-z border to the quay edge, 292 m in all, lying
        // 2 cm above it. The quay's top is a 1.2 m strip on the landward side of that edge.
        if (quay is { } edge)
        {
            var water = new Rgba(14, 26, 48);
            var far = min + size;
            UpQuad(batch.For(4), new Vector3(min.X, -0.02f, min.Y), new Vector3(far.X, -0.02f, min.Y), new Vector3(far.X, -0.02f, edge), new Vector3(min.X, -0.02f, edge), water);
            var top = new Rgba(120, 120, 116);
            UpQuad(batch.For(4), new Vector3(min.X, 0.05f, edge), new Vector3(far.X, 0.05f, edge), new Vector3(far.X, 0.05f, edge + 1.2f), new Vector3(min.X, 0.05f, edge + 1.2f), top);
        }
        return batch;
    }

    private static MeshBatch[] Road(TrackPath c, List<int> stations, float finishAt, TrackTheme theme, int seed, sbyte[] kerbSides, float runOffWidth)
    {
        // Asphalt runs u = 0 … 1 from the left edge to the right, and repeats every 14 m along the lap.
        var asphalt = new MeshBatch("road") { Texture = "surface:asphalt" };
        var runOff = new MeshBatch("runoff") { Texture = "surface:" + theme.RunOffSurface };
        var verge = new MeshBatch("verge") { Texture = "surface:" + theme.Ground };
        var paint = new MeshBatch("paint");
        var m = stations.Count;
        for (var k = 0; k < m; k++)
        {
            var i = stations[k];
            var j = stations[(k + 1) % m];
            var ri = TrackShape.RightAt(c, i);
            var rj = TrackShape.RightAt(c, j);
            var pi = c.Points[i];
            var pj = c.Points[j];
            var hi = c.HalfWidths[i];
            var hj = c.HalfWidths[j];
            var vi = c.DistanceAt(i) / 14f;
            // Adds the piece's length instead of reading the distance at j: on the closing piece j
            // is point 0, and its distance would squeeze the whole lap's texture backwards into
            // one quad.
            var vj = vi + (Vector2.Distance(pi, pj) / 14f);
            var wi = c.DistanceAt(i) / 2.5f;
            var wj = wi + (Vector2.Distance(pi, pj) / 2.5f);
            // Asphalt in two lanes with a patchy tone; white edge lines; a run-off strip, then grass out to the walls.
            for (var side = -1; side <= 1; side += 2)
            {
                // Each lane of each piece gets its own tone, from 0.94 to 1.04.
                var shade = 0.94f + (Hash(k + seed, side) * 0.1f);
                var edge = side < 0 ? 0f : 1f;
                UpQuad(asphalt.For(4), V(pi, 0.02f), V(pj, 0.02f), V(pj + (rj * side * hj), 0.02f), V(pi + (ri * side * hi), 0.02f),
                    Lift(MeshBuilder.Shade(theme.Asphalt, shade)), new(0.5f, vi), new(0.5f, vj), new(edge, vj), new(edge, vi));
                // The edge line is 0.3 m wide and ends 0.25 m inside the road edge.
                UpQuad(paint.For(4), V(pi + (ri * side * (hi - 0.55f)), 0.03f), V(pj + (rj * side * (hj - 0.55f)), 0.03f),
                    V(pj + (rj * side * (hj - 0.25f)), 0.03f), V(pi + (ri * side * (hi - 0.25f)), 0.03f), theme.Line);
                // The run-off takes ro metres from the road edge and the verge the rest up to
                // Clearance: 2 m of run-off leaves 3 m of verge. ro must not exceed Clearance, or
                // the verge would fold back.
                var ro = runOffWidth;
                UpQuad(runOff.For(4), V(pi + (ri * side * hi), 0.012f), V(pj + (rj * side * hj), 0.012f),
                    V(pj + (rj * side * (hj + ro)), 0.012f), V(pi + (ri * side * (hi + ro)), 0.012f), Lift(theme.RunOff),
                    new(0, wi), new(0, wj), new(ro / 2.5f, wj), new(ro / 2.5f, wi));
                UpQuad(verge.For(4), V(pi + (ri * side * (hi + ro)), 0.01f), V(pj + (rj * side * (hj + ro)), 0.01f),
                    V(pj + (rj * side * (hj + Clearance)), 0.01f), V(pi + (ri * side * (hi + Clearance)), 0.01f), Lift(theme.Grass),
                    new(0, wi), new(0, wj), new((Clearance - ro) / 2.5f, wj), new((Clearance - ro) / 2.5f, wi));
            }
        }
        // Dashed centre line.
        for (var s = 0f; s + 3 < c.Length; s += 9f)
        {
            // Dashes are 3 m long with 6 m gaps, and the loop stops once a whole dash no longer
            // fits. On a 1100 m lap the last starts at 1089 m.
            var (a, ta, _) = c.Sample(s);
            var (b, tb, _) = c.Sample(s + 3);
            var ra = new Vector2(-ta.Y, ta.X) * 0.1f;
            var rb = new Vector2(-tb.Y, tb.X) * 0.1f;
            UpQuad(paint.For(4), V(a - ra, 0.03f), V(b - rb, 0.03f), V(b + rb, 0.03f), V(a + ra, 0.03f), theme.Line);
        }
        var kerbs = new MeshBatch("kerbs") { Texture = "surface:kerb" };
        Kerbs(kerbs, c, theme, kerbSides);
        Chequers(paint, c, finishAt, theme);
        return [asphalt, paint, kerbs, runOff, verge];
    }

    /// <summary>Per centre segment, the side of its kerb (−1 left, 1 right, 0 none): the inside of every real corner, a little before and after it.</summary>
    private static sbyte[] KerbSides(TrackPath c)
    {
        var n = c.Count;
        var side = new sbyte[n];
        for (var i = 0; i < n; i++)
        {
            var k = c.CurvatureAt(c.DistanceAt(i));
            // Counts as a corner when the radius is under 80 m. A 60 m corner has a curvature of
            // about 0.0167, above the limit of 0.0125.
            if (MathF.Abs(k) > 1f / 80f)
            {
                // Positive curvature bends to the right, so the inside is the right-hand side.
                var s = k > 0 ? (sbyte)1 : (sbyte)-1;
                for (var d = -4; d <= 4; d++)
                {
                    // Adding n keeps the index from going negative near the start of the lap.
                    // Where two corners' margins meet, the later one overwrites the earlier.
                    side[(i + d + n) % n] = s;
                }
            }
        }
        // A kerb runs along a segment only where both of its ends have one on the same side.
        var segments = new sbyte[n];
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            // Segment i joins points i and i + 1. Sides 1, 1, 0 give a kerb on the first segment
            // only, and a change from 1 to -1 gives none, so a kerb can't cut across the road.
            segments[i] = side[i] != 0 && side[j] == side[i] ? side[i] : (sbyte)0;
        }
        return segments;
    }

    /// <summary>Red and white kerbs along the segments <paramref name="side"/> marks.</summary>
    private static void Kerbs(MeshBatch batch, TrackPath c, TrackTheme theme, sbyte[] side)
    {
        var n = c.Count;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            if (side[i] == 0)
            {
                continue;
            }
            var s = side[i];
            // Multiplying by the side makes both vectors point to the inside of the corner, so one
            // quad serves left and right kerbs.
            var ri = TrackShape.RightAt(c, i) * s;
            var rj = TrackShape.RightAt(c, j) * s;
            var pi = c.Points[i];
            var pj = c.Points[j];
            var color = Lift(i % 2 == 0 ? theme.KerbA : theme.KerbB);
            var v0 = c.DistanceAt(i) / 3f;
            var v1 = v0 + (Vector2.Distance(pi, pj) / 3f);
            // The kerb starts 0.2 m inside the road edge, leaving no gap along the asphalt, so the
            // drawn strip is 1.4 m wide.
            UpQuad(batch.For(4), V(pi + (ri * (c.HalfWidths[i] - 0.2f)), 0.045f), V(pj + (rj * (c.HalfWidths[j] - 0.2f)), 0.045f),
                V(pj + (rj * (c.HalfWidths[j] + KerbWidth)), 0.045f), V(pi + (ri * (c.HalfWidths[i] + KerbWidth)), 0.045f), color,
                new(0, v0), new(0, v1), new(1, v1), new(1, v0));
        }
    }

    /// <summary>A chequered band across the road at the finish line, and the painted grid boxes behind it.</summary>
    private static void Chequers(MeshBatch batch, TrackPath c, float finishAt, TrackTheme theme)
    {
        var (p, t, hw) = c.Sample(finishAt);
        var r = new Vector2(-t.Y, t.X);
        // Squares are as near 1 m as fit the road in whole columns: a half width of 7.5 gives 15
        // of 1 m, and 7.3 gives 14 of about 1.04 m.
        var cols = Math.Max(2, (int)MathF.Floor(2 * hw));
        var cell = 2 * hw / cols;
        var black = new Rgba(20, 20, 22);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < cols; col++)
            {
                // Rows start 1.5 cells before the line, which centres the three of them on it;
                // columns start at the left edge.
                var o = p + (t * ((row - 1.5f) * cell)) + (r * (-hw + (col * cell)));
                UpQuad(batch.For(4), V(o, 0.035f), V(o + (t * cell), 0.035f), V(o + (t * cell) + (r * cell), 0.035f), V(o + (r * cell), 0.035f),
                    (row + col) % 2 == 0 ? Rgba.White : black);
            }
        }
        for (var slot = 0; slot < 6; slot++)
        {
            // The bar is painted 2.6 m ahead of the slot's position, so the first one begins 4.4 m
            // behind the line. The rest of the sum, and the 0.38 below, must match the grid in
            // Create.
            var s = finishAt - GridFront - (slot * GridSpacing) + 2.6f;
            var (q, tq, h) = c.Sample(s);
            var rq = new Vector2(-tq.Y, tq.X);
            var mid = q + (rq * ((slot % 2 == 0 ? -0.38f : 0.38f) * h));
            UpQuad(batch.For(4), V(mid - (rq * 1.3f), 0.035f), V(mid - (rq * 1.3f) + (tq * 0.3f), 0.035f),
                V(mid + (rq * 1.3f) + (tq * 0.3f), 0.035f), V(mid + (rq * 1.3f), 0.035f), theme.Line);
        }
    }

    private static MeshBatch[] Walls(TrackPath c, List<int> stations, TrackTheme theme)
    {
        // Faces run u along the lap (one block or two tyres in 2.5 m) and v from the top (0) to the foot (1).
        var faces = new MeshBatch("walls") { Texture = theme.TyreWalls ? "surface:tyres" : "surface:wall" };
        var fence = new MeshBatch("fence");
        var m = stations.Count;
        var height = theme.TyreWalls ? 0.9f : 1.1f;
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < m; k++)
            {
                var i = stations[k];
                var j = stations[(k + 1) % m];
                // Points outwards on either side, so the code below needs no left and right cases.
                var ri = TrackShape.RightAt(c, i) * side;
                var rj = TrackShape.RightAt(c, j) * side;
                var ai = c.Points[i] + (ri * (c.HalfWidths[i] + Clearance));
                var aj = c.Points[j] + (rj * (c.HalfWidths[j] + Clearance));
                var bi = ai + (ri * WallThickness);
                var bj = aj + (rj * WallThickness);
                // The two outward directions summed and turned round; it isn't normalised, as
                // FacingQuad uses only its sign.
                var inward = -new Vector3(ri.X + rj.X, 0, ri.Y + rj.Y);
                // Room for three quads of four vertices: inner face, top and outer face.
                var mb = faces.For(12);
                var face = Lift(k % 2 == 0 ? theme.WallA : theme.WallB);
                var u0 = c.DistanceAt(i) / 2.5f;
                var u1 = u0 + (Vector2.Distance(ai, aj) / 2.5f);
                FacingQuad(mb, V(ai, 0), V(aj, 0), V(aj, height), V(ai, height), face, inward, new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 0));
                UpQuad(mb, V(ai, height), V(aj, height), V(bj, height), V(bi, height), Lift(theme.WallTop), new(u0, 0.05f), new(u1, 0.05f), new(u1, 0.1f), new(u0, 0.1f));
                FacingQuad(mb, V(bi, 0), V(bj, 0), V(bj, height), V(bi, height), MeshBuilder.Shade(face, 0.8f), -inward, new(u0, 1), new(u1, 1), new(u1, 0), new(u0, 0));
                if (theme.Fence)
                {
                    // Catch fence: a post every other station and a rail along the top.
                    var fb = fence.For(28);
                    if (k % 2 == 0)
                    {
                        // Posts stand midway through the wall's thickness, from its top to 3 m
                        // above; the rail covers the last 0.3 m of that.
                        var post = (ai + bi) / 2;
                        fb.AddBox(new Vector3(post.X, height + 1.5f, post.Y), new Vector3(0.12f, 3f, 0.12f), new Rgba(120, 124, 130));
                    }
                    FacingQuad(fb, V(ai, height + 2.7f), V(aj, height + 2.7f), V(aj, height + 3f), V(ai, height + 3f), new Rgba(150, 154, 160), inward);
                }
            }
        }
        // Without a fence in the theme, the second batch is returned empty.
        return [faces, fence];
    }

    /// <summary>The start gantry with its three lamps; returns the triangles it added.</summary>
    private static int Gantry(Scene scene, BuiltTrack track, float s)
    {
        var (pos, yaw) = track.PoseAt(s);
        var hw = track.Centre.Sample(s).HalfWidth;
        // Puts the posts beyond the outer wall faces. With a half width of 7.5 m span is 14, and
        // the post's inner side is 0.5 m clear of the wall.
        var span = hw + Clearance + WallThickness + 0.8f;
        var gantry = scene.Create("Gantry", Tags.Untagged, track.Root);
        gantry.Transform.Position = pos;
        gantry.Transform.Yaw = yaw;
        var mb = new MeshBuilder();
        var steel = track.Theme.Night ? new Rgba(70, 74, 84) : new Rgba(150, 154, 160);
        // Local +x is the driver's left (an object's right is -x).
        foreach (var x in new[] { -span, span })
        {
            mb.AddBox(new Vector3(x, 3.6f, 0), new Vector3(0.6f, 7.2f, 0.6f), steel);
        }
        // The beam fills heights 6.0 to 7.2 and its front is at z = -0.45. The band, boards, lamp
        // housings and lamps sit at steadily lower z, each in front of the last, so none is hidden
        // in the beam.
        mb.AddBox(new Vector3(0, 6.6f, 0), new Vector3((2 * span) + 0.6f, 1.2f, 0.9f), steel);
        mb.AddBox(new Vector3(0, 6.6f, -0.47f), new Vector3(8.6f, 1.0f, 0.06f), new Rgba(22, 22, 24));
        foreach (var x in new[] { 2.6f, 0f, -2.6f })
        {
            mb.AddCylinder(new Vector3(x, 6.6f, -0.52f), Vector3.UnitZ, 0.42f, 0.05f, new Rgba(45, 45, 48), 12);
        }
        // A chequered band under the beam and a start board each side of the lights, facing the grid.
        var band = new MeshBuilder();
        // Rounding up keeps cells at 0.6 m or less while they fill the width exactly: a span of 14
        // gives 47 cells of about 0.596 m.
        var cells = (int)MathF.Ceiling(2 * span / 0.6f);
        for (var i = 0; i < cells; i++)
        {
            var x0 = -span + (i * (2 * span / cells));
            var x1 = x0 + (2 * span / cells);
            for (var row = 0; row < 2; row++)
            {
                var y0 = 6.0f + (row * 0.3f);
                // Going from the higher x to the lower makes the quad face -z, towards the grid.
                // AddQuad doesn't correct the winding, so this order has to stay.
                band.AddQuad(new Vector3(x1, y0, -0.47f), new Vector3(x0, y0, -0.47f), new Vector3(x0, y0 + 0.3f, -0.47f), new Vector3(x1, y0 + 0.3f, -0.47f),
                    (i + row) % 2 == 0 ? Rgba.White : new Rgba(20, 20, 22));
            }
        }
        var boards = new MeshBuilder();
        foreach (var x in new[] { -(span * 0.62f), span * 0.62f })
        {
            const float hx = 2.2f;
            // u = 0 belongs at the higher x, which is the left as seen from the grid; the other
            // way round the sign would read mirrored.
            boards.AddQuad(new Vector3(x + hx, 6.35f, -0.48f), new Vector3(x - hx, 6.35f, -0.48f), new Vector3(x - hx, 7.15f, -0.48f), new Vector3(x + hx, 7.15f, -0.48f),
                Rgba.White, new(0, 1), new(1, 1), new(1, 0), new(0, 0));
        }
        gantry.Model = new ModelPart(mb.Build("gantry"));
        gantry.Model.Pieces.Add(new ModelPiece(band.Build("gantry-band"), Matrix4x4.Identity));
        gantry.Model.Pieces.Add(new ModelPiece(boards.Build("gantry-boards"), Matrix4x4.Identity, Texture: "sign:START"));
        track.Gantry = gantry;
        // Read only after the band and boards have joined the model, so that they are counted;
        // Lamp then adds its own through the captured variable.
        var triangles = gantry.Model.TriangleCount;

        SceneObject Lamp(string name, float x, Rgba color)
        {
            var lamp = scene.Create(name, Tags.Untagged, gantry);
            // Relative to the gantry, so the lamps take on its position and heading.
            lamp.Transform.LocalPosition = new Vector3(x, 6.6f, -0.58f);
            var lm = new MeshBuilder();
            lm.AddCylinder(Vector3.Zero, Vector3.UnitZ, 0.4f, 0.08f, color, 12);
            lamp.Model = new ModelPart(lm.Build("lamp"));
            triangles += lamp.Model.TriangleCount;
            // Off until the countdown switches it on.
            lamp.SetActive(false);
            return lamp;
        }
        // Red, yellow and green run from the driver's left to right, at the same x values as the
        // dark housings made above.
        track.Red = Lamp("Red", 2.6f, new Rgba(255, 46, 36));
        track.Yellow = Lamp("Yellow", 0f, new Rgba(255, 214, 48));
        track.Green = Lamp("Green", -2.6f, new Rgba(60, 255, 90));
        return triangles;
    }
}
