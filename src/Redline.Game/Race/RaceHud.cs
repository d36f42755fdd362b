using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>What <see cref="RaceWiring.Attach"/> created: the scripts and the race view's parts, for the scene builder and tests.</summary>
public sealed class RaceHud
{
    public required SceneObject Root { get; init; }
    public carsController_Script? Tracker { get; init; }
    public required Timer_Script Clock { get; init; }
    public FinishLineController_Script? FinishLine { get; init; }
    public required PauseController_Script Pause { get; init; }
    public Label? PositionLabel { get; init; }
    public Label? LapLabel { get; init; }
    public Label? ClockLabel { get; init; }
    public required Label CountDownLabel { get; init; }
    public SceneObject? WrongWay { get; init; }
    public required SceneObject PausePanel { get; init; }
    public required SceneObject LoadingPanel { get; init; }
}
