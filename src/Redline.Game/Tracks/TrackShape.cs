namespace Redline.Game.Tracks;

// Placeholder: the smoothed centre line is built with the tracks.
public static class TrackShape
{
    /// <summary>The closed, smoothed centre line of a track with its half-widths.</summary>
    public static TrackPath Smooth(TrackData data) =>
        new(data.Points.Select(p => new System.Numerics.Vector2(p[0], p[1])).ToArray(), data.Width / 2);
}
