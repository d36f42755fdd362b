namespace Redline.Game;

/// <summary>Launch choices that change how scenes are built.</summary>
public sealed class GameOptions
{
    /// <summary>"carGarageScene" holds the garage instead of the car selection.</summary>
    public bool Garage { get; set; }

    /// <summary>The player's car is driven by the AI driver (demos, scripts, soak runs).</summary>
    public bool Autopilot { get; set; }

    /// <summary>
    /// The autopilot's skill as a share of the opponents' skill on the level (1 = as good as they are); null for
    /// the autopilot's own, which beats them.
    /// </summary>
    public float? AutopilotSkill { get; set; }

    /// <summary>Seed of everything random in a run (AI variation, scenery).</summary>
    public int Seed { get; set; } = 1;

    /// <summary>How the in-process ad networks fill: "always", "never" or "random" (seeded).</summary>
    public string AdsMode { get; set; } = "random";

    /// <summary>Headless runs: no window, nothing opened outside the process.</summary>
    public bool Headless { get; set; }
}
