namespace Redline.Platform.Widgets;

/// <summary>Where a widget sits in its parent's rectangle. <see cref="Stretch"/> fills it, with the position as margins.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
