namespace Redline.Platform.Widgets;

public enum ButtonStyle
{
    Primary,
    Secondary,
    Danger,
    Icon,

    /// <summary>No plate: a transparent hit area over a picture.</summary>
    Ghost,
}
