using Redline.Desktop.Audio;
using Redline.Game;

namespace Redline.Desktop.Tests;

public class AudioTests
{
    [Fact]
    public void Without_a_device_sources_play_silently()
    {
        var app = TinyScene.Create();
        app.Boot("first");
        var src = app.Runtime.Scenes.Current!.Create("speaker").AddAudioSource(GameSounds.Engine, loop: true, playOnCreation: true, volume: 1);
        using var player = new AudioPlayer(app.Runtime, openDevice: false);
        for (var i = 0; i < 3; i++)
        {
            app.Frame(1f / 60f);
            player.Update();
        }
        Assert.False(player.Ready);
        Assert.True(src.IsPlaying);
        Assert.Single(app.Runtime.Log.Texts, t => t.Contains("running silent", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("engine", 1f)]
    [InlineData("tyres", 1f)]
    [InlineData("music", 32f)]
    public void Loops_end_where_they_begin(string name, float seconds)
    {
        var s = new SoundSynth().Make(name);
        Assert.Equal((int)(seconds * SoundSynth.Rate), s.Length);
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // The jump from the last sample to the first is no bigger than the signal's usual step.
        var typical = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).OrderBy(d => d).ElementAt(s.Length * 99 / 100);
        Assert.True(MathF.Abs(s[0] - s[^1]) <= typical * 1.5f, $"loop seam {MathF.Abs(s[0] - s[^1])} vs typical {typical}");
    }

    [Fact]
    public void Every_game_sound_is_made_deterministically_as_a_valid_wav()
    {
        foreach (var clip in GameSounds.All)
        {
            var a = WavFile.Encode(new SoundSynth().Make(clip.Name), SoundSynth.Rate);
            var b = WavFile.Encode(new SoundSynth().Make(clip.Name), SoundSynth.Rate);
            Assert.Equal(a, b);
            Assert.Equal("RIFF"u8.ToArray(), a[..4]);
            Assert.Equal(a.Length - 8, BitConverter.ToInt32(a, 4));
            var seconds = (a.Length - 44) / 2f / SoundSynth.Rate;
            Assert.InRange(seconds, clip.Length * 0.9f, clip.Length * 1.1f);
        }
    }
}
