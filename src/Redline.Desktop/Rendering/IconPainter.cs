/*
 * Paints one named icon at a time from raylib shapes, in fixed coordinates on a 128-pixel square
 * whose top left is the current origin. Paint picks the shapes by name, and the private helpers
 * draw those that are shared or more involved. Holes are made by Cut, which erases what is already
 * there, so each cut must follow the fill it pierces. Angles are in degrees, from the right and
 * clockwise on screen, because y grows downwards. Compass and needle carry colours of their own;
 * the other icons are white, some of it translucent.
 */
using System.Numerics;
using Raylib_cs;

namespace Redline.Desktop.Rendering;

/// <summary>The game's icons, drawn white on a 128 × 128 canvas so a tint colours them.</summary>
public static class IconPainter
{
    public const int Size = 128;

    /// <summary>
    /// Knows looks only here, while Paint has its own switch, so a new icon needs an entry in both.
    /// The match is exact and case-sensitive.
    /// </summary>
    public static readonly string[] Names =
    [
        "lock", "unlock", "sound-on", "sound-off", "pause", "play", "back", "next", "prev", "settings", "close",
        "spinner", "wheel", "gas", "brake", "left", "right", "tilt", "radar", "marker", "star", "trophy", "share",
        "store", "video", "home", "restart", "flag-chequered", "check", "blip", "blip-player", "compass", "needle",
    ];

    private static readonly Color W = Color.White;
    private static readonly Vector2 C = new(64, 64);

    public static bool Knows(string name) => Array.IndexOf(Names, name) >= 0;

    /// <summary>
    /// A name without a case draws nothing and raises no error, so callers can test it with Knows
    /// first.
    /// </summary>
    public static void Paint(string name)
    {
        switch (name)
        {
            case "lock":
                Padlock(open: false);
                break;
            case "unlock":
                Padlock(open: true);
                break;
            case "sound-on":
                Speaker();
                // Both waves span 100° centred on 0°, so they open to the right, away from the
                // speaker.
                Raylib.DrawRing(new Vector2(70, 64), 18, 26, -50, 50, 24, W);
                Raylib.DrawRing(new Vector2(70, 64), 34, 42, -50, 50, 24, W);
                break;
            case "sound-off":
                Speaker();
                Raylib.DrawLineEx(new Vector2(82, 46), new Vector2(114, 82), 9, W);
                Raylib.DrawLineEx(new Vector2(114, 46), new Vector2(82, 82), 9, W);
                break;
            case "pause":
                Raylib.DrawRectangleRounded(new Rectangle(34, 26, 22, 76), 0.4f, 6, W);
                Raylib.DrawRectangleRounded(new Rectangle(72, 26, 22, 76), 0.4f, 6, W);
                break;
            case "play":
                Raylib.DrawTriangle(new Vector2(40, 24), new Vector2(40, 104), new Vector2(104, 64), W);
                break;
            case "back":
                Arrow(left: true);
                break;
            case "next":
                Chevron(right: true);
                break;
            case "prev":
                Chevron(right: false);
                break;
            case "settings":
                Gear();
                break;
            case "close":
                Raylib.DrawLineEx(new Vector2(32, 32), new Vector2(96, 96), 14, W);
                Raylib.DrawLineEx(new Vector2(96, 32), new Vector2(32, 96), 14, W);
                break;
            case "spinner":
                for (var i = 0; i < 10; i++)
                {
                    // Ten arcs of 26° start 36° apart, leaving gaps of 10°. Opacity climbs from
                    // 0.25 on the first to 0.925 on the last, which gives a fading tail when the
                    // icon is turned.
                    var a = i * 36f;
                    Raylib.DrawRing(C, 34, 48, a, a + 26, 8, Colors.Fade(W, 0.25f + (0.075f * i)));
                }
                break;
            case "wheel":
                Raylib.DrawRing(C, 40, 54, 0, 360, 48, W);
                Raylib.DrawCircleV(C, 12, W);
                Raylib.DrawLineEx(new Vector2(14, 60), new Vector2(114, 60), 12, W);
                Raylib.DrawLineEx(C, new Vector2(64, 112), 12, W);
                break;
            case "gas":
                Raylib.DrawRectangleRounded(new Rectangle(38, 14, 52, 100), 0.3f, 8, W);
                // Five slots, at y = 30, 46, 62, 78 and 94. The lambda captures the loop's single
                // y, which works because Cut runs it at once; kept for later, all five would see
                // the final value.
                for (var y = 30; y < 104; y += 16)
                {
                    Cut(() => Raylib.DrawRectangle(48, y, 32, 5, W));
                }
                break;
            case "brake":
                Raylib.DrawRectangleRounded(new Rectangle(18, 40, 92, 56), 0.3f, 8, W);
                Cut(() => Raylib.DrawRectangle(30, 56, 68, 6, W));
                Cut(() => Raylib.DrawRectangle(30, 72, 68, 6, W));
                break;
            case "left":
                Raylib.DrawTriangle(new Vector2(100, 20), new Vector2(24, 64), new Vector2(100, 108), W);
                break;
            case "right":
                Raylib.DrawTriangle(new Vector2(28, 20), new Vector2(28, 108), new Vector2(104, 64), W);
                break;
            case "tilt":
                // DrawRectanglePro places the origin point at the rectangle's x and y, so an
                // origin of half the size turns it about the canvas centre.
                Raylib.DrawRectanglePro(new Rectangle(64, 64, 48, 84), new Vector2(24, 42), -20, W);
                // The same turn with a smaller rectangle leaves a frame 6 pixels wide at the sides
                // and 11 at the ends.
                Cut(() => Raylib.DrawRectanglePro(new Rectangle(64, 64, 36, 62), new Vector2(18, 31), -20, W));
                // The two arcs lie opposite each other, upper left and lower right, outside the
                // turned frame.
                Raylib.DrawRing(C, 52, 58, 200, 250, 16, W);
                Raylib.DrawRing(C, 52, 58, 20, 70, 16, W);
                break;
            case "radar":
                Raylib.DrawRing(C, 50, 56, 0, 360, 48, W);
                Raylib.DrawRing(C, 28, 33, 0, 360, 40, W);
                // A 60° sweep clockwise from straight up, translucent so that the inner ring shows
                // through.
                Raylib.DrawCircleSector(C, 50, -90, -30, 16, Colors.Fade(W, 0.6f));
                Raylib.DrawCircleV(C, 6, W);
                break;
            case "marker":
                Raylib.DrawCircleV(new Vector2(64, 50), 34, W);
                Raylib.DrawTriangle(new Vector2(34, 62), new Vector2(64, 118), new Vector2(94, 62), W);
                Cut(() => Raylib.DrawCircleV(new Vector2(64, 50), 13, W));
                break;
            case "star":
                Star(C, 56, 24, W);
                break;
            case "trophy":
                // With y downwards, 0 to 180 is the lower half of the disc: the bowl, whose flat
                // top is hidden by the rim drawn next.
                Raylib.DrawCircleSector(new Vector2(64, 30), 38, 0, 180, 24, W);
                Raylib.DrawRectangle(26, 16, 76, 16, W);
                Raylib.DrawRing(new Vector2(26, 40), 12, 20, 90, 270, 12, W);
                Raylib.DrawRing(new Vector2(102, 40), 12, 20, -90, 90, 12, W);
                Raylib.DrawRectangle(56, 66, 16, 24, W);
                Raylib.DrawRectangleRounded(new Rectangle(36, 90, 56, 20), 0.3f, 6, W);
                break;
            case "share":
                Raylib.DrawLineEx(new Vector2(36, 64), new Vector2(92, 32), 8, W);
                Raylib.DrawLineEx(new Vector2(36, 64), new Vector2(92, 96), 8, W);
                Raylib.DrawCircleV(new Vector2(36, 64), 16, W);
                Raylib.DrawCircleV(new Vector2(92, 32), 16, W);
                Raylib.DrawCircleV(new Vector2(92, 96), 16, W);
                break;
            case "store":
                Raylib.DrawRectangleRounded(new Rectangle(22, 44, 84, 68), 0.15f, 6, W);
                // The upper half of a ring centred on the bag's top edge, so only the handle's
                // arch stands above the bag.
                Raylib.DrawRing(new Vector2(64, 44), 16, 24, 180, 360, 20, W);
                break;
            case "video":
                Raylib.DrawRectangleRounded(new Rectangle(14, 34, 72, 60), 0.25f, 6, W);
                Raylib.DrawTriangle(new Vector2(88, 64), new Vector2(116, 84), new Vector2(116, 44), W);
                break;
            case "home":
                Raylib.DrawTriangle(new Vector2(64, 16), new Vector2(14, 62), new Vector2(114, 62), W);
                Raylib.DrawRectangle(28, 60, 72, 52, W);
                // The door ends at y = 112, the bottom of the walls, so it is open below.
                Cut(() => Raylib.DrawRectangle(54, 80, 20, 32, W));
                break;
            case "restart":
                Raylib.DrawRing(C, 34, 46, 60, 350, 40, W);
                Raylib.DrawTriangle(new Vector2(100, 20), new Vector2(80, 62), new Vector2(118, 56), W);
                break;
            case "flag-chequered":
                Raylib.DrawRectangle(20, 14, 8, 104, W);
                for (var y = 0; y < 4; y++)
                {
                    for (var x = 0; x < 5; x++)
                    {
                        // Cells alternate by the parity of x + y, starting solid at the top left.
                        // The others are a quarter opaque rather than empty, so the flag keeps its
                        // outline under a tint.
                        var col = ((x + y) % 2 == 0) ? W : Colors.Fade(W, 0.25f);
                        Raylib.DrawRectangle(28 + (x * 17), 16 + (y * 15), 17, 15, col);
                    }
                }
                break;
            case "blip":
                // An arrow pointing the way the car heads (up on the map when it drives towards +z).
                Pointer(W);
                break;
            case "blip-player":
                // The pale disc goes first so that the pointer lies on top of it.
                Raylib.DrawCircleV(C, 60, Colors.Fade(W, 0.35f));
                Pointer(W);
                break;
            case "compass":
                Raylib.DrawCircleV(C, 60, new Color(16, 20, 30, 190));
                Raylib.DrawRing(C, 54, 60, 0, 360, 48, Colors.Fade(W, 0.85f));
                for (var i = 0; i < 4; i++)
                {
                    // The origin is 56 below the mark's top edge, so each turn swings the mark
                    // round the centre, between 42 and 56 pixels out. The first, at the top, is
                    // the brightest.
                    Raylib.DrawRectanglePro(new Rectangle(64, 64, 6, 14), new Vector2(3, 56), i * 90f, Colors.Fade(W, i == 0 ? 1f : 0.6f));
                }
                break;
            case "needle":
                // Red towards the heading, pale behind; drawn in colour, the image keeps a white tint.
                Raylib.DrawTriangle(new Vector2(64, 4), new Vector2(40, 64), new Vector2(88, 64), new Color(230, 57, 70, 255));
                Raylib.DrawTriangle(new Vector2(40, 64), new Vector2(64, 124), new Vector2(88, 64), new Color(225, 230, 240, 255));
                // The hub covers the line where the red and pale halves meet.
                Raylib.DrawCircleV(C, 9, new Color(40, 44, 56, 255));
                break;
            case "check":
                Raylib.DrawLineEx(new Vector2(22, 66), new Vector2(52, 96), 16, W);
                Raylib.DrawLineEx(new Vector2(46, 96), new Vector2(108, 32), 16, W);
                // The strokes have square ends, so a disc fills the corner where they meet.
                Raylib.DrawCircleV(new Vector2(50, 94), 8, W);
                break;
        }
    }

    private static void Pointer(Color color)
    {
        // Two triangles share the edge from the tip (64, 10) to the notch (64, 88); a single
        // triangle couldn't have the notched tail.
        Raylib.DrawTriangle(new Vector2(64, 10), new Vector2(22, 114), new Vector2(64, 88), color);
        Raylib.DrawTriangle(new Vector2(64, 10), new Vector2(64, 88), new Vector2(106, 114), color);
    }

    /// <summary>Punch a hole: subtracting opaque white clears colour and alpha alike.</summary>
    private static void Cut(Action draw)
    {
        // Changing the blend mode flushes the shapes queued so far, so they are on the canvas
        // before the hole is drawn. Ending it brings back normal alpha blending for whatever
        // follows.
        Raylib.BeginBlendMode(BlendMode.SubtractColors);
        draw();
        Raylib.EndBlendMode();
    }

    private static void Padlock(bool open)
    {
        Raylib.DrawRectangleRounded(new Rectangle(26, 58, 76, 58), 0.25f, 8, W);
        // Opening moves the shackle 22 pixels right: its left leg, at x = 56 to 66, still stands
        // on the body, while its right end, from x = 106, hangs clear of the body's edge at 102.
        var c = open ? new Vector2(86, 54) : new Vector2(64, 54);
        Raylib.DrawRing(c, 20, 30, 180, 360, 24, W);
        // The arch ends at y = 54 and the body starts at 58, so short legs from 52 to 62 bridge
        // the gap. The right leg is drawn only when closed.
        Raylib.DrawRectangle((int)c.X - 30, 52, 10, 10, W);
        if (!open)
        {
            Raylib.DrawRectangle((int)c.X + 20, 52, 10, 10, W);
        }
        Cut(() => Raylib.DrawCircleV(new Vector2(64, 82), 8, W));
        Cut(() => Raylib.DrawRectangle(60, 84, 8, 18, W));
    }

    private static void Speaker()
    {
        Raylib.DrawRectangle(14, 48, 24, 32, W);
        // The cone's point lies inside the box, which ends at x = 38, so the two read as one
        // shape. It stops at x = 70, leaving the right side for waves or a cross.
        Raylib.DrawTriangle(new Vector2(30, 64), new Vector2(70, 104), new Vector2(70, 24), W);
    }

    private static void Arrow(bool left)
    {
        _ = left;
        Raylib.DrawTriangle(new Vector2(16, 64), new Vector2(60, 104), new Vector2(60, 24), W);
        // The shaft starts at x = 56, inside the head that ends at 60, so no seam shows between
        // them.
        Raylib.DrawRectangle(56, 52, 56, 24, W);
    }

    private static void Chevron(bool right)
    {
        if (right)
        {
            // The strokes run 2 pixels past the middle, to y = 66 and 62, so their square ends
            // overlap at the tip. The other branch is the mirror image about x = 64.
            Raylib.DrawLineEx(new Vector2(44, 22), new Vector2(88, 66), 16, W);
            Raylib.DrawLineEx(new Vector2(88, 62), new Vector2(44, 106), 16, W);
        }
        else
        {
            Raylib.DrawLineEx(new Vector2(84, 22), new Vector2(40, 66), 16, W);
            Raylib.DrawLineEx(new Vector2(40, 62), new Vector2(84, 106), 16, W);
        }
    }

    private static void Gear()
    {
        for (var i = 0; i < 4; i++)
        {
            // Each bar crosses the whole gear, so four bars at 45° steps make eight teeth. They
            // reach 56 from the centre and stand 18 out of the disc drawn over them.
            Raylib.DrawRectanglePro(new Rectangle(64, 64, 26, 112), new Vector2(13, 56), i * 45f, W);
        }
        Raylib.DrawCircleV(C, 38, W);
        Cut(() => Raylib.DrawCircleV(C, 15, W));
    }

    /// <summary>
    /// Draws a five-pointed star at any centre and size, with outer as the radius of the points and
    /// inner that of the notches between them.
    /// </summary>
    public static void Star(Vector2 c, float outer, float inner, Color color)
    {
        var pts = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            // Starting at -90 puts the first point straight up; even steps use outer and odd ones
            // inner. With centre (64, 64) and radii 56 and 24, point 0 is (64, 8) and point 1
            // about (78, 45).
            var a = (-90 + (i * 36)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        for (var i = 0; i < 10; i++)
        {
            // Fan from the centre; raylib wants counter-clockwise triangles on screen.
            Raylib.DrawTriangle(c, pts[(i + 1) % 10], pts[i], color);
        }
    }
}
