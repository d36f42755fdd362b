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

    /// <summary>The card of a dialog: nothing behind it shows through (text beneath a see-through card reads as a ghost).</summary>
    public static readonly Rgba SolidCard = Card.WithAlpha(255);
    public static readonly Rgba Scrim = new(5, 8, 16, 170);

    /// <summary>The game's name on the title screen.</summary>
    public const float Hero = 96;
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
            Anchor = anchor,
            Position = pos,
            Size = size,
            Text = text,
            FontSize = fontSize,
            Align = align,
            Color = color ?? Ink,
            Bold = bold,
            Shadow = fontSize >= Heading,
        });
    }

    public static Button Button(Scene scene, string name, SceneObject? parent, string text, Anchor anchor, Vector2 pos, Vector2 size,
        Action onClick, string methodName, ButtonStyle style = ButtonStyle.Primary, float fontSize = Body, string? picture = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new Button
        {
            Anchor = anchor,
            Position = pos,
            Size = size,
            Text = text,
            OnClick = onClick,
            MethodName = methodName,
            Style = style,
            FontSize = fontSize,
            Picture = picture,
        });
    }

    public static Image Image(Scene scene, string name, SceneObject? parent, string picture, Anchor anchor, Vector2 pos, Vector2 size,
        Rgba? tint = null)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new Image { Anchor = anchor, Position = pos, Size = size, Picture = picture, Tint = tint ?? Rgba.White });
    }

    // Spacing shared by every screen, in reference units.
    public const float Margin = 40;
    public const float Gap = 16;
    public const float ButtonHeight = 64;
    public const float TitleBarHeight = 96;

    /// <summary>Size of the primary action (bottom right) and of the back button (top left).</summary>
    public static readonly Vector2 PrimarySize = new(300, 76);
    public static readonly Vector2 BackSize = new(150, 56);

    /// <summary>
    /// The title bar every screen carries: a back button top left and the screen's title, over a soft band.
    /// Returns the bar; the back button is its child named <paramref name="backName"/>.
    /// </summary>
    public static SceneObject TitleBar(Scene scene, string name, SceneObject? parent, string title, Action onBack, string backMethod,
        string backName = "BackButton")
    {
        var bar = scene.Create(name, "Untagged", parent);
        bar.AddWidget(new Panel
        {
            Anchor = Anchor.Top,
            Position = Vector2.Zero,
            Size = new Vector2(1280, TitleBarHeight),
            Color = Night.WithAlpha(200),
            GradientTo = Night.WithAlpha(0),
            CornerRadius = 0,
        });
        Button(scene, backName, bar, "BACK", Anchor.TopLeft, new Vector2(Margin, 20), BackSize, onBack, backMethod,
            ButtonStyle.Secondary, Body, "icon:back");
        Label(scene, name + "Title", bar, title, Anchor.Top, new Vector2(0, 18), new Vector2(760, 60), Heading, bold: true);
        return bar;
    }

    /// <summary>A rounded card with a faint border: the one panel look of every screen.</summary>
    public static SceneObject CardPanel(Scene scene, string name, SceneObject? parent, Anchor anchor, Vector2 pos, Vector2 size, int layer = 0)
    {
        var o = scene.Create(name, "Untagged", parent);
        o.AddWidget(new Panel
        {
            Anchor = anchor,
            Position = pos,
            Size = size,
            Color = Card,
            CornerRadius = 18,
            BorderColor = Ink.WithAlpha(40),
            BorderWidth = 2,
            Layer = layer,
        });
        return o;
    }

    /// <summary>A modal: a scrim over the whole window with a centred card. Hidden at first; returns the scrim.</summary>
    public static SceneObject Modal(Scene scene, string name, Vector2 cardSize, int layer, out SceneObject card)
    {
        var scrim = FullPanel(scene, name, null, Scrim, layer);
        card = CardPanel(scene, name + "Card", scrim, Anchor.Center, Vector2.Zero, cardSize, layer);
        ((Panel)card.Widget!).Color = SolidCard;
        scrim.Hide();
        return scrim;
    }

    /// <summary>One row of a stats panel: caption, a bar of <paramref name="fraction"/> and the figure.</summary>
    public static ProgressBar StatRow(Scene scene, string name, SceneObject parent, string caption, float fraction, string figure, float y)
    {
        Label(scene, name + "Caption", parent, caption, Anchor.TopLeft, new Vector2(24, y), new Vector2(150, 30), Small, TextAlign.Left, Muted);
        var o = scene.Create(name + "Bar", "Untagged", parent);
        var bar = o.AddWidget(new ProgressBar
        {
            Anchor = Anchor.TopLeft,
            Position = new Vector2(176, y + 9),
            Size = new Vector2(150, 12),
            Value = Math.Clamp(float.IsFinite(fraction) ? fraction : 0, 0, 1),
            Fill = Accent,
            Back = Ink.WithAlpha(40),
        });
        Label(scene, name + "Figure", parent, figure, Anchor.TopLeft, new Vector2(334, y), new Vector2(110, 30), Small, TextAlign.Right, Ink, bold: true);
        return bar;
    }

    /// <summary>A progress bar widget.</summary>
    public static ProgressBar Progress(Scene scene, string name, SceneObject? parent, Anchor anchor, Vector2 pos, Vector2 size)
    {
        var o = scene.Create(name, "Untagged", parent);
        return o.AddWidget(new ProgressBar { Anchor = anchor, Position = pos, Size = size, Fill = Accent, Back = Ink.WithAlpha(40) });
    }

    /// <summary>A handler that plays the scene's click first.</summary>
    public static Action Clicked(sound_script? sound, Action action) => () =>
    {
        sound?.playMusic_button();
        action();
    };

    /// <summary>
    /// Width and height of the strip at the bottom centre of the window that the advert banner may take: no shown
    /// button or text of a screen goes there, so nothing the player reads or presses is hidden under an advert.
    /// </summary>
    /// <summary>Where a widget lies on the reference screen, laid out along its chain of widget parents.</summary>
    public static Rect ScreenRect(Redline.Platform.GameRuntime runtime, Widget w)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(w);
        var chain = new List<Widget>();
        for (var o = w.Object; o is not null; o = o.Parent)
        {
            if (o.Widget is { } pw)
            {
                chain.Add(pw);
            }
        }
        var rect = runtime.Ui.Root;
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            rect = chain[i].Layout(rect);
        }
        return rect;
    }

    public static readonly Vector2 BannerStrip = new(496, 68);

    /// <summary>The keyboard and gamepad hint line in the bottom-left corner, clear of the banner strip.</summary>
    public static Label Hint(Scene scene, string name, SceneObject? parent, string text) =>
        Label(scene, name, parent, text, Anchor.BottomLeft, new Vector2(40, 8), new Vector2(Math.Min(360, (1280 - BannerStrip.X) / 2 - 40), 26),
            Small - 2, TextAlign.Left, Muted);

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
