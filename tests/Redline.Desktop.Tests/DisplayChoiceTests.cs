/*
 * Checks how DisplayChoice.Resolve settles window size, fullscreen, frame cap and anti-aliasing.
 * Each test passes launch options, a settings store and a hardware guess, then compares the whole
 * result. The expected order is command line, then stored value, then default.
 */
using Redline.Desktop;
using Redline.Desktop.Hosting;
using Redline.Game.State;
using Redline.Platform.Settings;

namespace Redline.Desktop.Tests;

public class DisplayChoiceTests
{
    /// <summary>
    /// Differs from the defaults (1280x720, windowed, 60) in each setting, and Low quality turns
    /// anti-aliasing off even under a hardware guess of true.
    /// </summary>
    private static MemorySettingsStore Stored()
    {
        var s = new MemorySettingsStore();
        s.SetInt(OptionKeys.WindowWidth, 1920);
        s.SetInt(OptionKeys.WindowHeight, 1080);
        s.SetInt(OptionKeys.Fullscreen, 1);
        s.SetInt(OptionKeys.FrameCap, OptionKeys.VSync);
        s.SetInt(OptionKeys.PictureQuality, (int)PictureQuality.Low);
        return s;
    }

    [Fact]
    public void The_options_kept_from_the_last_run_open_the_window()
    {
        var c = DisplayChoice.Resolve(new LaunchOptions(), Stored(), hardwareGuess: true);
        Assert.Equal(new DisplayChoice(1920, 1080, true, OptionKeys.VSync, false, false), c);
        Assert.True(c.Vsync);

        // A fresh store: the defaults, anti-aliasing where the machine looks able.
        Assert.Equal(new DisplayChoice(1280, 720, false, 60, true, false), DisplayChoice.Resolve(new LaunchOptions(), new MemorySettingsStore(), true));
    }

    [Fact]
    public void The_command_line_wins_where_it_chose_and_bad_stored_values_fall_back()
    {
        // Fullscreen isn't set here, so the stored 1 still shows, while Msaa On beats both stored
        // Low and a guess of false.
        var o = new LaunchOptions { Width = 1024, Height = 600, Fps = 144, Msaa = MsaaMode.On };
        Assert.Equal(new DisplayChoice(1024, 600, true, 144, true, true), DisplayChoice.Resolve(o, Stored(), hardwareGuess: false));

        var bad = new MemorySettingsStore();
        bad.SetInt(OptionKeys.WindowWidth, 99999);
        bad.SetInt(OptionKeys.WindowHeight, -3);
        bad.SetInt(OptionKeys.FrameCap, 77);
        // No such quality, so anti-aliasing follows the hardware guess, here true.
        bad.SetInt(OptionKeys.PictureQuality, 42);
        Assert.Equal(new DisplayChoice(1280, 720, false, 60, true, false), DisplayChoice.Resolve(new LaunchOptions(), bad, true));
    }
}
