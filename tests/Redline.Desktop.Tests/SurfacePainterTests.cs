using Redline.Desktop.Rendering;

namespace Redline.Desktop.Tests;

public class SurfacePainterTests
{
    public static TheoryData<string> Surfaces() => [.. SurfacePainter.Names];

    private static float Luma(byte[] px, int size, int x, int y)
    {
        var i = ((y * size) + x) * 4;
        return (px[i] + px[i + 1] + px[i + 2]) / (3f * 255f);
    }

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void Every_surface_tiles_without_a_seam_is_seeded_and_averages_what_the_lift_makes_up_for(string name)
    {
        var size = SurfacePainter.SizeOf(name);
        var px = SurfacePainter.Paint(name, size);
        Assert.Equal(size * size * 4, px.Length);
        Assert.Equal(px, SurfacePainter.Paint(name, size));

        // Across the wrap (last column to first, last row to first) the picture changes no more than between
        // neighbours inside it: a seam would stand out as a much bigger step.
        float inside = 0, wrapX = 0, wrapY = 0;
        for (var i = 0; i < size; i++)
        {
            inside += MathF.Abs(Luma(px, size, size / 2, i) - Luma(px, size, (size / 2) + 1, i));
            wrapX += MathF.Abs(Luma(px, size, size - 1, i) - Luma(px, size, 0, i));
            wrapY += MathF.Abs(Luma(px, size, i, size - 1) - Luma(px, size, i, 0));
        }
        Assert.True(wrapX <= (inside * 2.5f) + 1, $"{name}: a seam across x ({wrapX:0.0} against {inside:0.0})");
        // A barrier's face spans its height once (dirt at the foot), so only it may differ top to bottom.
        Assert.True(name == "wall" || wrapY <= (inside * 2.5f) + 1, $"{name}: a seam across y ({wrapY:0.0} against {inside:0.0})");

        if (name != "clouds")
        {
            double sum = 0;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    sum += Luma(px, size, x, y);
                }
            }
            var mean = sum / (size * size);
            // The vertex colour is lifted by 1.25 to make up for a texture of about 0.8.
            Assert.True(mean * SurfacePainter.Lift is > 0.75 and < 1.1, $"{name}: averages {mean:0.00}");
        }
    }

    [Fact]
    public void Noise_repeats_at_its_period_and_stays_in_range()
    {
        for (var i = 0; i < 50; i++)
        {
            var u = i / 50f;
            var v = (i * 7 % 50) / 50f;
            var n = SurfacePainter.Fbm(u, v, 4, 3, 9);
            Assert.InRange(n, 0, 1);
            Assert.Equal(n, SurfacePainter.Fbm(u + 1, v - 1, 4, 3, 9), 3);
        }
    }
}

public class CarPaintTests
{
    [Theory]
    [InlineData("RL HA 01", "RL HA 01")]
    [InlineData("  rl-gt 7  ", "RL-GT 7")]
    [InlineData("{0}\n\u0007<script>", "0SCRIPT")]
    [InlineData("ABCDEFGHIJKLMNOP", "ABCDEFGHI")]
    public void Plate_and_number_text_keeps_only_what_a_plate_can_show(string raw, string shown) =>
        Assert.Equal(shown, CarPaint.Clean(raw));
}
