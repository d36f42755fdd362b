using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Platform.Widgets;

/// <summary>
/// Base of the on-screen widgets. Laid out in reference units (1280 × 720 reference) against an anchor of the
/// parent widget's rectangle, or of the window for a widget without a widget parent.
/// </summary>
public abstract class Widget
{
    public SceneObject Object { get; private set; } = null!;
    public Anchor Anchor { get; set; } = Anchor.TopLeft;

    /// <summary>Offset of the widget's anchor corner from the parent's anchor point, in reference units.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>Higher layers draw above lower ones and win hit tests (the ad overlay sits on top).</summary>
    public int Layer { get; set; }

    /// <summary>Drawing opacity, 0 … 1.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>Holds the keyboard and gamepad focus (only buttons and drop-down lists take it).</summary>
    public bool Focused { get; internal set; }

    internal void Attach(SceneObject owner) => Object = owner;

    /// <summary>Whether a press on this widget's area stops widgets beneath it from seeing it.</summary>
    public virtual bool BlocksPointer => false;

    public Rect Layout(Rect parent)
    {
        if (Anchor == Anchor.Stretch)
        {
            return new Rect(parent.X + Position.X, parent.Y + Position.Y, parent.Width - (2 * Position.X), parent.Height - (2 * Position.Y));
        }
        var f = AnchorFraction(Anchor);
        var ap = new Vector2(parent.X + (parent.Width * f.X), parent.Y + (parent.Height * f.Y));
        var sign = new Vector2(f.X > 0.75f ? -1 : 1, f.Y > 0.75f ? -1 : 1);
        var origin = ap + (Position * sign) - (Size * f);
        return new Rect(origin.X, origin.Y, Size.X, Size.Y);
    }

    public static Vector2 AnchorFraction(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0, 0),
        Anchor.Top => new(0.5f, 0),
        Anchor.TopRight => new(1, 0),
        Anchor.Left => new(0, 0.5f),
        Anchor.Center => new(0.5f, 0.5f),
        Anchor.Right => new(1, 0.5f),
        Anchor.BottomLeft => new(0, 1),
        Anchor.Bottom => new(0.5f, 1),
        Anchor.BottomRight => new(1, 1),
        _ => new(0, 0),
    };
}
