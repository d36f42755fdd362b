/*
 * Draws a built track into a PNG in memory, in two ways. Png paints square dots and lines in a
 * fixed order, later marks covering earlier ones, while Render fills the scene's triangles against
 * a depth buffer so that the highest surface shows. Both map world X to the right and world Z up
 * the image, and fill an array of three bytes per pixel, top row first. Encode then compresses
 * that array and wraps it in PNG chunks.
 */
using System.IO.Compression;
using System.Numerics;
using Redline.Game.Tracks;

namespace Redline.Game.Tests.Tracks;

/// <summary>
/// A top-down picture of a built track (road, walls, racing line, checkpoints, finish and grid) as PNG bytes, for
/// looking at a layout without the renderer. Set REDLINE_TRACK_PICTURES to a directory to have the tests write them.
/// </summary>
public static class TrackPicture
{
    public static byte[] Png(BuiltTrack track, int size = 900)
    {
        var (min, max) = track.Bounds;
        var extent = max - min;
        // Fits the longer side into size less a 10-pixel margin at each edge. A track of 400 by
        // 200 m at size 900 gets 2.2 pixels per metre and an image of about 900 by 460.
        var scale = (size - 20) / MathF.Max(extent.X, extent.Y);
        var w = (int)(extent.X * scale) + 20;
        var h = (int)(extent.Y * scale) + 20;
        var rgb = new byte[w * h * 3];
        for (var i = 0; i < rgb.Length; i += 3)
        {
            (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)track.Theme.Grass.R, (byte)track.Theme.Grass.G, (byte)track.Theme.Grass.B);
        }
        (int X, int Y) Px(Vector2 p) => ((int)((p.X - min.X) * scale) + 10, h - 1 - ((int)((p.Y - min.Y) * scale) + 10));
        // Fills a square of 2r + 1 pixels a side, so r = 0 is a single pixel; whatever falls
        // outside the image is dropped.
        void Dot(Vector2 p, int r, (byte, byte, byte) c)
        {
            var (x0, y0) = Px(p);
            for (var y = y0 - r; y <= y0 + r; y++)
            {
                for (var x = x0 - r; x <= x0 + r; x++)
                {
                    if (x >= 0 && y >= 0 && x < w && y < h)
                    {
                        (rgb[((y * w) + x) * 3], rgb[(((y * w) + x) * 3) + 1], rgb[(((y * w) + x) * 3) + 2]) = c;
                    }
                }
            }
        }
        void Line(Vector2 a, Vector2 b, int r, (byte, byte, byte) c)
        {
            // At least one step per pixel of length, so the line has no gaps. The added 1 also
            // keeps steps above zero when both ends coincide, which the division below relies on.
            var steps = (int)(Vector2.Distance(a, b) * scale) + 1;
            for (var k = 0; k <= steps; k++)
            {
                Dot(Vector2.Lerp(a, b, (float)k / steps), r, c);
            }
        }
        void Loop(IReadOnlyList<Vector2> pts, int r, (byte, byte, byte) c)
        {
            for (var i = 0; i < pts.Count; i++)
            {
                Line(pts[i], pts[(i + 1) % pts.Count], r, c);
            }
        }
        var c = track.Centre;
        for (var i = 0; i < c.Count; i++)
        {
            // The road goes first, or it would cover the lines that follow. Its dots reach half
            // the road's width, 15 pixels for 7 m at 2.2 pixels per metre, and never shrink below
            // 1.
            Dot(c.Points[i], Math.Max(1, (int)(c.HalfWidths[i] * scale)), (70, 72, 78));
        }
        Loop(track.LeftWall, 0, (230, 60, 50));
        Loop(track.RightWall, 0, (60, 90, 230));
        Loop(track.RacingLine.Points, 0, (250, 220, 60));
        foreach (var cp in track.Checkpoints)
        {
            CrossBar(cp.Transform, cp.Collider!.Size.X, (255, 255, 255));
        }
        CrossBar(track.FinishLine.Transform, track.FinishLine.Collider!.Size.X, (255, 40, 200));
        foreach (var (pos, _) in track.Grid)
        {
            Dot(new Vector2(pos.X, pos.Z), 2, (0, 255, 255));
        }
        return Encode(w, h, rgb);

        void CrossBar(Platform.Scenes.Transform t, float width, (byte, byte, byte) colour)
        {
            var p = new Vector2(t.Position.X, t.Position.Z);
            // Half the trigger's width to each side, so the bar shows the full reach of the
            // collider across the road.
            var r = new Vector2(t.Right.X, t.Right.Z) * (width / 2);
            Line(p - r, p + r, 1, colour);
        }
    }

    /// <summary>
    /// The track's own meshes seen straight from above (orthographic, nearest surface wins), lit by the sun: a
    /// rough look at markings, kerbs, walls and scenery. <paramref name="centre"/> and <paramref name="span"/> pick
    /// a window in metres; by default the whole track.
    /// </summary>
    public static byte[] Render(BuiltTrack track, int size = 1000, Vector2? centre = null, float? span = null)
    {
        var (min, max) = track.Bounds;
        var mid = centre ?? ((min + max) / 2);
        // The + binds tighter than ??, so the 20 m margin belongs to the default only; a given
        // span is used as it is.
        var extent = span ?? MathF.Max(max.X - min.X, max.Y - min.Y) + 20;
        var scale = size / extent;
        // The window's corner with the lowest X and Z, which lands at the bottom left of the
        // image.
        var origin = mid - new Vector2(extent / 2);
        var rgb = new byte[size * size * 3];
        var depth = new float[size * size];
        // Starts below any real height, so the first surface on a pixel is taken even if it lies
        // under zero.
        Array.Fill(depth, float.MinValue);
        var light = -track.Theme.SunDirection;
        foreach (var o in track.Root.Scene.Objects)
        {
            // Hidden models and inactive objects are left out, so start lights that are switched
            // off don't appear.
            if (o.Model is not { Visible: true } model || !o.ActiveInHierarchy)
            {
                continue;
            }
            var world = o.Transform.WorldMatrix;
            foreach (var piece in model.Pieces)
            {
                var m = piece.Mesh;
                // Row-vector order: the piece's own transform applies first, then the object's.
                var matrix = piece.Local * world;
                for (var t = 0; t < m.Indices.Length; t += 3)
                {
                    var a = Vector3.Transform(m.Positions[m.Indices[t]], matrix);
                    var b = Vector3.Transform(m.Positions[m.Indices[t + 1]], matrix);
                    var c = Vector3.Transform(m.Positions[m.Indices[t + 2]], matrix);
                    var n = Vector3.Cross(b - a, c - a);
                    // A triangle without area has no direction to shade by, and normalising its
                    // zero normal would give NaN.
                    if (n.LengthSquared() < 1e-12f)
                    {
                        continue;
                    }
                    n = Vector3.Normalize(n);
                    // The absolute value shades both windings alike. With a unit sun direction the
                    // factor runs from 0.45, edge-on to the light, to 1, facing it, so the colour
                    // bytes can't overflow.
                    var shade = 0.45f + (0.55f * MathF.Max(0, MathF.Abs(Vector3.Dot(n, light))));
                    // One flat colour per triangle, taken from its first corner.
                    var col = m.Colors[m.Indices[t]];
                    Fill(a, b, c, ((byte)(col.R * shade), (byte)(col.G * shade), (byte)(col.B * shade)));
                }
            }
        }
        return Encode(size, size, rgb);

        void Fill(Vector3 a, Vector3 b, Vector3 c, (byte R, byte G, byte B) col)
        {
            Vector2 P(Vector3 v) => new((v.X - origin.X) * scale, size - 1 - ((v.Z - origin.Y) * scale));
            var pa = P(a);
            var pb = P(b);
            var pc = P(c);
            // The box around the triangle, cut to the image. For a triangle wholly outside, the
            // start exceeds the end and the loops don't run.
            var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.X, MathF.Min(pb.X, pc.X))));
            var x1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.X, MathF.Max(pb.X, pc.X))));
            var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(pa.Y, MathF.Min(pb.Y, pc.Y))));
            var y1 = Math.Min(size - 1, (int)MathF.Ceiling(MathF.Max(pa.Y, MathF.Max(pb.Y, pc.Y))));
            // Twice the signed area in pixels. Near zero means a face seen edge-on, such as an
            // upright wall, which covers no pixels and would spoil the divisions below.
            var area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));
            if (MathF.Abs(area) < 1e-6f)
            {
                return;
            }
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    // Weights of the three corners at the pixel's centre, adding up to 1: at
                    // corner a they are 1, 0, 0. A negative one means the pixel lies outside.
                    // Dividing by the signed area cancels the winding, so both windings fill.
                    var w0 = (((pb.X - p.X) * (pc.Y - p.Y)) - ((pb.Y - p.Y) * (pc.X - p.X))) / area;
                    var w1 = (((pc.X - p.X) * (pa.Y - p.Y)) - ((pc.Y - p.Y) * (pa.X - p.X))) / area;
                    var w2 = 1 - w0 - w1;
                    if (w0 < 0 || w1 < 0 || w2 < 0)
                    {
                        continue;
                    }
                    var h = (w0 * a.Y) + (w1 * b.Y) + (w2 * c.Y);
                    var k = (y * size) + x;
                    // Strictly higher, so at equal heights the surface drawn first stays.
                    if (h > depth[k])
                    {
                        depth[k] = h;
                        (rgb[k * 3], rgb[(k * 3) + 1], rgb[(k * 3) + 2]) = col;
                    }
                }
            }
        }
    }

    private static byte[] Encode(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // This block has to end before raw is read, because closing z writes out the remaining
        // compressed data and its checksum.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < h; y++)
            {
                // PNG expects a filter byte before each row; 0 means the row is stored unfiltered.
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        }
        using var png = new MemoryStream();
        // The PNG signature, which has to come before the first chunk.
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // Eight bits per channel and, below, colour type 2 for RGB without alpha. The last three
        // bytes stay 0: standard compression and filtering, no interlacing.
        header[8] = 8;
        header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes one chunk as length, type, data and checksum. The length counts the data alone, while
    /// the checksum covers type and data, so the empty IEND has length 0 and still a checksum over
    /// its four letters.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(body);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
        s.Write(crc);
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked out bit by bit from the low end without a table. Starting
    /// from all ones and inverting at the end are part of the definition; leaving out either gives
    /// a checksum that readers reject.
    /// </summary>
    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }
        return ~crc;
    }
}
