/*
 * Checks the synthesized game sounds by measuring their samples, and checks that the player works
 * with no audio device. Apart from the device test, each test makes its samples afresh with
 * SoundSynth and compares numbers such as length, step size, loudness or spectrum, so nothing has
 * to be heard. Thresholds are mostly relative to the signal itself, which lets a sound be retuned
 * without rewriting its test.
 */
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
        // Several updates, because the log must hold the silent notice exactly once, not once per
        // frame.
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
        // The length must be exact: a loop that is a sample short or long would no longer match
        // its stated period.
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
            // Two separate synths, so state kept in one instance can't make the results agree.
            var a = WavFile.Encode(new SoundSynth().Make(clip.Name), SoundSynth.Rate);
            var b = WavFile.Encode(new SoundSynth().Make(clip.Name), SoundSynth.Rate);
            Assert.Equal(a, b);
            Assert.Equal("RIFF"u8.ToArray(), a[..4]);
            // The RIFF size field leaves out the eight bytes of the tag and the field itself.
            Assert.Equal(a.Length - 8, BitConverter.ToInt32(a, 4));
            // 44 header bytes, then two bytes a sample on one channel.
            var seconds = (a.Length - 44) / 2f / SoundSynth.Rate;
            Assert.InRange(seconds, clip.Length * 0.9f, clip.Length * 1.1f);
        }
    }

    [Fact]
    public void The_countdown_and_the_music_are_heard_at_about_the_same_loudness()
    {
        // As the race and the menus play them: beeps at 0.8, the "go" at 0.9, the music at 0.4.
        float Heard(string name, float volume) => SoundSynth.Loudness(new SoundSynth().Make(name)) + (20 * MathF.Log10(volume));
        // Volume becomes decibels and is added to the loudness: 0.4 is about -8 dB, 0.8 about -1.9
        // dB, 0.9 about -0.9 dB.
        var music = Heard("music", 0.4f);
        Assert.InRange(Heard("beep", 0.8f) - music, -1f, 4f);
        Assert.InRange(Heard("go", 0.9f) - music, 0f, 6f);
    }

    [Fact]
    public void The_tyre_squeal_is_noise_spread_over_a_band_not_a_tone()
    {
        var s = new SoundSynth().Make("tyres");
        // Power at single frequencies from 200 Hz to 5 kHz: no one of them holds much of the whole (a tone would).
        var powers = new List<double>();
        // 241 frequencies, 20 Hz apart.
        for (var f = 200; f <= 5000; f += 20)
        {
            double re = 0, im = 0;
            for (var i = 0; i < s.Length; i++)
            {
                // Correlating with both cosine and sine makes the squared sum independent of the
                // phase.
                var a = 2 * Math.PI * f * i / SoundSynth.Rate;
                re += s[i] * Math.Cos(a);
                im += s[i] * Math.Sin(a);
            }
            powers.Add((re * re) + (im * im));
        }
        // Power spread evenly would give each frequency about 0.4 %; a steady tone on one of them
        // would take nearly everything.
        var share = powers.Max() / powers.Sum();
        Assert.True(share < 0.2, $"the strongest frequency carries {share:P0} of the power");
    }

    [Fact]
    public void Music_notes_start_softly()
    {
        // A hard note start shows as a jump between neighbouring samples far above the music's usual step.
        var s = new SoundSynth().Make("music");
        var steps = Enumerable.Range(1, s.Length - 1).Select(i => MathF.Abs(s[i] - s[i - 1])).OrderBy(d => d).ToList();
        // The 99th percentile stands for the usual step, so a few hard jumps can't raise the
        // yardstick they are measured against.
        var typical = steps[steps.Count * 99 / 100];
        Assert.True(steps[^1] < typical * 4, $"largest step {steps[^1]:0.000} vs typical {typical:0.000}");
    }
}
