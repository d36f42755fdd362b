namespace Redline.Platform.Services;

/// <summary>
/// The window the game runs in, as the options change it. Registered by the desktop host; absent when headless,
/// where the options are only kept.
/// </summary>
public interface IDisplayHost
{
    bool Fullscreen { get; }

    void SetFullscreen(bool on);

    /// <summary>The windowed size in pixels (kept for when fullscreen is left).</summary>
    void SetWindowSize(int width, int height);

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    void SetFrameCap(int fps);

    void SetVsync(bool on);
}
