using Raylib_cs;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;

namespace Redline.Desktop.Hosting;

/// <summary>What the window opens with: the command line where it chose, else the options kept from the last run.</summary>
public sealed record DisplayChoice(int Width, int Height, bool Fullscreen, int FrameCap, bool Msaa, bool MsaaAsked)
{
    public bool Vsync => FrameCap == OptionKeys.VSync;

    /// <summary>
    /// The command line's size, fullscreen, frame rate and anti-aliasing win when given (anything but the
    /// defaults); otherwise the stored options apply. The lowest picture preset opens without anti-aliasing.
    /// </summary>
    public static DisplayChoice Resolve(LaunchOptions o, ISettingsStore store, bool hardwareGuess)
    {
        var (w, h) = (o.Width, o.Height);
        if (w == LaunchOptions.DefaultWidth && h == LaunchOptions.DefaultHeight && store.HasKey(OptionKeys.WindowWidth))
        {
            (w, h) = OptionKeys.ReadWindowSize(store);
        }
        var full = o.Fullscreen || store.GetInt(OptionKeys.Fullscreen) == 1;
        var cap = o.Fps != LaunchOptions.DefaultFps ? o.Fps : OptionKeys.ReadFrameCap(store);
        var msaa = o.Msaa switch
        {
            MsaaMode.On => true,
            MsaaMode.Off => false,
            _ => hardwareGuess && OptionKeys.ReadQuality(store) != PictureQuality.Low,
        };
        return new DisplayChoice(w, h, full, cap, msaa, o.Msaa != MsaaMode.Auto);
    }
}

/// <summary>The window as the options change it: fullscreen, size, frame cap and vertical sync.</summary>
public sealed class WindowDisplay(GameLog log) : IDisplayHost
{
    public bool Fullscreen { get; private set; }

    public void SetFullscreen(bool on)
    {
        if (on == Fullscreen)
        {
            return;
        }
        Raylib.ToggleBorderlessWindowed();
        Fullscreen = on;
    }

    public void SetWindowSize(int width, int height)
    {
        var w = Math.Max(OptionParser.MinWidth, width);
        var h = Math.Max(OptionParser.MinHeight, height);
        if (Fullscreen)
        {
            // Kept for leaving fullscreen: the borderless window covers the monitor meanwhile.
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(w, h);
            Raylib.ToggleBorderlessWindowed();
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0 && (w > mw || h > mh))
        {
            log.Info($"A {w}×{h} window is bigger than the screen ({mw}×{mh}); it opens at the screen's size");
            (w, h) = (Math.Min(w, mw), Math.Min(h, mh));
        }
        Raylib.SetWindowSize(w, h);
    }

    public void SetFrameCap(int fps)
    {
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(Math.Max(0, fps));
    }

    public void SetVsync(bool on)
    {
        if (on)
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            Raylib.SetTargetFPS(0);
        }
        else
        {
            SetFrameCap(OptionKeys.DefaultFrameCap);
        }
    }

    /// <summary>Open the window's state as chosen at start-up.</summary>
    public void Apply(DisplayChoice c)
    {
        // A kept size bigger than this screen comes down to the screen's.
        SetWindowSize(c.Width, c.Height);
        if (c.Vsync)
        {
            SetVsync(true);
        }
        else
        {
            SetFrameCap(c.FrameCap);
        }
        SetFullscreen(c.Fullscreen);
    }
}
