namespace Redline.Game.Tracks;

/// <summary>What lies under a wheel.</summary>
public enum Surface
{
    Road,
    Kerb,
    RunOff,
    Grass,
}

/// <summary>How one surface holds and slows a car.</summary>
public sealed class SurfaceFeel
{
    /// <summary>Share of the car's road grip the tyres find here (0.2 … 1.2).</summary>
    public float Grip { get; set; } = 1f;

    /// <summary>Rolling drag here, m/s² (asphalt is about 0.25).</summary>
    public float Drag { get; set; } = 0.25f;

    internal SurfaceFeel Checked(SurfaceFeel fallback) => new()
    {
        Grip = float.IsFinite(Grip) ? Math.Clamp(Grip, 0.2f, 1.2f) : fallback.Grip,
        Drag = float.IsFinite(Drag) ? Math.Clamp(Drag, 0f, 12f) : fallback.Drag,
    };
}

/// <summary>
/// The ground a track is made of, as stored with the track: the road, the kerbs on the inside of the corners, a
/// strip of run-off beside the road and grass out to the walls, each with its grip and rolling drag.
/// </summary>
public sealed class TrackSurfaces
{
    public SurfaceFeel Road { get; set; } = new() { Grip = 1f, Drag = 0.25f };
    public SurfaceFeel Kerb { get; set; } = new() { Grip = 0.9f, Drag = 0.5f };
    public SurfaceFeel RunOff { get; set; } = new() { Grip = 0.8f, Drag = 1f };
    public SurfaceFeel Grass { get; set; } = new() { Grip = 0.5f, Drag = 2.5f };

    /// <summary>Width of the run-off strip from the road edge, metres; grass lies beyond it.</summary>
    public float RunOffWidth { get; set; } = 1.6f;

    public SurfaceFeel this[Surface s] => s switch
    {
        Surface.Kerb => Kerb,
        Surface.RunOff => RunOff,
        Surface.Grass => Grass,
        _ => Road,
    };

    /// <summary>A copy with every value in a range the cars can use; missing entries take the defaults.</summary>
    public static TrackSurfaces Checked(TrackSurfaces? s, float clearance)
    {
        var d = new TrackSurfaces();
        if (s is null)
        {
            return d;
        }
        return new TrackSurfaces
        {
            Road = (s.Road ?? d.Road).Checked(d.Road),
            Kerb = (s.Kerb ?? d.Kerb).Checked(d.Kerb),
            RunOff = (s.RunOff ?? d.RunOff).Checked(d.RunOff),
            Grass = (s.Grass ?? d.Grass).Checked(d.Grass),
            RunOffWidth = float.IsFinite(s.RunOffWidth) ? Math.Clamp(s.RunOffWidth, 0, clearance) : d.RunOffWidth,
        };
    }
}
