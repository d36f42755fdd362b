using System.Text.Json;
using Redline.Game.State;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Tracks;

/// <summary>Loads track data from content/tracks by scene name.</summary>
public static class TrackCatalog
{
    /// <summary>The content directory: beside the executable, else found upwards from the working directory.</summary>
    public static string ContentRoot => ContentPaths.Root;

    public static string FileName(string scene) => scene.Replace(' ', '_') + ".json";

    /// <summary>The track of a scene, or null (with an error line) when its file is missing or broken.</summary>
    public static TrackData? Load(string scene, GameLog? log = null)
    {
        var path = Path.Combine(ContentRoot, "tracks", FileName(scene));
        try
        {
            return Parse(File.ReadAllText(path), scene, path, log);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log?.Error($"Track file {path} couldn't be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>Track data from the text of a track file, or null (with an error line) when it is broken.</summary>
    internal static TrackData? Parse(string json, string scene, string path, GameLog? log)
    {
        try
        {
            var data = JsonSerializer.Deserialize(json, ContentJson.Default.TrackData);
            if (data?.Points is null || data.Points.Count < 3 || data.Points.Exists(p => p is null || p.Length < 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])))
            {
                log?.Error($"Track file {path} has no usable centre line");
                return null;
            }
            data.Scene = scene;
            if (Overlap(data) is { } overlap)
            {
                log?.Error($"Track file {path} can't be raced: {overlap}");
                return null;
            }
            return data;
        }
        catch (JsonException ex)
        {
            log?.Error($"Track file {path} couldn't be read: {ex.Message}");
            return null;
        }
    }

    // Other faults of the shape (too few distinct points, an endless lap) are the builder's to report.
    private static string? Overlap(TrackData data)
    {
        try
        {
            return TrackShape.FindOverlap(TrackShape.Smooth(data));
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// The track of a scene, or the built-in circuit (with an error line) when its file is missing or broken, so a
    /// race can always start.
    /// </summary>
    public static TrackData LoadOrDefault(string scene, GameLog? log = null)
    {
        var data = Load(scene, log);
        if (data is not null)
        {
            return data;
        }
        log?.Error($"Track \"{scene}\" uses the built-in circuit");
        return BuiltIn(scene);
    }

    /// <summary>A simple flowing circuit of about 1.1 km that needs no file.</summary>
    public static TrackData BuiltIn(string scene = "")
    {
        var points = new List<float[]>();
        // A rounded rectangle, 420 m by 180 m overall, with corners of 60 m radius, in driving order.
        const float halfX = 150, halfZ = 30, radius = 60;
        for (var i = 0; i <= 10; i++)
        {
            points.Add([-halfX + (i * 30), -halfZ - radius]);
        }
        AddCorner(points, halfX, -halfZ, radius, -90, 0);
        points.Add([halfX + radius, 0]);
        AddCorner(points, halfX, halfZ, radius, 0, 90);
        for (var i = 0; i <= 10; i++)
        {
            points.Add([halfX - (i * 30), halfZ + radius]);
        }
        AddCorner(points, -halfX, halfZ, radius, 90, 180);
        points.Add([-halfX - radius, 0]);
        AddCorner(points, -halfX, -halfZ, radius, 180, 270);
        return new TrackData
        {
            Scene = scene,
            DisplayName = "Practice Loop",
            Points = points,
            Width = 15,
            Checkpoints = 16,
            FinishAt = 150,
            ScenerySeed = 5,
            Theme = "meadow",
        };
    }

    private static void AddCorner(List<float[]> points, float cx, float cz, float radius, float fromDeg, float toDeg)
    {
        for (var k = 1; k < 4; k++)
        {
            var a = (fromDeg + ((toDeg - fromDeg) * k / 4)) * MathF.PI / 180;
            points.Add([cx + (radius * MathF.Cos(a)), cz + (radius * MathF.Sin(a))]);
        }
    }
}
