namespace Redline.Platform.Widgets;

/// <summary>A rectangle that holds other widgets; an opaque one catches the pointer.</summary>
public sealed class Panel : Widget
{
    public Rgba Color { get; set; } = new(20, 24, 32, 230);
    public Rgba BorderColor { get; set; } = Rgba.Transparent;
    public float BorderWidth { get; set; }
    public float CornerRadius { get; set; } = 10;

    /// <summary>Draws a vertical gradient from <see cref="Color"/> to this colour when set.</summary>
    public Rgba? GradientTo { get; set; }

    public override bool BlocksPointer => Color.A > 0;
}
