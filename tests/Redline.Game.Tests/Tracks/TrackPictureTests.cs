using static Redline.Game.Tests.Tracks.TrackFixture;

namespace Redline.Game.Tests.Tracks;

public class TrackPictureTests
{
    [Theory]
    [MemberData(nameof(Scenes), MemberType = typeof(TrackFixture))]
    public void Picture_of_every_track_is_a_png(string scene)
    {
        var png = TrackPicture.Png(Get(scene).Track);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png.Take(4));
        Assert.Equal("IEND", System.Text.Encoding.ASCII.GetString(png, png.Length - 8, 4));
        if (Environment.GetEnvironmentVariable("REDLINE_TRACK_PICTURES") is { Length: > 0 } dir)
        {
            Directory.CreateDirectory(dir);
            File.WriteAllBytes(Path.Combine(dir, scene.Replace(' ', '_') + ".png"), png);
        }
    }
}
