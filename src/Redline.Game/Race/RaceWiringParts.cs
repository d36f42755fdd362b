using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>What a lap-race scene hands to <see cref="RaceWiring.Attach"/>: the track's and the cars' objects.</summary>
public sealed class RaceWiringParts
{
    /// <summary>The six selectable player cars, car 1 … 6, each tagged "PlayerCar" and inactive; the tracker switches the chosen one on.</summary>
    public IReadOnlyList<SceneObject> PlayerCars { get; init; } = [];

    /// <summary>The five opponents, tagged "enemyCar1" … "enemyCar5" (kept for the race view; the scripts find them by tag).</summary>
    public IReadOnlyList<SceneObject> Opponents { get; init; } = [];

    /// <summary>The checkpoint triggers, tagged "checkPoints" and named "1" … "N"; each gets the checkpoint script.</summary>
    public IReadOnlyList<SceneObject> CheckPoints { get; init; } = [];

    /// <summary>The line along which the live positions measure each car's distance (the cars' racing line); none ranks by checkpoints alone.</summary>
    public Tracks.TrackPath? RacingLine { get; init; }

    /// <summary>The finish trigger; it gets the finish-line script.</summary>
    public SceneObject? FinishLine { get; init; }

    /// <summary>The gantry's lit lamps, switched on in turn by the countdown (hidden by the wiring until then).</summary>
    public SceneObject? Red { get; init; }
    public SceneObject? Yellow { get; init; }
    public SceneObject? Green { get; init; }

    /// <summary>The object switched off at the go moment; when null the race view's "GET READY" caption plays that part.</summary>
    public SceneObject? Go { get; init; }

    /// <summary>Level 1 … 4 of the track (shown on the race view).</summary>
    public int Level { get; init; } = 1;
}
