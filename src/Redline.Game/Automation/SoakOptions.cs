using Redline.Game.State;

namespace Redline.Game.Automation;

/// <summary>The soak route and the limits it is held to.</summary>
public sealed class SoakOptions
{
    /// <summary>
    /// Main menu → car selection → level select → loading → race (the autopilot drives) → results → main menu.
    /// Buttons are named by object name or by the script method they call; the level step opens the race mode's
    /// track panel first where the screen has one, then takes level 1 or the track on show.
    /// </summary>
    public static IReadOnlyList<SoakStep> DefaultRoute { get; } =
    [
        new(SceneNames.MainMenu, ["Play"], SceneNames.CarGarage, 30),
        new(SceneNames.CarGarage, ["StartRace"], SceneNames.Level, 30),
        new(SceneNames.Level, ["LevelCall", "Level1|SelectButton"], SceneNames.Loading, 30),
        new(SceneNames.Loading, [], SceneNames.Test1, 30),
        new(SceneNames.Test1, [], SceneNames.GameOver, 900),
        new(SceneNames.GameOver, ["Menu"], SceneNames.MainMenu, 30),
    ];

    public List<SoakStep> Route { get; set; } = [.. DefaultRoute];

    /// <summary>
    /// Share of the races after which every level and car is opened; from then on each race takes the next level
    /// and the next car (the level step presses "Level N", the car step "next" N − 1 times). Null: level 1 and car 1
    /// throughout.
    /// </summary>
    public double? OpenEverythingAt { get; set; } = 1.0 / 3;

    /// <summary>Seed of the game (AI variation, scenery, ad fill).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Game seconds a step waits for its button to show up: a panel may open behind a delayed call.</summary>
    public double ButtonWaitSeconds { get; set; } = DelayedLoad.Seconds + 2;

    /// <summary>Game seconds spent on the main menu before each sample, so its start has run.</summary>
    public double SettleSeconds { get; set; } = 0.5;

    /// <summary>Fail instead of warn when a step falls back to loading a scene by name (for the finished game).</summary>
    public bool FailOnFallback { get; set; }

    /// <summary>Buttons of overlays (the ads) that are pressed away whenever they are shown.</summary>
    public List<string> DismissButtons { get; set; } = ["adClose", "adSkip"];

    /// <summary>Error lines that don't fail the run (patterns, see <see cref="MonkeyOptions.DefaultExpectedErrors"/>).</summary>
    public List<string> ExpectedErrors { get; set; } = [.. MonkeyOptions.DefaultExpectedErrors];

    /// <summary>Objects of each scene visit that are watched for leaks (besides the scene itself).</summary>
    public int SampledObjectsPerScene { get; set; } = 4;

    /// <summary>
    /// Growth is judged from this many races on: the median of the last quarter against the median of the second
    /// quarter (the first quarter warms caches up). Growth is allowed up to the larger of an absolute and a
    /// relative margin; managed memory after a full collection is steady, the working set is noisier.
    /// </summary>
    public int MinRacesForGrowthCheck { get; set; } = 8;
    public long ManagedGrowthBytes { get; set; } = 4L << 20;
    public double ManagedGrowthFraction { get; set; } = 0.10;
    public long WorkingSetGrowthBytes { get; set; } = 64L << 20;
    public double WorkingSetGrowthFraction { get; set; } = 0.20;

    /// <summary>Objects kept across scenes (the ad overlay) may vary by this many between the two quarters.</summary>
    public int PersistentObjectGrowth { get; set; } = 8;

    /// <summary>Print a row per race (off: only the summary and failures).</summary>
    public bool PrintEveryRace { get; set; } = true;
}
