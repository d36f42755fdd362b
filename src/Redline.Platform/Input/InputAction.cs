namespace Redline.Platform.Input;

/// <summary>
/// What the player can ask of the game. The first eight drive and can be rebound; the rest work the screens and
/// the host and keep their keys.
/// </summary>
public enum InputAction
{
    Accelerate,
    Brake,
    SteerLeft,
    SteerRight,
    Handbrake,
    Camera,
    Pause,
    Reset,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
    MenuConfirm,
    MenuNext,

    /// <summary>The back key: closes the topmost panel, leaves a screen, pauses a race.</summary>
    Back,

    /// <summary>Erase all progress (the main menu asks first).</summary>
    Erase,
    Fullscreen,
    Screenshot,
}
