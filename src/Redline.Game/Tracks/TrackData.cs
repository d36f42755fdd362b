namespace Redline.Game.Tracks;

/// <summary>
/// A track as stored in content/tracks/&lt;scene&gt;.json: a closed centre line of control points (x, z in metres,
/// in driving order, smoothed into the road), road widths, how checkpoints are spaced, and the look.
/// </summary>
public sealed class TrackData
{
    /// <summary>The race scene this track belongs to ("test1", "test2", "Race_Track 3", "Race_Track 4").</summary>
    public string Scene { get; set; } = "";
    public string DisplayName { get; set; } = "";

    /// <summary>Control points [x, z] of the closed centre line in driving order.</summary>
    public List<float[]> Points { get; set; } = [];

    /// <summary>Road width in metres (at every point unless <see cref="Widths"/> gives one per control point).</summary>
    public float Width { get; set; } = 14;
    public List<float>? Widths { get; set; }

    /// <summary>How many numbered checkpoints stand along the lap (at least 12).</summary>
    public int Checkpoints { get; set; } = 16;

    /// <summary>Distance along the centre line of the finish line from control point 0, in metres.</summary>
    public float FinishAt { get; set; }

    /// <summary>Seed of the scenery (trees, rocks, stands).</summary>
    public int ScenerySeed { get; set; } = 1;

    /// <summary>Look: "meadow", "desert", "autumn", "night" and the like.</summary>
    public string Theme { get; set; } = "meadow";

    /// <summary>Grip and rolling drag of the road, kerbs, run-off and grass, and the run-off's width (defaults when absent).</summary>
    public TrackSurfaces? Surfaces { get; set; }
}
