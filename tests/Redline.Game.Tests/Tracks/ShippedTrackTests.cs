/*
 * Checks the geometry of the shipped tracks once built: centre line, walls, checkpoints, finish,
 * grid, models and racing line. The theories run once per scene listed by TrackFixture, whose Get
 * builds a track on first use and then hands the same instance to later tests, so nothing here may
 * change it. Many checks project a point onto the centre line, which gives its distance along the
 * lap and a signed sideways offset, and compare that offset with the road's half-width there.
 * Distances between two places on the lap go through Ahead, which wraps past the start.
 */
using System.Globalization;
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Tracks;
using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

public class ShippedTrackTests
{
    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Centre_line_is_a_closed_raceable_loop(string scene)
    {
        var (data, track) = Get(scene);
        var c = track.Centre;
        Assert.False(track.UsedFallback);
        Assert.False(string.IsNullOrWhiteSpace(data.DisplayName));
        Assert.InRange(data.Width, 13, 16);
        Assert.InRange(c.Length, 1100, 1900);
        // Closed: the last point leads back to the first at the usual spacing.
        Assert.InRange(Vector2.Distance(c.Points[^1], c.Points[0]), 1.5f, 2.5f);
        // Compares pairs of non-adjacent segments, so a loop that cuts through itself is listed
        // while neighbours that merely share an end point are not.
        Assert.Empty(Crossings(c.Points));
        // Radius is the inverse of curvature, taken at each point of the line. The floor of 1e-6
        // caps a straight at a million metres, so it can't be the minimum on a track with corners.
        // A curvature of 0.05 gives 20 m and passes; 0.06 gives 16.7 m and fails.
        var tightest = Enumerable.Range(0, c.Count).Min(i => 1 / MathF.Max(1e-6f, MathF.Abs(c.CurvatureAt(c.DistanceAt(i)))));
        Assert.True(tightest >= 17.5f, $"{scene}: a corner of {tightest:0.0} m radius");
    }

    [Fact]
    public void Tracks_are_distinct_and_the_harbour_is_the_longest()
    {
        var lengths = SceneNames.Tracks.ToDictionary(s => s, s => Get(s).Track.LapLength);
        // Rounded to whole metres first, so two laps that differ by a few centimetres normally
        // count as the same and fail.
        Assert.Equal(lengths.Count, lengths.Values.Select(l => MathF.Round(l)).Distinct().Count());
        Assert.Equal(SceneNames.RaceTrack4, lengths.MaxBy(kv => kv.Value).Key);
        Assert.Equal(4, SceneNames.Tracks.Select(s => Get(s).Track.Theme.Name).Distinct().Count());
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Walls_are_closed_loops_apart_from_each_other(string scene)
    {
        var track = Get(scene).Track;
        foreach (var wall in new[] { track.LeftWall, track.RightWall })
        {
            Assert.Empty(Crossings(wall));
            // The comparison is by reference and tells which wall this pass is on, so the matching
            // object's collider is examined.
            var collider = (wall == track.LeftWall ? track.LeftWallObject : track.RightWallObject).Collider!;
            Assert.True(collider.Closed);
            Assert.False(collider.IsTrigger);
            // The same instance, not an equal copy: the crossing check above then holds for the
            // shape cars collide with too.
            Assert.Same(wall, collider.Points);
            Assert.Null(collider.Object.Body);
        }
        // One wall never reaches the other: the two loops together still have no crossing.
        Assert.Empty(Crossings(track.LeftWall, track.RightWall));
        var both = track.LeftWall.Concat(track.RightWall).ToArray();
        // Every wall point keeps its distance from every part of the road.
        foreach (var p in both)
        {
            var (s, off, _) = track.Centre.Project(p);
            // The limit follows the road's width at the projected spot, less 0.3 m of tolerance.
            // With a half-width of 7 m and a clearance of 2 m, a wall point must be at least 8.7 m
            // out.
            Assert.True(MathF.Abs(off) >= track.Centre.Sample(s).HalfWidth + track.WallClearance - 0.3f, $"{scene}: wall at {p} is {MathF.Abs(off):0.0} m from the centre line");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Checkpoints_run_one_to_n_in_driving_order_facing_the_driving_direction(string scene)
    {
        var (data, track) = Get(scene);
        var c = track.Centre;
        var cps = track.Checkpoints;
        Assert.True(cps.Count >= 12);
        Assert.Equal(data.Checkpoints, cps.Count);
        var tagged = track.Root.Scene.FindAllByTag(Tags.CheckPoints);
        // NumberStyles.None accepts digits only, so a sign, a space or a decimal point in the name
        // fails.
        Assert.All(tagged, o => Assert.True(int.TryParse(o.Name, NumberStyles.None, CultureInfo.InvariantCulture, out _), $"{scene}: checkpoint object \"{o.Name}\" is not named by a whole number"));
        // Sorting both sides by name leaves only membership to compare: no tagged object may be
        // missing from the built list or extra in the scene. That text order puts 10 before 2 does
        // no harm, as both sides share it.
        Assert.Equal(cps.OrderBy(o => o.Name), tagged.OrderBy(o => o.Name));
        // Distance past the finish of the checkpoint before. Measuring from the finish, not from
        // the path's own zero, keeps the values rising over the lap's seam, and the strict
        // comparison below also refuses two checkpoints at one spot.
        var previous = 0f;
        for (var k = 0; k < cps.Count; k++)
        {
            var cp = cps[k];
            Assert.Equal((k + 1).ToString(CultureInfo.InvariantCulture), cp.Name);
            Assert.Equal(Tags.CheckPoints, cp.Tag);
            Assert.Null(cp.Model);
            Assert.True(cp.Collider is { IsTrigger: true }, $"checkpoint {cp.Name} has no trigger");
            Assert.True(cp.Collider!.Size.X >= 2 * c.Sample(track.CheckpointDistances[k]).HalfWidth);
            var (s, off, _) = c.Project(Flat(cp.Transform.Position));
            Assert.True(MathF.Abs(off) < 0.1f);
            var ahead = Ahead(c, track.FinishDistance, s);
            Assert.True(ahead > previous, $"checkpoint {cp.Name} is not after checkpoint {k}");
            previous = ahead;
            // Between unit vectors, a dot product above 0.99 allows a turn of about 8 degrees.
            Assert.True(Vector2.Dot(Flat(cp.Transform.Forward), c.Sample(s).Tangent) > 0.99f, $"checkpoint {cp.Name} faces off the road");
            // The trigger reaches across its own stretch of road only, never onto a neighbouring one.
            var half = Flat(cp.Transform.Right) * (cp.Collider.Size.X / 2);
            foreach (var end in new[] { Flat(cp.Transform.Position) + half, Flat(cp.Transform.Position) - half })
            {
                var reach = c.Project(end).Distance;
                // Takes the shorter way round, as one of the two differences wraps to nearly a
                // lap. On a 1200 m lap, s = 1198 and reach = 3 give 5 and 1195, and the 5 passes.
                Assert.True(MathF.Min(c.Wrap(reach - s), c.Wrap(s - reach)) < 8, $"{scene}: checkpoint {cp.Name} reaches another part of the track");
            }
        }
        // Spread over the whole lap, the last one well before the finish.
        Assert.InRange(previous, c.Length * 0.85f, c.Length - 40);
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Checkpoints_and_the_finish_line_reach_into_both_walls(string scene)
    {
        var (_, track) = Get(scene);
        foreach (var trigger in track.Checkpoints.Append(track.FinishLine))
        {
            var centre = Flat(trigger.Transform.Position);
            var half = Flat(trigger.Transform.Right) * (trigger.Collider!.Size.X / 2);
            // Whichever way a car runs wide, it can't pass beside the trigger: each end lies inside a wall or beyond it.
            foreach (var end in new[] { centre + half, centre - half })
            {
                // Tests the half of the trigger from its centre to this end against the segments
                // of both walls; the modulo adds the closing segment from the last point to the
                // first. Crossing either wall is enough.
                var hitsWall = new[] { track.LeftWall, track.RightWall }.Any(wall => Enumerable.Range(0, wall.Count)
                    .Any(i => SegmentsCross(centre, end, wall[i], wall[(i + 1) % wall.Count])));
                Assert.True(hitsWall, $"{scene}: trigger \"{trigger.Name}\" stops short of a wall");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Grid_waits_on_the_road_just_behind_the_finish_line(string scene)
    {
        var track = Get(scene).Track;
        var c = track.Centre;
        var finish = track.FinishLine;
        Assert.Equal("FinishLine", finish.Name);
        Assert.True(finish.Collider is { IsTrigger: true });
        // Wide enough for the road plus the clearance on both sides; the 0.01 absorbs float
        // rounding when the width is exactly that.
        Assert.True(finish.Collider!.Size.X >= 2 * (c.Sample(track.FinishDistance).HalfWidth + track.WallClearance) - 0.01f);
        Assert.InRange(finish.Collider.Size.Y, 2, 4);
        Assert.True(Vector2.Dot(Flat(finish.Transform.Forward), c.Sample(track.FinishDistance).Tangent) > 0.99f);
        Assert.InRange(Ahead(c, track.FinishDistance, track.CheckpointDistances[0]), 10, c.Length / 2);

        Assert.Equal(6, track.Grid.Count);
        var behind = new List<float>();
        foreach (var (pos, yaw) in track.Grid)
        {
            var p = Flat(pos);
            var (s, off, _) = c.Project(p);
            var hw = c.Sample(s).HalfWidth;
            Assert.True(MathF.Abs(off) <= hw - 1.5f, $"{scene}: a grid slot {off:0.0} m off the centre on a {hw:0.0} m half-width");
            // Measured forwards, so a slot standing past the line would come out at nearly a whole
            // lap and break the upper bound below.
            var toFinish = Ahead(c, s, track.FinishDistance);
            // Clear of the finish trigger and of the last checkpoint with a car's length to spare.
            Assert.InRange(toFinish, 5, 45);
            Assert.True(Ahead(c, track.CheckpointDistances[^1], s) > 5);
            var tangent = c.Sample(s).Tangent;
            // A yaw of zero looks along +Z and a quarter turn along +X, hence sine for X and
            // cosine for Z.
            Assert.True(Vector2.Dot(new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)), tangent) > 0.99f);
            behind.Add(toFinish);
        }
        // Slot 0 at the front, each slot further back, in two columns.
        Assert.Equal(behind.OrderBy(d => d), behind);
        // Reduces each offset to its sign, so slots count as the same column however far from the
        // centre line they stand.
        Assert.Equal(2, track.Grid.Select(g => MathF.Sign(c.Project(Flat(g.Position)).Offset)).Distinct().Count());
        for (var i = 1; i < 6; i++)
        {
            Assert.True(Vector3.Distance(track.Grid[i].Position, track.Grid[i - 1].Position) > 4.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Gantry_carries_three_switched_off_lights_and_the_sun_shines_down(string scene)
    {
        var track = Get(scene).Track;
        var lights = new[] { track.Red, track.Yellow, track.Green };
        Assert.Equal(["Red", "Yellow", "Green"], lights.Select(l => l.Name));
        foreach (var light in lights)
        {
            Assert.Same(track.Gantry, light.Parent);
            Assert.NotNull(light.Model);
            Assert.False(light.ActiveSelf);
            // The lookup by name has to reach the light although it is switched off, and no
            // namesake may be found in its place.
            Assert.Same(light, track.Root.Scene.FindByName(light.Name));
        }
        // Three separate models, so the lights don't share one.
        Assert.Equal(3, lights.Select(l => l.Model).Distinct().Count());
        Assert.True(MathF.Abs(track.Centre.Project(Flat(track.Gantry.Transform.Position)).Offset) < 0.1f);
        Assert.Equal("Sun", track.Sun.Name);
        Assert.NotNull(track.Sun.Light);
        // For a unit vector, Y is the sine of the slope: -0.3 is about 17 degrees below the
        // horizontal and -0.95 about 72.
        Assert.InRange(track.Sun.Transform.Forward.Y, -0.95f, -0.3f);
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Models_stay_within_the_triangle_budget_and_the_index_limit(string scene)
    {
        var track = Get(scene).Track;
        // Gathers models from the whole scene, not just the named children, so a model left out of
        // the track's own triangle total shows up as a difference.
        var models = track.Root.Scene.Objects.Where(o => o.Model is not null).Select(o => o.Model!).ToList();
        Assert.Equal(models.Sum(m => m.TriangleCount), track.TriangleCount);
        Assert.InRange(track.TriangleCount, 5000, 40000);
        // The lower bound of 1 also refuses a piece with an empty mesh.
        Assert.All(models.SelectMany(m => m.Pieces), p => Assert.InRange(p.Mesh.Positions.Length, 1, MeshBatch.MaxVertices));
        foreach (var name in new[] { "Ground", "Road", "Barriers", "Scenery" })
        {
            Assert.NotNull(track.Root.FindChild(name)?.Model);
        }
        // Road and run-off face the sky; no scenery stands on the road or in the walls.
        var road = track.Root.FindChild("Road")!.Model!.Pieces.SelectMany(p => p.Mesh.Normals);
        Assert.All(road, n => Assert.True(n.Y > 0.99f));
        var c = track.Centre;
        // Tests one position in three, counted over the pieces laid end to end.
        foreach (var v in track.Root.FindChild("Scenery")!.Model!.Pieces.SelectMany(p => p.Mesh.Positions).Where((_, i) => i % 3 == 0))
        {
            var (s, off, _) = c.Project(new Vector2(v.X, v.Z));
            Assert.True(MathF.Abs(off) >= c.Sample(s).HalfWidth + track.WallClearance + 0.8f, $"{scene}: scenery at {v} is {MathF.Abs(off):0.0} m from the centre line");
        }
        // The map's bounds hold the whole walled track.
        var (min, max) = track.Bounds;
        Assert.All(track.LeftWall.Concat(track.RightWall), p => Assert.True(p.X > min.X && p.Y > min.Y && p.X < max.X && p.Y < max.Y));
    }

    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Racing_line_stays_on_the_road_and_eases_the_corners(string scene)
    {
        var track = Get(scene).Track;
        var c = track.Centre;
        var r = track.RacingLine;
        Assert.Equal(c.Count, r.Count);
        for (var i = 0; i < r.Count; i++)
        {
            var (s, off, _) = c.Project(r.Points[i]);
            // Even at its widest, the line keeps 1.5 m inside the road's edge.
            Assert.True(MathF.Abs(off) <= c.Sample(s).HalfWidth - 1.5f, $"{scene}: racing line {off:0.0} m off centre at {s:0} m");
        }
        Assert.True(r.Length < c.Length);
        // Less steering overall (the sum of squared curvature), and no corner much tighter than the road's own.
        static float Bending(TrackPath p) => Enumerable.Range(0, p.Count).Sum(i => MathF.Pow(p.CurvatureAt(p.DistanceAt(i), 8), 2) * (p.DistanceAt(i + 1) - p.DistanceAt(i) + (i == p.Count - 1 ? p.Length : 0)));
        static float Tightest(TrackPath p) => Enumerable.Range(0, p.Count).Min(i => 1 / MathF.Max(1e-6f, MathF.Abs(p.CurvatureAt(p.DistanceAt(i), 8))));
        // Bending weights each squared curvature by the distance to the next point, so uneven
        // spacing doesn't sway the sum; the last point adds a lap length because its next point is
        // the first. A 100 m arc of 20 m radius gives 0.05² × 100 = 0.25. The racing line must
        // come out more than 5 % lower.
        Assert.True(Bending(r) < Bending(c) * 0.95f, $"{scene}: racing line bends {Bending(r):0.000} vs centre {Bending(c):0.000}");
        // If the road's tightest corner measures 20 m, the racing line's must stay above 15 m.
        Assert.True(Tightest(r) > Tightest(c) * 0.75f, $"{scene}: racing line corners {Tightest(r):0.0} m vs centre {Tightest(c):0.0} m");
    }
}
