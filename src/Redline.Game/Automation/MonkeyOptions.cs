namespace Redline.Game.Automation;

/// <summary>How a monkey run behaves and what it lets pass.</summary>
public sealed class MonkeyOptions
{
    /// <summary>
    /// Error-level lines the game means to write in a headless run; a '*' stands for any text. Extend this list
    /// when a screen gains a deliberate error line, never to hide a fault.
    /// </summary>
    public static IReadOnlyList<string> DefaultExpectedErrors { get; } =
    [
        // The rewarded video reported a failed show: the ad mediation's own error line.
        "The ad failed to be shown.",

        // The in-process ad networks fail loads on purpose in the "random" fill mode.
        "Interstitial ad failed to load with error: *",
        "Banner failed to load with error: *",

        // A headless app may run without an ad network installed.
        "Ads: no * is installed; its adverts are skipped",

        // Headless runs open nothing outside the process, so store pages report that they weren't opened.
        "The * page couldn't be opened",
        "Promoted game: couldn't open *",

        // Sharing puts the text on the clipboard, and a headless run has none.
        "Share: no clipboard on this system; nothing shared",
    ];

    /// <summary>Error lines that don't fail the run (patterns, see <see cref="DefaultExpectedErrors"/>).</summary>
    public List<string> ExpectedErrors { get; set; } = [.. DefaultExpectedErrors];

    /// <summary>
    /// Off for runs on a damaged store, where screens explain each fallback with an error line: then only
    /// exceptions, broken progress and dead ends fail the run.
    /// </summary>
    public bool FailOnUnexpectedErrorLines { get; set; } = true;

    /// <summary>The AI drives the player's car so races finish; null turns it on for odd seeds and off for even ones.</summary>
    public bool? Autopilot { get; set; }

    /// <summary>"carGarageScene" holds the garage instead of the car selection; null leaves the app's choice.</summary>
    public bool? Garage { get; set; }

    /// <summary>Game seconds away from the main menu after which the run starts looking for the way back.</summary>
    public double MenuReturnLimitSeconds { get; set; } = 240;

    /// <summary>Game seconds the way back may take before the scene counts as a dead end.</summary>
    public double EscapeLimitSeconds { get; set; } = 120;

    /// <summary>Parts of button object or method names that lead back (matched without regard to case).</summary>
    public List<string> BackButtonWords { get; set; } = ["back", "menu", "home", "close", "exit", "ok", "resume", "skip", "cancel", "continue", "no"];

    /// <summary>The ad overlay's buttons, pressed now and then whenever they are shown.</summary>
    public List<string> AdOverlayButtons { get; set; } = ["adClose", "adSkip"];

    /// <summary>How many recent actions the result keeps and a failure prints.</summary>
    public int ActionHistory { get; set; } = 30;

    /// <summary>
    /// Share of the run after which every level and car is opened, so the later tracks and cars are driven too;
    /// null leaves progress to the game. After a Delete reset past that point they are opened again a little later.
    /// </summary>
    public double? OpenEverythingAt { get; set; } = 0.25;

    /// <summary>Game seconds after a Delete reset (past <see cref="OpenEverythingAt"/>) before everything is opened again.</summary>
    public double ReopenAfterResetSeconds { get; set; } = 30;

    /// <summary>Chance that a button press picks from the topmost layer only (the rest picks any shown button).</summary>
    public double TopLayerChance { get; set; } = 0.8;
}
