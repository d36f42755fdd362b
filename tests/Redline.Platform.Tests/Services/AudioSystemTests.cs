/*
 * Checks the range of the listener volume and how long sources play. Sources are made with a
 * scene, run down as frames are stepped and are removed from the audio system when another scene
 * is loaded.
 */
using Redline.Platform.Audio;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Services;

public sealed class AudioSystemTests
{
    /// <summary>
    /// Values beyond either end, infinities included, go to the nearer end. NaN has no nearer end,
    /// so the 0.3 set beforehand stays.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(7f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.NaN, 0.3f)]
    public void The_listener_volume_stays_between_silent_and_full(float set, float expected)
    {
        var audio = new TestGame().Runtime.Audio;
        audio.ListenerVolume = 0.3f;
        audio.ListenerVolume = set;
        Assert.Equal(expected, audio.ListenerVolume);
    }

    [Fact]
    public void A_source_plays_on_creation_runs_on_unscaled_time_and_stops_with_its_scene()
    {
        AudioSource music = null!, click = null!;
        var g = TestGame.With((g, s) =>
        {
            music = s.Create("music").AddAudioSource(new AudioClip("music", 2f), loop: true, playOnCreation: true, volume: 0.8f);
            click = s.Create("click").AddAudioSource(new AudioClip("click", 0.1f), loop: false, playOnCreation: false, volume: 1f);
        });
        g.AddScene("other", _ => { });
        click.Play();
        g.Runtime.Clock.TimeScale = 0;
        // Half a second passes with game time stopped. The 0.1 second click must end, while the
        // looping music plays on; both stay listed until their scene goes.
        g.Step(30);
        Assert.True(music.IsPlaying);
        Assert.False(click.IsPlaying);
        Assert.Equal(2, g.Runtime.Audio.Sources.Count);
        g.Runtime.Scenes.Load("other");
        g.Step();
        Assert.False(music.IsPlaying);
        Assert.Empty(g.Runtime.Audio.Sources);
    }
}
