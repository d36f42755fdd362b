using System.Numerics;
using Redline.Platform.Widgets;

namespace Redline.Game.Tracks;

/// <summary>The look of a track: ground, road, kerb and wall colours, the kind of barrier, and sky and sun hints.</summary>
public sealed class TrackTheme
{
    public string Name { get; init; } = "meadow";
    public Rgba Grass { get; init; }
    public Rgba GrassAlt { get; init; }
    public Rgba RunOff { get; init; }
    public Rgba Asphalt { get; init; }
    public Rgba Line { get; init; } = new(235, 235, 230);
    public Rgba KerbA { get; init; } = new(200, 30, 30);
    public Rgba KerbB { get; init; } = new(240, 240, 240);
    public Rgba WallA { get; init; }
    public Rgba WallB { get; init; }
    public Rgba WallTop { get; init; }

    /// <summary>Stacked tyres (round, low) instead of concrete blocks.</summary>
    public bool TyreWalls { get; init; }

    /// <summary>A catch fence with posts stands on top of the barrier.</summary>
    public bool Fence { get; init; }

    /// <summary>Colour the camera clears to / the top of its sky.</summary>
    public Rgba Sky { get; init; }
    public Rgba Ambient { get; init; }
    public Rgba SunColor { get; init; }
    public float SunIntensity { get; init; } = 1f;

    /// <summary>World direction the sunlight travels (pointing down).</summary>
    public Vector3 SunDirection { get; init; }
    public bool Night { get; init; }

    /// <summary>Surface textures of the ground beyond the track and of the run-off between the road and the walls.</summary>
    public string Ground { get; init; } = "grass";
    public string RunOffSurface { get; init; } = "grass";

    /// <summary>Distance at which the fog has taken about two thirds of a colour, metres, and the colour it fades to.</summary>
    public float FogDistance { get; init; } = 700;
    public Rgba Haze { get; init; }

    /// <summary>How much of the sky the clouds cover, 0 … 1.</summary>
    public float Clouds { get; init; } = 0.4f;

    public static readonly TrackTheme Meadow = new()
    {
        Name = "meadow",
        Grass = new(78, 142, 58),
        GrassAlt = new(98, 160, 66),
        RunOff = new(176, 170, 150),
        Asphalt = new(74, 76, 80),
        WallA = new(40, 40, 44),
        WallB = new(225, 225, 225),
        WallTop = new(200, 40, 40),
        TyreWalls = true,
        Sky = new(125, 180, 235),
        Ambient = new(105, 115, 130),
        SunColor = new(255, 246, 228),
        SunIntensity = 1.05f,
        SunDirection = Vector3.Normalize(new Vector3(0.55f, -0.8f, 0.45f)),
        Ground = "grass",
        RunOffSurface = "gravel",
        FogDistance = 720,
        Haze = new(196, 218, 236),
        Clouds = 0.45f,
    };

    public static readonly TrackTheme Desert = new()
    {
        Name = "desert",
        Grass = new(196, 150, 98),
        GrassAlt = new(214, 170, 112),
        RunOff = new(192, 162, 116),
        Asphalt = new(88, 82, 78),
        KerbB = new(245, 232, 210),
        WallA = new(180, 120, 80),
        WallB = new(206, 150, 104),
        WallTop = new(226, 196, 160),
        Sky = new(150, 190, 230),
        Ambient = new(125, 110, 100),
        SunColor = new(255, 236, 200),
        SunIntensity = 1.15f,
        SunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.85f, 0.6f)),
        Ground = "sand",
        RunOffSurface = "sand",
        FogDistance = 820,
        Haze = new(226, 214, 196),
        Clouds = 0.18f,
    };

    public static readonly TrackTheme Autumn = new()
    {
        Name = "autumn",
        Grass = new(110, 128, 52),
        GrassAlt = new(138, 126, 56),
        RunOff = new(176, 160, 120),
        Asphalt = new(66, 66, 70),
        WallA = new(185, 35, 30),
        WallB = new(235, 235, 235),
        WallTop = new(40, 40, 44),
        TyreWalls = true,
        Sky = new(200, 180, 150),
        Ambient = new(120, 105, 95),
        SunColor = new(255, 214, 160),
        SunIntensity = 0.95f,
        SunDirection = Vector3.Normalize(new Vector3(0.7f, -0.65f, -0.3f)),
        Ground = "leaves",
        RunOffSurface = "gravel",
        FogDistance = 430,
        Haze = new(214, 200, 180),
        Clouds = 0.62f,
    };

    public static readonly TrackTheme Harbour = new()
    {
        Name = "night",
        Grass = new(40, 48, 50),
        GrassAlt = new(52, 58, 60),
        RunOff = new(70, 72, 76),
        Asphalt = new(48, 50, 56),
        Line = new(225, 225, 210),
        KerbB = new(230, 200, 40),
        KerbA = new(30, 30, 34),
        WallA = new(200, 200, 196),
        WallB = new(230, 190, 40),
        WallTop = new(170, 170, 166),
        Fence = true,
        Sky = new(14, 20, 42),
        Ambient = new(74, 80, 112),
        SunColor = new(170, 190, 255),
        SunIntensity = 0.55f,
        SunDirection = Vector3.Normalize(new Vector3(0.2f, -1f, -0.45f)),
        Night = true,
        Ground = "concrete",
        RunOffSurface = "concrete",
        FogDistance = 380,
        Haze = new(30, 38, 64),
        Clouds = 0.3f,
    };

    /// <summary>The theme of a name ("meadow", "desert", "autumn", "night"/"harbour"); anything else gets the meadow.</summary>
    public static TrackTheme For(string? name) => (name ?? "").Trim().ToLowerInvariant() switch
    {
        "desert" or "canyon" => Desert,
        "autumn" or "park" => Autumn,
        "night" or "harbour" or "harbor" => Harbour,
        _ => Meadow,
    };
}
