/*
 * Fires fast bodies at the walls of each track and checks after every frame that they are still
 * inside. Shots lists each scene twice, once for a circle and once for a box collider. A case
 * fires one probe at a time and destroys it before the next, so probes don't collide with each
 * other.
 */
using System.Numerics;
using Redline.Game.Tracks;
using Redline.Platform.Physics;
using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

public class WallPhysicsTests
{
    public static TheoryData<string, bool> Shots()
    {
        var data = new TheoryData<string, bool>();
        foreach (var scene in Redline.Game.State.SceneNames.Tracks)
        {
            data.Add(scene, false);
            data.Add(scene, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_car_fired_at_the_walls_never_leaves_the_track(string scene, bool boxShaped)
    {
        var (runtime, track) = BuildFresh(Get(scene).Data);
        var c = track.Centre;
        // The body's centre stays inside the walls by at least its half-width.
        var limit = track.WallClearance - 0.9f;
        // Shots from points spread over the lap (corners included), straight at each wall and at a glancing angle.
        float[] angles = [90, -90, 35, -35, 150, -150];
        var shots = 0;
        for (var k = 0; k < 8; k++)
        {
            // The half step puts the shots in the middle of eight equal parts, from 1/16 to 15/16
            // of the lap, so none starts on the seam where distance wraps.
            var s = (k + 0.5f) * c.Length / 8;
            foreach (var angle in angles)
            {
                var (start, yaw) = track.PoseAt(s);
                var probe = runtime.Scenes.Current!.Create("probe");
                probe.Transform.Position = start;
                probe.Transform.Yaw = yaw + (angle * MathF.PI / 180);
                probe.AddCollider(boxShaped ? Collider.Box(1.9f, 4.4f) : Collider.Circle(1.1f));
                var body = probe.AddBody(new RigidBody { Mass = 1200 });
                var heading = yaw + (angle * MathF.PI / 180);
                // The ground vector is (x, z) and yaw 0 points along +z, hence sine first. At 80
                // m/s the body moves 1.33 m per frame, which is far enough to skip a thin wall if
                // only end positions were tested.
                body.Velocity = new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * 80;
                for (var frame = 0; frame < 90; frame++)
                {
                    runtime.Frame(1f / 60f);
                    var p = Flat(probe.Transform.Position);
                    var (at, off, _) = c.Project(p);
                    // The half-width is sampled where the body is now, not where the shot began.
                    var room = c.Sample(at).HalfWidth + limit;
                    Assert.True(MathF.Abs(off) <= room, $"{scene}: shot {k}/{angle}° left the track at {p} ({off:0.0} m off centre, frame {frame})");
                }
                probe.Destroy();
                runtime.Frame(1f / 60f);
                shots++;
            }
        }
        Assert.Equal(8 * angles.Length, shots);
    }
}
