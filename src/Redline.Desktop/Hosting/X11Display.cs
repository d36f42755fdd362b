using System.Runtime.InteropServices;

namespace Redline.Desktop.Hosting;

/// <summary>
/// The window library draws through the X server named in DISPLAY and crashes when there is none. The game asks
/// the server itself before opening a window, and when the server goes away mid-run it ends the run tidily:
/// progress stored, one line said, exit code 1.
/// </summary>
public static class X11Display
{
    public const string NoDisplayMessage = "no display found; run with --headless or under xvfb-run";
    public const string LostMessage = "The display went away; progress is saved and the game stops";

    private const string LibX11 = "libX11.so.6";

    // Kept alive for as long as the library may call it.
    private static IoErrorHandler? _handler;
    private static Action? _onLost;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int IoErrorHandler(IntPtr display);

    /// <summary>Whether an X server answers at DISPLAY (a connection is made and closed again).</summary>
    public static bool Available()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return false;
        }
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return false;
            }
            _ = XCloseDisplay(display);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without the X library the window can't open either.
            return false;
        }
    }

    /// <summary>
    /// From now on a lost X connection runs <paramref name="onLost"/> (which stores what must be kept and says so)
    /// instead of the library's own message; the library then ends the process with exit code 1.
    /// </summary>
    public static void OnConnectionLost(Action onLost)
    {
        ArgumentNullException.ThrowIfNull(onLost);
        _onLost = onLost;
        if (_handler is not null)
        {
            return;
        }
        _handler = ConnectionLost;
        try
        {
            _ = XSetIOErrorHandler(Marshal.GetFunctionPointerForDelegate(_handler));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _handler = null;
        }
    }

    private static int ConnectionLost(IntPtr display)
    {
        try
        {
            _onLost?.Invoke();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Nothing may cross back into the X library; the exit follows all the same.
        }
        return 0;
    }

    [DllImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(LibX11)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static extern IntPtr XSetIOErrorHandler(IntPtr handler);
}
