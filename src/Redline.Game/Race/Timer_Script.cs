using Redline.Platform.Scenes;

namespace Redline.Game.Race;

// Placeholder: the race clock is built with the race.
public sealed class Timer_Script : Behaviour
{
    /// <summary>Class-wide: false during a countdown, true from the go moment on.</summary>
    public static bool startRace;
}
