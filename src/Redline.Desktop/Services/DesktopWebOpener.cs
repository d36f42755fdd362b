/*
 * Hands a web address to the desktop's opener and reports whether that worked. Open checks the
 * address first, then either logs it in a headless run or starts the process through a delegate
 * that a caller may replace. Expected start failures become a logged error and false.
 */
using System.ComponentModel;
using System.Diagnostics;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;

namespace Redline.Desktop.Services;

/// <summary>
/// Opens http(s) addresses in the system browser through xdg-open, passed as one argument (never through a
/// shell). Anything else is refused; in headless runs the address is only logged.
/// </summary>
public sealed class DesktopWebOpener : IWebOpener
{
    private readonly GameLog _log;
    private readonly bool _headless;
    private readonly Func<ProcessStartInfo, bool> _start;

    public DesktopWebOpener(GameLog log, bool headless, Func<ProcessStartInfo, bool>? start = null)
    {
        _log = log;
        _headless = headless;
        _start = start ?? StartProcess;
    }

    public bool Open(string address)
    {
        // Comes before the headless branch, so a headless run refuses the same addresses as a real
        // one.
        if (!WebAddress.IsSafe(address))
        {
            _log.Error($"Refused to open \"{Printable(address)}\": only http and https addresses are opened");
            return false;
        }
        if (_headless)
        {
            _log.Info($"Would open {address} (headless)");
            return true;
        }
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false, RedirectStandardOutput = false };
        psi.ArgumentList.Add(address);
        try
        {
            // True means the process started; its exit code isn't awaited.
            var ok = _start(psi);
            _log.Info(ok ? $"Opened {address}" : $"Couldn't open {address}");
            return ok;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"Couldn't open {address}: {ex.Message}");
            return false;
        }
    }

    private static bool StartProcess(ProcessStartInfo psi)
    {
        // Disposing releases only our handle; the started process runs on.
        using var p = Process.Start(psi);
        return p is not null;
    }

    private static string Printable(string? s)
    {
        if (s is null)
        {
            return "";
        }
        // Control characters such as line breaks become question marks, so a refused address stays
        // on one log line.
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length > 200 ? clean[..200] + "…" : clean;
    }
}
