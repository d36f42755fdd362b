namespace Redline.Platform.Widgets;

/// <summary>A text label. "\n" breaks lines.</summary>
public sealed class Label : Widget
{
    public string Text { get; set; } = "";
    public Rgba Color { get; set; } = Rgba.White;
    public float FontSize { get; set; } = 24;
    public TextAlign Align { get; set; } = TextAlign.Left;
    public bool Bold { get; set; }

    /// <summary>Draws a soft shadow behind the text for legibility over the 3D view.</summary>
    public bool Shadow { get; set; }
}
