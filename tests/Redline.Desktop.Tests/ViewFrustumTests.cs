using System.Numerics;
using Redline.Desktop.Rendering;
using Redline.Platform;

namespace Redline.Desktop.Tests;

public class ViewFrustumTests
{
    // A chase view: eye 2 m up at the origin looking along +z, 60° high, 16:9, 0.3 … 100 m.
    private static readonly ViewFrustum Chase = ViewFrustum.Of(new Vector3(0, 2, 0), new Vector3(0, 2, 1), Axes.Up, 60, false, 16f / 9f, 0.3f, 100);

    [Theory]
    [InlineData(-1, 0, 10, 1, 2, 12, true)] // straight ahead
    [InlineData(-1, 0, -12, 1, 2, -10, false)] // behind the eye
    [InlineData(-1, 0, 120, 1, 2, 130, false)] // past the far plane
    [InlineData(-1, 0, 95, 1, 2, 105, true)] // across the far plane
    [InlineData(-60, 0, 10, -50, 2, 12, false)] // far off to one side
    [InlineData(11, 0, 10, 18, 2, 12, true)] // at the edge of the picture, 16:9 wide
    [InlineData(-1, 30, 10, 1, 32, 12, false)] // high above the top edge
    [InlineData(-1, 0, -1, 1, 3, 1, true)] // around the eye
    [InlineData(-500, -1, -500, 500, 0, 500, true)] // the ground under everything
    public void A_perspective_view_keeps_the_boxes_it_can_see(float x0, float y0, float z0, float x1, float y1, float z1, bool shows) =>
        Assert.Equal(shows, Chase.MayShow(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));

    [Theory]
    [InlineData(-10, 0, -10, 10, 1, 10, true)]
    [InlineData(90, 0, 0, 95, 1, 10, true)] // inside the wider side of a 2:1 picture
    [InlineData(0, 0, 60, 10, 1, 70, false)] // beyond the 100 m height along z
    [InlineData(210, 0, 0, 220, 1, 10, false)]
    [InlineData(-10, 300, -10, 10, 301, 10, false)] // above the camera
    public void An_overhead_map_keeps_what_lies_in_its_square(float x0, float y0, float z0, float x1, float y1, float z1, bool shows)
    {
        // 100 m seen from 200 m above, +z at the top, a picture twice as wide as high.
        var map = ViewFrustum.Of(new Vector3(0, 200, 0), Vector3.Zero, Vector3.UnitZ, 100, true, 2f, 1, 400);
        Assert.Equal(shows, map.MayShow(new Vector3(x0, y0, z0), new Vector3(x1, y1, z1)));
    }

    [Theory]
    [InlineData(0f, 1f, 0.3f, 100f)]
    [InlineData(60f, 0f, 0.3f, 100f)]
    [InlineData(60f, 1f, 0.3f, 0.2f)]
    [InlineData(float.NaN, 1f, 0.3f, 100f)]
    [InlineData(60f, float.PositiveInfinity, 0.3f, 100f)]
    public void Unusable_view_numbers_keep_everything(float fov, float aspect, float near, float far)
    {
        var f = ViewFrustum.Of(Vector3.Zero, Vector3.UnitZ, Axes.Up, fov, false, aspect, near, far);
        Assert.False(f.IsValid);
        Assert.True(f.MayShow(new Vector3(0, 0, -50), new Vector3(1, 1, -49)));
    }

    [Fact]
    public void Placed_bounds_hold_every_corner_of_a_turned_scaled_moved_box()
    {
        var min = new Vector3(-1, 0, -2);
        var max = new Vector3(1, 1.5f, 2);
        var world = Matrix4x4.CreateScale(2) * Matrix4x4.CreateFromYawPitchRoll(0.7f, 0.2f, -0.1f) * Matrix4x4.CreateTranslation(30, 1, -40);
        var (pmin, pmax) = ViewFrustum.Place(min, max, world);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var p = Vector3.Transform(corner, world);
            Assert.True(p.X >= pmin.X - 1e-4f && p.Y >= pmin.Y - 1e-4f && p.Z >= pmin.Z - 1e-4f, $"corner {i} below {pmin}");
            Assert.True(p.X <= pmax.X + 1e-4f && p.Y <= pmax.Y + 1e-4f && p.Z <= pmax.Z + 1e-4f, $"corner {i} above {pmax}");
        }
    }
}
