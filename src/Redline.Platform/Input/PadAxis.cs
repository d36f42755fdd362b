namespace Redline.Platform.Input;

/// <summary>One direction of a gamepad axis, read from 0 (at rest) to 1 (all the way).</summary>
public enum PadAxis
{
    None,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    LeftTrigger,
    RightTrigger,
}
