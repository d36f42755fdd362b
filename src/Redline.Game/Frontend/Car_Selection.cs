using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

// Placeholder: the car selection screen is built with the front end.
public sealed class Car_Selection : Behaviour
{
    /// <summary>Class-wide: the live car selection screen.</summary>
    public static Car_Selection? instance;

    /// <summary>Number of the car on display, 1 … 6.</summary>
    public int car_in_display = 1;
}
