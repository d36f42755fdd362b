/*
 * Covers the analytics in two halves: what a scene reports, and how those records reach a file.
 * Run loads a scene fitted with SceneCommon.AddAnalytics and returns what a memory sink collected.
 * The file tests drive JsonLinesAnalyticsSink directly, in a temporary directory that is deleted
 * even when an assertion fails.
 */
using System.Text.Json;
using Redline.Game.Ads;
using Redline.Game.Scenes;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Ads;

public sealed class AnalyticsTests
{
    private static readonly string[] SceneList = ["menu", "garage", "level", "track", "track2"];

    /// <summary>
    /// A null levelNum leaves level_num out of the store altogether, which is not the same as
    /// storing 0.
    /// </summary>
    private static MemoryAnalyticsSink Run(string scene, string sceneName, int? levelNum)
    {
        var store = new MemorySettingsStore();
        if (levelNum is { } n)
        {
            store.SetInt("level_num", n);
        }
        var runtime = new GameRuntime(store);
        var sink = new MemoryAnalyticsSink();
        // The sink is put in place before the scene loads, so reports made during loading are
        // caught too.
        runtime.Services.Analytics = sink;
        foreach (var name in SceneList)
        {
            runtime.Scenes.Register(name, s => SceneCommon.AddAnalytics(s, sceneName));
        }
        runtime.Scenes.LoadNow(scene);
        runtime.Frame(1f / 60f);
        runtime.Frame(1f / 60f);
        return sink;
    }

    /// <summary>
    /// The name passed in is normally reported as it is, even when empty. The track scene with
    /// test1 reports gamePlayLevel plus the stored level_num instead: 12 gives gamePlayLevel12, and
    /// a missing value counts as 0. The track2 row shows that a stored level doesn't change test2.
    /// </summary>
    [Theory]
    [InlineData("garage", "carGarageScene", null, "carGarageScene")]
    [InlineData("menu", "", null, "")]
    [InlineData("track", "test1", null, "gamePlayLevel0")]
    [InlineData("track", "test1", 12, "gamePlayLevel12")]
    [InlineData("track2", "test2", 12, "test2")]
    public void A_scene_reports_its_screen_twice_and_one_play_event(string scene, string sceneName, int? levelNum, string expected)
    {
        var sink = Run(scene, sceneName, levelNum);

        // The whole list is compared, so a third screen view or a second Play event would fail.
        Assert.Equal(
        [
            new AnalyticsRecord("screenView", expected, "", "", "", 0),
            new AnalyticsRecord("screenView", expected, "", "", "", 0),
            new AnalyticsRecord("event", "", "Play", SceneCommon.GameName, expected, 1),
        ], sink.Records);
    }

    [Fact]
    public void The_file_sink_appends_one_json_line_per_record_with_a_utc_time()
    {
        var dir = Directory.CreateTempSubdirectory("redline-analytics-");
        try
        {
            // The data directory doesn't exist yet, so the sink has to create it.
            var path = Path.Combine(dir.FullName, "data", "analytics.jsonl");
            var sink = new JsonLinesAnalyticsSink(path, new GameLog(), () => new DateTime(2026, 5, 4, 3, 2, 1, 500, DateTimeKind.Utc));
            // The quotes and the line break must be escaped: a raw line break would split the
            // record and make the count below 4, not 3.
            sink.ScreenView("say \"hi\"\n");
            sink.Event("Play", "Redline", "test1", 1);
            // A second sink on the same path shows that opening the file keeps the earlier lines.
            // It uses the real clock, so just the closing Z of its time can be checked.
            new JsonLinesAnalyticsSink(path, new GameLog()).ScreenView("again");

            var lines = File.ReadAllLines(path);
            Assert.Equal(3, lines.Length);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("2026-05-04T03:02:01.500Z", first.RootElement.GetProperty("time").GetString());
            Assert.Equal("screenView", first.RootElement.GetProperty("type").GetString());
            Assert.Equal("say \"hi\"\n", first.RootElement.GetProperty("screen").GetString());
            using var second = JsonDocument.Parse(lines[1]);
            Assert.Equal(1, second.RootElement.GetProperty("value").GetInt64());
            Assert.Equal("test1", second.RootElement.GetProperty("label").GetString());
            using var third = JsonDocument.Parse(lines[2]);
            Assert.EndsWith("Z", third.RootElement.GetProperty("time").GetString(), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_unwritable_file_costs_one_error_line_and_nothing_else()
    {
        var dir = Directory.CreateTempSubdirectory("redline-analytics-");
        try
        {
            var log = new GameLog();
            // A directory where the file should be.
            var sink = new JsonLinesAnalyticsSink(dir.FullName, log);
            sink.ScreenView("a");
            sink.Event("Play", "Redline", "a", 1);
            sink.ScreenView("b");

            // Three records fail to be written but one error is logged, and none of the calls
            // throws.
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
