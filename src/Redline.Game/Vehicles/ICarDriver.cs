namespace Redline.Game.Vehicles;

/// <summary>
/// The one source of a car's controls. The car asks its driver once per fixed step; swapping the driver (the
/// autopilot on or off, a ghost taking over) takes effect on the next step.
/// </summary>
public interface ICarDriver
{
    /// <summary>The input for the coming fixed step of <paramref name="step"/> seconds.</summary>
    CarInput Drive(VehicleController car, float step);
}
