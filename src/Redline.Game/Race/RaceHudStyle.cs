using System.Numerics;
using Redline.Game.Frontend;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Race;

/// <summary>The look of the race view: translucent read-outs over the 3D view, in the colours of the menus.</summary>
public static class RaceHudStyle
{
    public static readonly Rgba Plate = new(10, 14, 26, 170);
    public static readonly Rgba Warning = Rgba.FromHex(0xD62828, 235);
    public const float Huge = 120;
    public const float Big = 64;
    public const float Caption = 16;

    /// <summary>Layer of the race read-outs; the pause panel and the outcome panels sit above it.</summary>
    public const int HudLayer = 10;
    public const int PanelLayer = 40;

    /// <summary>A plate with a small caption over a big value; returns the value label.</summary>
    public static Label Readout(Scene scene, string name, SceneObject? parent, string caption, string value, Anchor anchor,
        Vector2 pos, Vector2 size, float valueSize = Big)
    {
        var plate = UiKit.Panel(scene, name + "Plate", parent, anchor, pos, size, Plate, HudLayer);
        UiKit.Label(scene, name + "Caption", plate, caption, Anchor.TopLeft, new Vector2(16, 8), new Vector2(size.X - 32, 20),
            Caption, TextAlign.Left, UiKit.Muted, bold: true);
        var value1 = UiKit.Label(scene, name, plate, value, Anchor.BottomLeft, new Vector2(16, 4), new Vector2(size.X - 32, size.Y - 30),
            valueSize, TextAlign.Left, UiKit.Ink, bold: true);
        value1.Shadow = true;
        return value1;
    }

    /// <summary>A modal card over a dimmed view: a title and a column of buttons. Hidden at first.</summary>
    public static SceneObject Modal(Scene scene, string name, string title, Rgba titleColor, out SceneObject card, float cardHeight = 420)
    {
        var scrim = UiKit.FullPanel(scene, name, null, UiKit.Scrim, PanelLayer);
        card = UiKit.Panel(scene, name + "Card", scrim, Anchor.Center, Vector2.Zero, new Vector2(480, cardHeight), UiKit.SolidCard, PanelLayer);
        if (card.Widget is Panel p)
        {
            p.BorderColor = UiKit.Accent;
            p.BorderWidth = 2;
        }
        UiKit.Label(scene, name + "Title", card, title, Anchor.Top, new Vector2(0, 28), new Vector2(440, 64), UiKit.Title,
            TextAlign.Center, titleColor, bold: true);
        scrim.Hide();
        return scrim;
    }

    /// <summary>The n-th button of a modal card's column.</summary>
    public static Button ModalButton(Scene scene, string name, SceneObject card, int row, string text, Action onClick, string methodName,
        ButtonStyle style = ButtonStyle.Primary) =>
        UiKit.Button(scene, name, card, text, Anchor.Top, new Vector2(0, 120 + (row * 86)), new Vector2(320, 66), onClick, methodName, style);
}
