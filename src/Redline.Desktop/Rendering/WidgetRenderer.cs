/*
 * Draws the visible widgets through raylib in two passes, split at the overlay layer by each
 * widget's effective layer. Draw first takes the UI scale into a field that the helpers use to
 * turn reference units into pixels, then sends each widget to the method for its type. Buttons,
 * bars and drop-downs build their faces from the panel code, and captions go through DrawText,
 * which takes its line layouts from a shared store. The overlay pass has to come second in a
 * frame, because it draws the open lists on top and closes the frame of the text store.
 */
using System.Numerics;
using Raylib_cs;
using Redline.Platform;
using Redline.Platform.Widgets;
using Image = Redline.Platform.Widgets.Image;
using WRect = Redline.Platform.Widgets.Rect;

namespace Redline.Desktop.Rendering;

/// <summary>
/// Draws the shown widgets in order, scaled to the window: dark translucent rounded cards, a red accent,
/// soft shadows. Open drop-down lists draw last, over everything.
/// </summary>
public sealed class WidgetRenderer
{
    /// <summary>Widgets on this layer and above draw after the "UI" particles.</summary>
    public const int OverlayLayer = 50;

    private static readonly Color Ink = new(241, 250, 238, 255);
    private static readonly Color Accent = new(230, 57, 70, 255);
    private static readonly Color AccentDark = new(164, 22, 26, 255);

    private readonly FontSet _fonts;
    private readonly TextureLibrary _textures;
    private readonly TextBlocks _texts = new();
    // Buttons, bars and drop-downs draw their faces as panels: one kept panel, set for each.
    private readonly Panel _face = new() { Anchor = Anchor.Stretch };
    /// <summary>
    /// Pixels per reference unit, taken from the UI at the start of Draw. Rectangles reach the
    /// helpers already in pixels, while radii, font sizes, gaps and border widths are in reference
    /// units and are multiplied by this.
    /// </summary>
    private float _s = 1;

    /// <summary>Laid-out texts kept for the widgets drawn lately.</summary>
    public int KeptTexts => _texts.Count;

    public WidgetRenderer(FontSet fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    /// <summary>Draw the widgets below <see cref="OverlayLayer"/> (first) or the rest (second pass), then open lists.</summary>
    public void Draw(GameRuntime runtime, List<(Widget Widget, WRect Rect)> visible, bool overlayPass)
    {
        _s = runtime.Ui.Scale;
        foreach (var (w, r) in visible)
        {
            // A widget on layer 10 inside a parent on layer 60 counts as 60, so the first pass
            // skips it and the overlay pass draws it.
            if ((EffectiveLayer(w) >= OverlayLayer) != overlayPass)
            {
                continue;
            }
            var px = runtime.Ui.ScreenRect(r);
            var rect = new Rectangle(px.X, px.Y, px.Width, px.Height);
            // An opacity that isn't finite counts as 1. Clamp alone would let NaN through, and NaN
            // also passes the test below.
            var opacity = Math.Clamp(float.IsFinite(w.Opacity) ? w.Opacity : 1, 0, 1);
            if (opacity <= 0.001f || rect.Width <= 0 || rect.Height <= 0)
            {
                continue;
            }
            switch (w)
            {
                case Panel p:
                    DrawPanel(p, rect, opacity);
                    break;
                case Label l:
                    DrawText(l, l, l.Version, l.Chars, rect, l.FontSize, l.Bold, l.Align, l.Color.ToColor(opacity), l.Shadow, wrap: true);
                    break;
                case Button b:
                    DrawButton(b, rect, opacity);
                    break;
                case Image i:
                    DrawImage(i, rect, opacity);
                    break;
                case ProgressBar pb:
                    DrawProgress(pb, rect, opacity);
                    break;
                case DropDownList dd:
                    DrawDropDown(dd, rect, opacity);
                    break;
            }
        }
        if (overlayPass)
        {
            // Brings the pointer from window pixels to the units of the item rectangles. The floor
            // keeps a zero scale from dividing by zero.
            var pointer = runtime.Input.PointerPosition / MathF.Max(_s, 1e-3f);
            // This walk ignores layers, so a list whose box was drawn in the first pass still
            // opens above the overlay widgets.
            foreach (var (w, r) in visible)
            {
                if (w is DropDownList { Expanded: true } dd)
                {
                    DrawDropDownList(runtime, dd, r, pointer);
                }
            }
            // Ended once, after both passes, so texts used in either one belong to the same frame.
            _texts.EndFrame();
        }
    }

    /// <summary>A widget draws on the highest layer among itself and its widget ancestors, as the UI orders them.</summary>
    public static int EffectiveLayer(Widget w)
    {
        // Ancestors can only raise the layer: 5 under a parent on 60 gives 60, and 60 under a
        // parent on 5 stays 60. An object without a widget is passed over and the climb goes on.
        var layer = w.Layer;
        for (var o = w.Object?.Parent; o is not null; o = o.Parent)
        {
            if (o.Widget is { } pw)
            {
                layer = Math.Max(layer, pw.Layer);
            }
        }
        return layer;
    }

    /// <summary>
    /// Turns a radius in reference units into raylib's roundness, a share from 0 to 1 of half the
    /// shorter side. Radius 12 at scale 1 on a 200 by 48 rectangle gives 24 / 48 = 0.5.
    /// </summary>
    private float Radius(float reference, Rectangle r) =>
        Math.Clamp(reference * _s * 2 / MathF.Max(1, MathF.Min(r.Width, r.Height)), 0, 1);

    private void RoundedFill(Rectangle r, float radius, Color color)
    {
        if (color.A == 0)
        {
            return;
        }
        if (radius <= 0.5f)
        {
            Raylib.DrawRectangleRec(r, color);
            return;
        }
        Raylib.DrawRectangleRounded(r, Radius(radius, r), 10, color);
    }

    /// <summary>
    /// Draws a copy of the shape one unit larger on each side and four units lower. At scale 1, a
    /// 100 by 40 card at (10, 10) gets a 102 by 42 shadow at (9, 13). Call it before drawing the
    /// card, or it darkens the card itself.
    /// </summary>
    private void Shadow(Rectangle r, float radius, float opacity)
    {
        var o = 4 * _s;
        var sh = new Rectangle(r.X - (1 * _s), r.Y + o - (1 * _s), r.Width + (2 * _s), r.Height + (2 * _s));
        RoundedFill(sh, radius + 2, new Color(0, 0, 0, (int)(55 * opacity)));
    }

    private void DrawPanel(Panel p, Rectangle r, float opacity)
    {
        var top = p.Color.ToColor(opacity);
        var radius = MathF.Max(0, p.CornerRadius);
        // Stretched, square-cornered or faint panels get neither shadow nor hairline. The kept
        // face panel is stretched, so its callers draw any shadow or outline themselves.
        var framed = p.Anchor != Anchor.Stretch && radius > 0 && p.Color.A > 60;
        if (framed)
        {
            Shadow(r, radius, opacity * (p.Color.A / 255f));
        }
        if (p.GradientTo is { } g)
        {
            var bottom = g.ToColor(opacity);
            // The corner radius in pixels, at most half the shorter side, so the top and bottom
            // caps can't overlap.
            var rp = MathF.Min(radius * _s, MathF.Min(r.Width, r.Height) / 2);
            if (rp < 1)
            {
                Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height), top, bottom);
            }
            else
            {
                // The gradient rectangle has square corners, so a rounded gradient is made of
                // three bands: a cap in the top colour, a gradient middle and a cap in the bottom
                // colour. Each cap is the whole rounded shape cut by the scissor, which gives its
                // corners the same curve as a plain fill.
                Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(rp));
                RoundedFill(r, radius, top);
                Raylib.EndScissorMode();
                // The share of the height one cap takes. With a height of 48 and a radius of 12 it
                // is 0.25, so the middle band runs from the mix at 0.25 to the mix at 0.75 rather
                // than over the full range.
                var f = rp / r.Height;
                Raylib.DrawRectangleGradientV((int)r.X, (int)MathF.Ceiling(r.Y + rp), (int)MathF.Ceiling(r.Width), (int)(r.Height - (2 * rp)),
                    Colors.Mix(top, bottom, f), Colors.Mix(top, bottom, 1 - f));
                Raylib.BeginScissorMode((int)r.X, (int)(r.Y + r.Height - rp), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(rp) + 1);
                RoundedFill(r, radius, bottom);
                Raylib.EndScissorMode();
            }
        }
        else
        {
            RoundedFill(r, radius, top);
        }
        if (p.BorderWidth > 0 && p.BorderColor.A > 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, Radius(radius, r), 10, p.BorderWidth * _s, p.BorderColor.ToColor(opacity));
        }
        else if (framed)
        {
            // A hairline of light on the card's edge.
            Raylib.DrawRectangleRoundedLinesEx(r, Radius(radius, r), 10, MathF.Max(1, _s), new Color(255, 255, 255, (int)(18 * opacity)));
        }
    }

    /// <summary>
    /// Draws a text in a rectangle, centred vertically, kept laid out per <paramref name="owner"/> until the text
    /// (<paramref name="text"/> and <paramref name="version"/>), the size, the face or the width change.
    /// </summary>
    private unsafe void DrawText(object owner, object text, int version, ReadOnlySpan<char> chars, Rectangle r, float fontSize, bool bold, TextAlign align, Color color, bool shadow, bool wrap)
    {
        if (chars.IsEmpty || color.A == 0)
        {
            return;
        }
        var size = FontPixels(fontSize);
        var font = _fonts.Face(bold);
        var spacing = FontSet.Spacing(size);
        var block = _texts.Get(owner, text, version, chars, font, size, spacing, r.Width, bold, wrap);
        var lineHeight = size * 1.18f;
        // Centres the block, then the glyphs within their line. Two lines of size 20 are 47.2
        // high; in a rectangle 100 high the first starts 26.4 + 1.8 = 28.2 below the top.
        var y = r.Y + ((r.Height - (block.LineCount * lineHeight)) / 2) + ((lineHeight - size) / 2);
        for (var i = 0; i < block.LineCount; i++)
        {
            var w = block.LineWidth(i);
            var x = align switch
            {
                TextAlign.Center => r.X + ((r.Width - w) / 2),
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X,
            };
            // Glyphs are placed on whole pixels, but y keeps its fraction, so rounding doesn't add
            // up over the lines.
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // Pins the line's bytes while raylib reads them through the pointer, up to a zero
            // byte; the pointer must not be used outside this block.
            fixed (byte* line = &block.LineBytes(i))
            {
                if (shadow)
                {
                    var off = MathF.Max(1, size * 0.05f);
                    Raylib.DrawTextEx(font, (sbyte*)line, pos + new Vector2(off, off), size, spacing, new Color(0, 0, 0, (int)(color.A * 0.55f)));
                }
                Raylib.DrawTextEx(font, (sbyte*)line, pos, size, spacing, color);
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Font size in pixels, never under 4; a size that isn't finite counts as 24. Measuring and
    /// drawing both go through here, so their widths agree.
    /// </summary>
    private float FontPixels(float fontSize) => MathF.Max(4, (float.IsFinite(fontSize) ? fontSize : 24) * _s);

    /// <summary>The face of a button, bar or drop-down: the kept panel with these colours.</summary>
    private void DrawFace(Rectangle r, Rgba top, Rgba bottom, float radius, float opacity)
    {
        // All three are set on each call because the panel still holds the last face's values. It
        // is drawn before returning, so the next call is free to change it.
        _face.Color = top;
        _face.GradientTo = bottom;
        _face.CornerRadius = radius;
        DrawPanel(_face, r, opacity);
    }

    /// <summary>
    /// Picks the style's colours, adjusts them for hover or press, and only then fades them by
    /// opacity. The content follows in one of three layouts: picture alone, picture beside text, or
    /// text alone.
    /// </summary>
    private void DrawButton(Button b, Rectangle r, float opacity)
    {
        if (!b.Interactable)
        {
            opacity *= 0.45f;
        }
        var pressed = b.Pressed || b.IsHeld;
        if (pressed)
        {
            // The rectangle is a copy, so this shifts everything drawn below but not the widget's
            // own bounds.
            r.Y += 1.5f * _s;
        }
        // In reference units, hence the division by the scale. An icon button of 96 by 96 pixels
        // at scale 2 gives 24, which Radius turns into roundness 1, a full circle.
        var radius = b.Style == ButtonStyle.Icon ? MathF.Min(r.Width, r.Height) / 2 / _s : 12;
        Color top;
        Color bottom;
        var border = new Color(0, 0, 0, 0);
        switch (b.Style)
        {
            case ButtonStyle.Primary:
                top = Colors.Lighten(Accent, 0.08f);
                bottom = AccentDark;
                break;
            case ButtonStyle.Danger:
                top = new Color(196, 42, 42, 255);
                bottom = new Color(120, 16, 20, 255);
                break;
            case ButtonStyle.Secondary:
                top = new Color(44, 52, 76, 235);
                bottom = new Color(28, 34, 52, 235);
                border = new Color(255, 255, 255, 40);
                break;
            case ButtonStyle.Icon:
                top = new Color(36, 44, 66, 225);
                bottom = new Color(22, 28, 44, 225);
                border = new Color(255, 255, 255, 36);
                break;
            // Fully transparent, so with no hover or press the face is skipped further down.
            default:
                top = new Color(255, 255, 255, 0);
                bottom = top;
                break;
        }
        // A press wins over hover. Ghost buttons have no colour to lighten or darken, so they get
        // a thin white or black veil instead.
        if (b.Interactable && b.Hovered && !pressed)
        {
            top = b.Style == ButtonStyle.Ghost ? new Color(255, 255, 255, 26) : Colors.Lighten(top, 0.12f);
            bottom = b.Style == ButtonStyle.Ghost ? top : Colors.Lighten(bottom, 0.12f);
        }
        else if (pressed)
        {
            top = b.Style == ButtonStyle.Ghost ? new Color(0, 0, 0, 40) : Colors.Darken(top, 0.15f);
            bottom = b.Style == ButtonStyle.Ghost ? top : Colors.Darken(bottom, 0.15f);
        }
        top = Colors.Fade(top, opacity);
        bottom = Colors.Fade(bottom, opacity);
        if (b.Style != ButtonStyle.Ghost && !pressed)
        {
            Shadow(r, radius, opacity);
        }
        if (top.A > 0 || bottom.A > 0)
        {
            // Opacity is already in the alpha of both colours, so 1 is passed; passing it again
            // would fade the face twice.
            DrawFace(r, new Rgba(top.R, top.G, top.B, top.A), new Rgba(bottom.R, bottom.G, bottom.B, bottom.A), radius, 1);
        }
        if (border.A > 0)
        {
            Raylib.DrawRectangleRoundedLinesEx(r, Radius(radius, r), 10, MathF.Max(1, _s), Colors.Fade(border, opacity));
        }
        if (b.Focused)
        {
            var g = 3 * _s;
            // The ring lies three units outside the button, and its radius grows by the same three
            // so the curves stay parallel.
            var ring = new Rectangle(r.X - g, r.Y - g, r.Width + (2 * g), r.Height + (2 * g));
            Raylib.DrawRectangleRoundedLinesEx(ring, Radius(radius + 3, ring), 10, 2.5f * _s, Colors.Fade(Ink, 0.9f * opacity));
        }

        var textColor = Colors.Fade(Ink, opacity);
        var hasText = !string.IsNullOrEmpty(b.Text);
        if (b.Picture is { Length: > 0 } pic)
        {
            var picture = _textures.Get(pic);
            var aspect = picture.Texture.Height > 0 ? picture.Texture.Width / (float)picture.Texture.Height : 1;
            if (!hasText)
            {
                var h = b.Style == ButtonStyle.Ghost ? r.Height : r.Height * 0.58f;
                var w = MathF.Min(h * aspect, b.Style == ButtonStyle.Ghost ? r.Width : r.Width * 0.75f);
                // The height is worked out again after the width limit, to keep the proportions.
                // On a 100 by 60 button that isn't ghost, a picture four times as wide as high is
                // cut from 139.2 to 75 wide, so it becomes 18.75 high.
                h = w / aspect;
                DrawPicture(picture, new Rectangle(r.X + ((r.Width - w) / 2), r.Y + ((r.Height - h) / 2), w, h), 0, Colors.Fade(Color.White, opacity));
                return;
            }
            var ih = r.Height * 0.52f;
            var iw = ih * aspect;
            var size = FontPixels(b.FontSize);
            // Measures the caption unwrapped before anything is placed, because picture, gap and
            // text are centred as one group.
            var tw = _texts.Get(b, b.Text, 0, b.Text, _fonts.Face(true), size, FontSet.Spacing(size), 0, true, false).MaxWidth;
            var gap = 10 * _s;
            // The cap leaves at least six units free left of the picture, however long the caption
            // is.
            var total = MathF.Min(iw + gap + tw, r.Width - (12 * _s));
            var x = r.X + ((r.Width - total) / 2);
            DrawPicture(picture, new Rectangle(x, r.Y + ((r.Height - ih) / 2), iw, ih), 0, Colors.Fade(Color.White, opacity));
            var textRect = new Rectangle(x + iw + gap, r.Y, MathF.Max(tw, r.Width - (x - r.X) - iw - gap), r.Height);
            var saved = _s;
            DrawText(b, b.Text, 0, b.Text, textRect, b.FontSize, true, TextAlign.Left, textColor, false, wrap: false);
            _s = saved;
            return;
        }
        if (hasText)
        {
            DrawText(b, b.Text, 0, b.Text, new Rectangle(r.X + (6 * _s), r.Y, r.Width - (12 * _s), r.Height), b.FontSize, true, TextAlign.Center, textColor, b.Style == ButtonStyle.Ghost, wrap: true);
        }
    }

    private void DrawImage(Image i, Rectangle r, float opacity)
    {
        if (string.IsNullOrEmpty(i.Picture))
        {
            return;
        }
        DrawPicture(_textures.Get(i.Picture), r, float.IsFinite(i.Rotation) ? i.Rotation : 0, i.Tint.ToColor(opacity));
    }

    public static void DrawPicture(Picture p, Rectangle r, float rotation, Color tint)
    {
        var t = p.Texture;
        // A negative source height makes raylib draw the texture upside down, which turns a
        // picture marked FlipY the right way for its flag.
        var src = new Rectangle(0, 0, t.Width, p.FlipY ? -t.Height : t.Height);
        // raylib places the origin point at the destination's position and rotates about it.
        // Giving the centre here and half the size as origin makes the picture turn about its
        // middle, in degrees.
        var dest = new Rectangle(r.X + (r.Width / 2), r.Y + (r.Height / 2), r.Width, r.Height);
        Raylib.DrawTexturePro(t, src, dest, new Vector2(r.Width / 2, r.Height / 2), rotation, tint);
    }

    private void DrawProgress(ProgressBar pb, Rectangle r, float opacity)
    {
        var radius = MathF.Min(r.Height / 2 / _s, 8);
        RoundedFill(r, radius, pb.Back.ToColor(opacity));
        var v = Math.Clamp(float.IsFinite(pb.Value) ? pb.Value : 0, 0, 1);
        if (v <= 0)
        {
            return;
        }
        // Never narrower than it is high, so the rounded ends keep their shape: a 200 by 20 bar at
        // 0.05 gets 20 pixels, not 10. The next line keeps a bar that is taller than wide from
        // spilling over.
        var fill = new Rectangle(r.X, r.Y, MathF.Max(r.Height, r.Width * v), r.Height);
        fill.Width = MathF.Min(fill.Width, r.Width);
        var c = pb.Fill.ToColor(opacity);
        DrawFace(fill, new Rgba(c.R, c.G, c.B, c.A), new Rgba((byte)(c.R * 0.75f), (byte)(c.G * 0.75f), (byte)(c.B * 0.75f), c.A), radius, 1);
    }

    /// <summary>
    /// Draws only the closed box with its arrow; Draw adds the open list later, above the other
    /// widgets.
    /// </summary>
    private void DrawDropDown(DropDownList dd, Rectangle r, float opacity)
    {
        Shadow(r, 10, opacity);
        DrawFace(r, new Rgba(40, 48, 70, 235), new Rgba(26, 32, 50, 235), 10, opacity);
        Raylib.DrawRectangleRoundedLinesEx(r, Radius(10, r), 10, MathF.Max(1, _s), new Color(255, 255, 255, (int)(45 * opacity)));
        // A value outside the options leaves the box without a caption. The 34 units taken off the
        // width keep room for the arrow.
        if (dd.Value >= 0 && dd.Value < dd.Options.Count)
        {
            DrawOption(dd.Options[dd.Value], new Rectangle(r.X, r.Y, r.Width - (34 * _s), r.Height), dd.FontSize, opacity);
        }
        if (dd.Focused)
        {
            var g = 3 * _s;
            var ring = new Rectangle(r.X - g, r.Y - g, r.Width + (2 * g), r.Height + (2 * g));
            Raylib.DrawRectangleRoundedLinesEx(ring, Radius(13, ring), 10, 2.5f * _s, Colors.Fade(Ink, 0.9f * opacity));
        }
        var cx = r.X + r.Width - (20 * _s);
        var cy = r.Y + (r.Height / 2);
        var k = 6 * _s;
        var col = Colors.Fade(Ink, opacity);
        // Both triangles list their corners counter-clockwise on the screen, as raylib needs; in
        // the other order they would be culled.
        if (dd.Expanded)
        {
            Raylib.DrawTriangle(new Vector2(cx - k, cy + (k / 2)), new Vector2(cx + k, cy + (k / 2)), new Vector2(cx, cy - (k / 2)), col);
        }
        else
        {
            Raylib.DrawTriangle(new Vector2(cx - k, cy - (k / 2)), new Vector2(cx, cy + (k / 2)), new Vector2(cx + k, cy - (k / 2)), col);
        }
    }

    private void DrawOption(DropDownOption o, Rectangle r, float fontSize, float opacity)
    {
        var x = r.X + (10 * _s);
        if (o.Picture is { Length: > 0 } pic)
        {
            var p = _textures.Get(pic);
            var h = r.Height * 0.62f;
            // A texture of zero height gets a square place instead of a division by zero.
            var w = p.Texture.Height > 0 ? h * p.Texture.Width / p.Texture.Height : h;
            DrawPicture(p, new Rectangle(x, r.Y + ((r.Height - h) / 2), w, h), 0, Colors.Fade(Color.White, opacity));
            x += w + (10 * _s);
        }
        DrawText(o, o.Caption, 0, o.Caption, new Rectangle(x, r.Y, r.X + r.Width - x, r.Height), fontSize, false, TextAlign.Left, Colors.Fade(Ink, opacity), false, wrap: false);
    }

    private void DrawDropDownList(GameRuntime runtime, DropDownList dd, WRect box, Vector2 pointer)
    {
        if (dd.Options.Count == 0)
        {
            return;
        }
        var first = runtime.Ui.ScreenRect(dd.ItemRect(box, 0));
        var last = runtime.Ui.ScreenRect(dd.ItemRect(box, dd.Options.Count - 1));
        // One backing from the top of the first item to the bottom of the last, with the first
        // item's left edge and width. It relies on the items being stacked downwards in one
        // column.
        var all = new Rectangle(first.X, first.Y, first.Width, last.Y + last.Height - first.Y);
        Shadow(all, 10, 1);
        RoundedFill(all, 10, new Color(20, 26, 42, 245));
        for (var k = 0; k < dd.Options.Count; k++)
        {
            var ir = dd.ItemRect(box, k);
            var px = runtime.Ui.ScreenRect(ir);
            var rr = new Rectangle(px.X, px.Y, px.Width, px.Height);
            // The chosen option keeps its red mark even under the pointer. The hover test uses the
            // unscaled item rectangle, because the pointer was brought to those units too.
            if (k == dd.Value)
            {
                RoundedFill(new Rectangle(rr.X + (3 * _s), rr.Y + (2 * _s), rr.Width - (6 * _s), rr.Height - (4 * _s)), 8, new Color(230, 57, 70, 150));
            }
            else if (ir.Contains(pointer) || (dd.Focused && k == dd.Highlighted))
            {
                RoundedFill(new Rectangle(rr.X + (3 * _s), rr.Y + (2 * _s), rr.Width - (6 * _s), rr.Height - (4 * _s)), 8, new Color(255, 255, 255, 28));
            }
            DrawOption(dd.Options[k], rr, dd.FontSize, 1);
        }
        Raylib.DrawRectangleRoundedLinesEx(all, Radius(10, all), 10, MathF.Max(1, _s), new Color(255, 255, 255, 45));
    }
}
