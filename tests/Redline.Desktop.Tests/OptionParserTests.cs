using Redline.Desktop;

namespace Redline.Desktop.Tests;

public class OptionParserTests
{
    [Fact]
    public void Defaults_are_a_normal_windowed_run()
    {
        var o = OptionParser.Parse([]);
        Assert.Empty(o.Messages);
        Assert.False(o.Fatal);
        Assert.Equal((1280, 720, 60, 1, "random"), (o.Width, o.Height, o.Fps, o.Seed, o.AdsMode));
        Assert.Equal(MsaaMode.Auto, o.Msaa);
        Assert.Null(o.Scene);
        Assert.Null(o.Frames);
        Assert.False(o.Headless);
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = OptionParser.Parse([
            "--data-dir", "/tmp/x", "--garage", "--ads", "never", "--autopilot", "--seed", "-7", "--scene", "Race_Track 3",
            "--headless", "--frames", "30", "--seconds", "2.5", "--script", "s.txt", "--width", "1600", "--height=900",
            "--fullscreen", "--msaa", "off", "--fps", "144", "--screenshot", "a.png", "--make-sounds", "out",
            "--make-icon", "i.png", "--version",
        ]);
        Assert.Empty(o.Messages);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.True(o.Garage && o.Autopilot && o.Headless && o.Fullscreen);
        Assert.Equal(("never", -7, "Race_Track 3"), (o.AdsMode, o.Seed, o.Scene));
        Assert.Equal((30L, 2.5), (o.Frames!.Value, o.Seconds!.Value));
        Assert.Equal(("s.txt", "a.png", "out", "i.png"), (o.Script, o.Screenshot, o.MakeSoundsDir, o.MakeIconFile));
        Assert.True(o.Version);
        Assert.Equal((1600, 900, 144), (o.Width, o.Height, o.Fps));
        Assert.Equal(MsaaMode.Off, o.Msaa);
    }

    [Theory]
    [InlineData("--ads", "sometimes", "--ads must be always, never or random")]
    [InlineData("--msaa", "8x", "--msaa must be on, off or auto")]
    [InlineData("--fps", "0", "--fps needs a whole number from 1 to 1000")]
    [InlineData("--fps", "fast", "--fps needs a whole number")]
    [InlineData("--width", "640", "--width needs a whole number from 800")]
    [InlineData("--height", "x", "--height needs a whole number from 450")]
    [InlineData("--frames", "-3", "--frames needs a whole number from 1")]
    [InlineData("--seconds", "NaN", "--seconds needs a positive number")]
    [InlineData("--seed", "1.5", "--seed needs a whole number")]
    [InlineData("--window", "800by600", "--window needs WIDTHxHEIGHT")]
    public void Bad_values_get_a_message_and_the_default(string option, string value, string message)
    {
        var fallback = OptionParser.Parse([]);
        var o = OptionParser.Parse([option, value]);
        Assert.False(o.Fatal);
        Assert.Contains(o.Messages, m => m.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal(
            (fallback.AdsMode, fallback.Msaa, fallback.Fps, fallback.Width, fallback.Height, fallback.Frames, fallback.Seconds, fallback.Seed),
            (o.AdsMode, o.Msaa, o.Fps, o.Width, o.Height, o.Frames, o.Seconds, o.Seed));
    }

    [Fact]
    public void A_missing_value_does_not_swallow_the_next_option()
    {
        var o = OptionParser.Parse(["--scene", "--headless"]);
        Assert.True(o.Headless);
        Assert.Null(o.Scene);
        Assert.Contains("--scene needs a value", o.Messages);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("stray")]
    public void Unknown_options_are_fatal(string arg)
    {
        var o = OptionParser.Parse(["--headless", arg]);
        Assert.True(o.Fatal);
        Assert.Contains(o.Messages, m => m.Contains(arg, StringComparison.Ordinal));
    }

    [Fact]
    public void Window_size_and_monkey_are_read()
    {
        var o = OptionParser.Parse(["--window", "1920x1080", "--monkey", "30", "--seed", "9"]);
        Assert.Equal((1920, 1080, 30.0, 9), (o.Width, o.Height, o.MonkeySeconds!.Value, o.Seed));
    }
}
