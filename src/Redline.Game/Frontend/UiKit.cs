using System.Numerics;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Frontend;

/// <summary>
/// The one visual style of every screen: colours, type sizes and factories for panels, labels, buttons and images,
/// so a builder reads as a layout and every screen looks like the same game.
/// </summary>
public static class UiKit
{
    public static readonly Rgba Accent = Rgba.FromHex(0xE63946);
    public static readonly Rgba AccentDark = Rgba.FromHex(0xA4161A);
    public static readonly Rgba Ink = Rgba.FromHex(0xF1FAEE);
    public static readonly Rgba Muted = Rgba.FromHex(0xA8B2C1);
    public static readonly Rgba Gold = Rgba.FromHex(0xFFC93C);
    public static readonly Rgba Good = Rgba.FromHex(0x2EC4B6);
    public static readonly Rgba Night = Rgba.FromHex(0x0B132B);
    public static readonly Rgba Card = new(18, 24, 40, 225);
    public static readonly Rgba Scrim = new(5, 8, 16, 170);

    public const float Title = 56;
    public const float Heading = 34;
    public const float Body = 24;
    public const float Small = 18;

    public static SceneObject Panel(Scene scene, string name, SceneObject? parent, Anchor anchor, Vector2 pos, Vector2 size,
        Rgba? color = null, int layer = 0)
    {
        var o = scene.Create(name, "Untagged", parent);
        o.AddWidget(new Panel { Anchor = anchor, Position = pos, Size = size, Color = color ?? Card, Layer = layer });
        return o;
    }

    /// <summary>A full-window panel (backgrounds, scrims behind pop-ups, loading panels).</summary>
    public static SceneObject FullPanel(Scene scene, string name, SceneObject? parent, Rgba color, int layer = 0, Rgba? gradientTo = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        o.AddWidget(new Panel { Anchor = Anchor.Stretch, Color = color, CornerRadius = 0, Layer = layer, GradientTo = gradientTo });
        return o;
    }

    /// <summary>A container that lays its children out without drawing anything.</summary>
    public static SceneObject Group(Scene scene, string name, SceneObject? parent, Anchor anchor = Anchor.Stretch, Vector2 pos = default, Vector2? size = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        o.AddWidget(new Panel { Anchor = anchor, Position = pos, Size = size ?? new Vector2(1280, 720), Color = Rgba.Transparent });
        return o;
    }

    public static Label Label(Scene scene, string name, SceneObject? parent, string text, Anchor anchor, Vector2 pos, Vector2 size,
        float fontSize = Body, TextAlign align = TextAlign.Center, Rgba? color = null, bool bold = false)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new Label
        {
            Anchor = anchor, Position = pos, Size = size, Text = text, FontSize = fontSize, Align = align,
            Color = color ?? Ink, Bold = bold, Shadow = fontSize >= Heading,
        });
    }

    public static Button Button(Scene scene, string name, SceneObject? parent, string text, Anchor anchor, Vector2 pos, Vector2 size,
        Action onClick, string methodName, ButtonStyle style = ButtonStyle.Primary, float fontSize = Body, string? picture = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new Button
        {
            Anchor = anchor, Position = pos, Size = size, Text = text, OnClick = onClick, MethodName = methodName,
            Style = style, FontSize = fontSize, Picture = picture,
        });
    }

    public static Image Image(Scene scene, string name, SceneObject? parent, string picture, Anchor anchor, Vector2 pos, Vector2 size,
        Rgba? tint = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new Image { Anchor = anchor, Position = pos, Size = size, Picture = picture, Tint = tint ?? Rgba.White });
    }

    /// <summary>The loading panel that delayed loads show: a scrim, a spinner picture and a caption. Hidden at first.</summary>
    public static SceneObject LoadingPanel(Scene scene, string name = "LoadingPanel", string caption = "Loading…")
    {
        var p = FullPanel(scene, name, null, new Rgba(5, 8, 16, 235), layer: 50);
        Label(scene, name + "Caption", p, caption, Anchor.Center, new Vector2(0, 60), new Vector2(600, 60), Heading, bold: true);
        Image(scene, name + "Spinner", p, "icon:spinner", Anchor.Center, new Vector2(0, -30), new Vector2(90, 90), Accent);
        p.Hide();
        return p;
    }
}
