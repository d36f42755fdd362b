/*
 * Pins down the axis conventions of Transform and how positions follow a parent. Objects are made
 * in a small scene and fetched by name, then moved or turned directly without stepping a frame, so
 * a changed parent must show in its children at once.
 */
using System.Numerics;
using Redline.Platform;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Scenes;

public sealed class TransformTests
{
    /// <summary>
    /// Turning leaves small rounding errors, so vectors count as equal when they are less than
    /// 0.0001 apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Columns are the yaw, then x and z of forward, then x and z of right. At yaw zero forward is
    /// +Z and right is -X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, -1f, 0f)]
    [InlineData(MathF.PI / 2, 1f, 0f, 0f, 1f)]
    [InlineData(-MathF.PI / 2, -1f, 0f, 0f, -1f)]
    [InlineData(MathF.PI, 0f, -1f, 1f, 0f)]
    public void Yaw_turns_forward_from_plus_z_towards_plus_x(float yaw, float fx, float fz, float rx, float rz)
    {
        var t = TestGame.With((_, s) => s.Create("o")).Current.FindByName("o")!.Transform;
        t.Yaw = yaw;
        Near(new Vector3(fx, 0, fz), t.Forward);
        Near(new Vector3(rx, 0, rz), t.Right);
        Near(Axes.Up, t.Up);
        // Sine and cosine of the difference ignore whole turns, so a yaw of pi may read back as
        // minus pi.
        Assert.Equal(0f, MathF.Sin(t.Yaw - yaw), 4);
        Assert.Equal(1f, MathF.Cos(t.Yaw - yaw), 4);
    }

    [Fact]
    public void A_child_moves_and_turns_with_its_parent_and_keeps_its_world_place_when_re_parented()
    {
        var g = TestGame.With((_, s) =>
        {
            var car = s.Create("car");
            s.Create("seat", parent: car).Transform.LocalPosition = new Vector3(0, 1, 2);
            s.Create("cone").Transform.Position = new Vector3(5, 0, 5);
        });
        var car = g.Current.FindByName("car")!.Transform;
        var seat = g.Current.FindByName("seat")!.Transform;
        var cone = g.Current.FindByName("cone")!.Transform;

        car.Position = new Vector3(10, 0, 0);
        car.Yaw = MathF.PI / 2;
        // The quarter turn takes the seat's offset (0, 1, 2) to (2, 1, 0), and adding the car's
        // (10, 0, 0) gives (12, 1, 0).
        Near(new Vector3(12, 1, 0), seat.Position);
        Near(car.Forward, seat.Forward);

        cone.Parent = car;
        Near(new Vector3(5, 0, 5), cone.Position);
        car.Position = new Vector3(20, 0, 0);
        Near(new Vector3(15, 0, 5), cone.Position);

        cone.Parent = null;
        Near(new Vector3(15, 0, 5), cone.Position);
        Assert.DoesNotContain(cone, car.Children);
    }

    [Fact]
    public void Rotating_about_a_point_moves_along_the_circle_and_turns_alike()
    {
        var t = TestGame.With((_, s) => s.Create("o")).Current.FindByName("o")!.Transform;
        t.Position = new Vector3(1, 0, 0);
        t.RotateAround(Vector3.Zero, Axes.Up, 90);
        // A quarter turn about +Y takes +X to -Z and the forward axis +Z to +X.
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }
}
