namespace Redline.Platform.Input;

/// <summary>Keys the game reads. The device's back key arrives as <see cref="Escape"/>.</summary>
public enum Key
{
    None,
    Escape,
    Delete,
    Enter,
    Space,
    Tab,
    Backspace,
    Up,
    Down,
    Left,
    Right,
    W,
    A,
    S,
    D,
    C,
    P,
    M,
    R,
    F11,
    F12,
}
