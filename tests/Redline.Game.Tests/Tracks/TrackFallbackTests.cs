/*
 * Checks what becomes of missing, broken or out-of-range track data at the two places that handle
 * it. TrackCatalog turns a file's text or a scene name into TrackData, and answers bad input with
 * null or the built-in circuit plus error lines. TrackBuilder, reached here mainly through
 * BuildFresh, takes the data as given and sets UsedFallback when it had to build the built-in
 * circuit in its place. Single values out of range are corrected without a fallback. The tests use
 * new runtimes and logs, so the lines they count come from their own run.
 */
using System.Numerics;
using Redline.Game.Tracks;
using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

public class TrackFallbackTests
{
    /// <summary>
    /// The rows go from no data through too few points, non-finite or missing coordinates and loops
    /// without usable size to an excessive count. The 20000 points of the last row trace one circle
    /// of 300 m radius, as the angle i × 1e-4 × π ends just short of 2π, so the shape itself is an
    /// ordinary loop.
    /// </summary>
    public static TheoryData<string, TrackData?> Broken => new()
    {
        { "no data", null },
        { "no points", new TrackData { Scene = "x" } },
        { "two points", new TrackData { Scene = "x", Points = [[0, 0], [100, 0]] } },
        { "not numbers", new TrackData { Scene = "x", Points = [[float.NaN, 0], [100, float.PositiveInfinity], [0, 100], [1]] } },
        { "one spot repeated", new TrackData { Scene = "x", Points = [[5, 5], [5, 5], [5, 5], [5, 5]] } },
        { "a tiny loop", new TrackData { Scene = "x", Points = [[0, 0], [10, 0], [0, 10]] } },
        { "points a world apart", new TrackData { Scene = "x", Points = [[0, 0], [3e7f, 0], [0, 3e7f]] } },
        { "far too many points", new TrackData { Scene = "x", Points = [.. Enumerable.Range(0, 20000).Select(i => new[] { MathF.Cos(i * 1e-4f * MathF.PI) * 300, MathF.Sin(i * 1e-4f * MathF.PI) * 300 })] } },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Unusable_data_builds_the_built_in_circuit_with_an_error_line(string why, TrackData? data)
    {
        var (runtime, track) = BuildFresh(data);
        Assert.True(track.UsedFallback, why);
        Assert.Contains(runtime.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error && l.Text.Contains("built-in circuit", StringComparison.Ordinal));
        Assert.True(track.Checkpoints.Count >= 12);
        Assert.Equal(6, track.Grid.Count);
        Assert.Equal(0, runtime.HookFailures);
    }

    [Fact]
    public void Out_of_range_values_are_brought_into_range()
    {
        var data = TrackCatalog.BuiltIn("x");
        data.Checkpoints = 3;
        data.Width = float.NaN;
        data.Widths = [1, 2];
        data.FinishAt = -50;
        data.Theme = "no such theme";
        var (runtime, track) = BuildFresh(data);
        Assert.False(track.UsedFallback);
        // The 3 asked for is raised to 12.
        Assert.Equal(12, track.Checkpoints.Count);
        // Neither the NaN width nor the list of just two widths gets through: the road is 14 m
        // wide all round.
        Assert.All(track.Centre.HalfWidths, hw => Assert.Equal(7, hw, 0.01f));
        // Only the range is fixed here, not where on the lap a finish of -50 ends up.
        Assert.InRange(track.FinishDistance, 0, track.LapLength);
        Assert.Equal("meadow", track.Theme.Name);
        Assert.DoesNotContain(runtime.Log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
    }

    /// <summary>
    /// The rows fail at different stages: text that isn't JSON, a null list, a null or one-number
    /// point, too few points, and a width of the wrong type. The last one is valid JSON that
    /// deserialises to no object at all.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{ \"Points\": null }")]
    [InlineData("{ \"Points\": [[0, 0], null, [5, 5]] }")]
    [InlineData("{ \"Points\": [[0, 0], [10], [5, 5]] }")]
    [InlineData("{ \"Points\": [[0, 0], [10, 0]] }")]
    [InlineData("{ \"Points\": [[0, 0], [10, 0], [0, 10]], \"Width\": \"wide\" }")]
    [InlineData("null")]
    public void Broken_track_files_give_no_data_and_an_error_line(string json)
    {
        var log = new Platform.Diagnostics.GameLog();
        Assert.Null(TrackCatalog.Parse(json, "x", "x.json", log));
        Assert.Single(log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error && l.Text.Contains("x.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_track_file_falls_back_to_the_built_in_circuit()
    {
        var log = new Platform.Diagnostics.GameLog();
        var data = TrackCatalog.LoadOrDefault("no such track", log);
        // The data keeps the name asked for, though its points come from the built-in circuit.
        Assert.Equal("no such track", data.Scene);
        Assert.True(data.Points.Count >= 3);
        Assert.Equal(2, log.Lines.Count(l => l.Level == Platform.Diagnostics.LogLevel.Error));
        var (_, track) = BuildFresh(data);
        // The replacement was made while loading, so the builder gets sound data and has nothing
        // to fall back from.
        Assert.False(track.UsedFallback);
        Assert.InRange(track.LapLength, 900, 1400);
        Assert.Empty(Crossings(track.Centre.Points));
    }

    // Cars put back on the road where it runs over itself can land on the wrong part of the lap, and the race never ends.
    [Theory]
    [InlineData("figure of eight", """{ "Points": [[0,0],[140,100],[280,0],[140,-100],[0,0.5],[-140,100],[-280,0],[-140,-100]] }""")]
    [InlineData("zig-zag folding back", """{ "Points": [[0,0],[220,0],[20,22],[220,44],[220,140],[-80,140],[-80,0]] }""")]
    [InlineData("legs of a hairpin side by side", """{ "Points": [[0,0],[300,0],[310,8],[300,16],[0,16],[-10,8]], "Width": 14 }""")]
    public void A_track_whose_road_runs_over_itself_is_refused_with_one_line(string why, string json)
    {
        var log = new Platform.Diagnostics.GameLog();
        Assert.Null(TrackCatalog.Parse(json, "x", "x.json", log));
        // Assert.Single returns the one match, so a second error line fails here and the text can
        // be checked next. In the hairpin row the legs are 16 m apart for a 14 m road, so points
        // need not cross to be refused.
        var line = Assert.Single(log.Lines, l => l.Level == Platform.Diagnostics.LogLevel.Error);
        Assert.StartsWith("Track file x.json can't be raced: the road runs over itself", line.Text, StringComparison.Ordinal);

        // Built from the data directly, the race falls back to the built-in circuit too.
        var data = System.Text.Json.JsonSerializer.Deserialize<TrackData>(json, new System.Text.Json.JsonSerializerOptions { PropertyNameCaseInsensitive = true })!;
        // Deserialising directly goes round the refusal in Parse, so the builder has to find the
        // overlap itself.
        var (runtime, track) = BuildFresh(data);
        Assert.True(track.UsedFallback, why);
        Assert.Contains(runtime.Log.Lines, l => l.Text.Contains("the road runs over itself", StringComparison.Ordinal));
    }

    [Fact]
    public void A_tight_hairpin_with_a_road_width_between_its_legs_is_raced()
    {
        // Legs 40 m apart with a 14 m road leave 26 m between the road edges.
        const string Json = """{ "Points": [[0,0],[300,0],[320,20],[300,40],[0,40],[-20,20]], "Width": 14 }""";
        var log = new Platform.Diagnostics.GameLog();
        Assert.NotNull(TrackCatalog.Parse(Json, "x", "x.json", log));
        Assert.Empty(log.Lines);
        // Null means no overlap was found. The built-in circuit has to pass too, since it is what
        // refused tracks are replaced with.
        Assert.Null(TrackShape.FindOverlap(TrackShape.Smooth(TrackCatalog.BuiltIn())));
    }

    [Theory]
    [InlineData("test2", "Canyon Run", false)]
    [InlineData("no such track", "Practice Loop", true)]
    public void A_scene_builds_the_track_of_its_own_name(string name, string shown, bool logsErrors)
    {
        var runtime = new Platform.GameRuntime(new Platform.Settings.MemorySettingsStore());
        BuiltTrack? track = null;
        // No data is passed, so this overload finds it by the scene's own name. The callback runs
        // inside LoadNow, which is why track is set only after that call.
        runtime.Scenes.Register(name, scene => track = TrackBuilder.Build(scene, 3));
        runtime.Scenes.LoadNow(name);
        Assert.Equal(shown, track!.Data.DisplayName);
        Assert.Equal(logsErrors, runtime.Log.Lines.Any(l => l.Level == Platform.Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void Scenery_follows_the_seed()
    {
        // Each call builds a new track, so equal arrays mean equal placement and not a shared
        // object.
        static Vector3[] Scenery(int seed) => BuildFresh(TrackCatalog.BuiltIn(), seed).Track.Root.FindChild("Scenery")!.Model!.Pieces[0].Mesh.Positions;
        Assert.NotEmpty(Scenery(7));
        Assert.Equal(Scenery(7), Scenery(7));
        Assert.NotEqual(Scenery(7), Scenery(8));
    }
}
