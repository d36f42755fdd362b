namespace Redline.Desktop;

public enum MsaaMode
{
    Auto,
    On,
    Off,
}

/// <summary>Everything the command line chose, with the defaults of a normal windowed run.</summary>
public sealed class LaunchOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultFps = 60;

    public string? DataDir { get; set; }
    public bool Garage { get; set; }
    public string AdsMode { get; set; } = "random";
    public bool Autopilot { get; set; }
    public int Seed { get; set; } = 1;
    public string? Scene { get; set; }
    public bool Headless { get; set; }
    public long? Frames { get; set; }
    public double? Seconds { get; set; }
    public string? Script { get; set; }
    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    public bool Fullscreen { get; set; }
    public MsaaMode Msaa { get; set; } = MsaaMode.Auto;
    public int Fps { get; set; } = DefaultFps;
    public string? Screenshot { get; set; }
    public double? MonkeySeconds { get; set; }

    /// <summary>Races of a soak run.</summary>
    public int? SoakRaces { get; set; }
    public string? MakeSoundsDir { get; set; }
    public string? MakeIconFile { get; set; }
    public bool Version { get; set; }

    /// <summary>A ghost file to drive again and check.</summary>
    public string? Verify { get; set; }

    /// <summary>A race replay to open in the viewer.</summary>
    public string? Replay { get; set; }
}
