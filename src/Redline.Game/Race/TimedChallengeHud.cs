/*
 * Carries the objects and scripts that TimedChallengeWiring.Attach created back to its caller, all
 * required so none can be left out.
 */
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>What <see cref="TimedChallengeWiring.Attach"/> created.</summary>
public sealed class TimedChallengeHud
{
    public required SceneObject Root { get; init; }
    public required SceneObject GateObject { get; init; }
    public required timerScriptLevel Gate { get; init; }
    public required Timer_Script Clock { get; init; }
    public required PauseController_Script Pause { get; init; }
    public required TimedChallengeOutcome Outcome { get; init; }
    public required Label RemainingLabel { get; init; }
    public required SceneObject CompletePanel { get; init; }
    public required SceneObject FailedPanel { get; init; }
    /// <summary>
    /// Seconds the gate's RemainingTime was set to: the fixed limit if usable, else the one from
    /// the lap time.
    /// </summary>
    public required float TimeLimit { get; init; }
}
