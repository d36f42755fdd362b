using System.Text.Json;
using Redline.Platform.Diagnostics;

namespace Redline.Game.Tracks;

/// <summary>Loads track data from content/tracks by scene name.</summary>
public static class TrackCatalog
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The content directory: beside the executable, else found upwards from the working directory.</summary>
    public static string ContentRoot => ContentPaths.Root;

    public static string FileName(string scene) => scene.Replace(' ', '_') + ".json";

    /// <summary>The track of a scene, or null (with an error line) when its file is missing or broken.</summary>
    public static TrackData? Load(string scene, GameLog? log = null)
    {
        var path = Path.Combine(ContentRoot, "tracks", FileName(scene));
        try
        {
            var data = JsonSerializer.Deserialize<TrackData>(File.ReadAllText(path), Json);
            if (data is null || data.Points.Count < 3 || data.Points.Exists(p => p.Length < 2 || !float.IsFinite(p[0]) || !float.IsFinite(p[1])))
            {
                log?.Error($"Track file {path} has no usable centre line");
                return null;
            }
            data.Scene = scene;
            return data;
        }
        catch (Exception ex) when (ex is IOException or JsonException or UnauthorizedAccessException)
        {
            log?.Error($"Track file {path} couldn't be read: {ex.Message}");
            return null;
        }
    }
}
