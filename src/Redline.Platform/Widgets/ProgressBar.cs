/*
 * Holds a bar's value and two colours; layout comes from Widget, and the pointer passes through
 * it.
 */
namespace Redline.Platform.Widgets;

public sealed class ProgressBar : Widget
{
    public float Value { get; set; }
    public Rgba Fill { get; set; } = new(230, 57, 70);
    public Rgba Back { get; set; } = new(255, 255, 255, 40);
}
