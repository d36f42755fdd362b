using Redline.Game.Race;
using Redline.Game.Vehicles;

namespace Redline.Game.Records;

/// <summary>
/// Drives a car with a recorded run's inputs: held like every car until the go, then step k of the run at the
/// k-th fixed step after it. When the run's inputs are used up the car rolls to a stop on the handbrake.
/// </summary>
public sealed class GhostDriver(Ghost ghost) : ICarDriver
{
    private static readonly CarInput Stop = new(0, 0, 0, true, false);

    public Ghost Ghost { get; } = ghost ?? throw new ArgumentNullException(nameof(ghost));

    /// <summary>Steps of the run driven so far.</summary>
    public int Step { get; private set; }

    public bool Ended => Step >= Ghost.Inputs.Length;

    private int _nextReset;

    public CarInput Drive(VehicleController car, float step)
    {
        if (!Timer_Script.startRace)
        {
            return CarInput.None;
        }
        // The run's resets come back at the steps they came: asked for here, before the car reads whether it is held.
        while (_nextReset < Ghost.Resets.Length && Ghost.Resets[_nextReset] <= Step)
        {
            if (Ghost.Resets[_nextReset] == Step)
            {
                car.Object.GetBehaviour<CarReset>()?.Request();
            }
            _nextReset++;
        }
        return Step < Ghost.Inputs.Length ? Ghost.Inputs[Step++] : Stop;
    }
}
