/*
 * Renders each scene from TrackFixture to a PNG and checks the first and last bytes of the result.
 * The pictures are also meant for people: when REDLINE_TRACK_PICTURES names a folder, the same run
 * saves the map, a mesh rendering, a close view of the start and three more along the lap. Without
 * that variable nothing is written to disk.
 */
using Xunit.Abstractions;
using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

public class TrackPictureTests(ITestOutputHelper output)
{
    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Picture_of_every_track_is_a_png(string scene)
    {
        var track = Get(scene).Track;
        var png = TrackPicture.Png(track);
        output.WriteLine($"{scene}: {track.Data.DisplayName}, lap {track.LapLength:0} m, racing line {track.RacingLine.Length:0} m, {track.Checkpoints.Count} checkpoints, {track.TriangleCount} triangles");
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
        // A PNG ends with a 12-byte IEND chunk: 4 bytes of length, 4 of type, 4 of CRC. The type
        // therefore starts 8 bytes before the end.
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
        if (Environment.GetEnvironmentVariable("REDLINE_TRACK_PICTURES") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            var name = scene.Replace(' ', '_');
            File.WriteAllBytes(Path.Combine(dir, name + ".png"), png);
            File.WriteAllBytes(Path.Combine(dir, name + "-meshes.png"), TrackPicture.Render(track));
            var start = track.PoseAt(track.FinishDistance).Position;
            File.WriteAllBytes(Path.Combine(dir, name + "-start.png"), TrackPicture.Render(track, 800, new System.Numerics.Vector2(start.X, start.Z), 90));
            foreach (var at in new[] { 0.25f, 0.5f, 0.75f })
            {
                var p = track.PoseAt(track.LapLength * at).Position;
                File.WriteAllBytes(Path.Combine(dir, $"{name}-{at * 100:0}.png"), TrackPicture.Render(track, 600, new System.Numerics.Vector2(p.X, p.Z), 80));
            }
        }
    }
}
