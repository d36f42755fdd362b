/*
 * Names the gamepad buttons; each one's position is its number in stored bindings, so reordering
 * changes what saved settings mean.
 */
namespace Redline.Platform.Input;

public enum GamepadButton
{
    South,
    East,
    West,
    North,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
    LeftShoulder,
    RightShoulder,
}
