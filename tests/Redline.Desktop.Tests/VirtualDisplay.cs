using System.Diagnostics;

namespace Redline.Desktop.Tests;

/// <summary>
/// A display for the window tests: the one in DISPLAY, else an Xvfb this fixture starts on a free display
/// number and stops again. Null <see cref="Display"/> when neither is available (the tests then say so and pass).
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly string? Xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
    private Process? _xvfb;

    public VirtualDisplay()
        : this(ownServer: false)
    {
    }

    /// <summary>A display with an Xvfb of its own, whatever DISPLAY says (a test that stops the server mid-run).</summary>
    public static VirtualDisplay OwnServer() => new(ownServer: true);

    private VirtualDisplay(bool ownServer)
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!ownServer && !string.IsNullOrEmpty(current))
        {
            Display = current;
            return;
        }
        if (Xvfb is null)
        {
            SkipReason = "no DISPLAY and no Xvfb: window tests skipped";
            return;
        }
        for (var n = 90 + (Environment.ProcessId % 50) + (ownServer ? 50 : 0); n < 400; n++)
        {
            if (!IsFree(n))
            {
                continue;
            }
            var psi = new ProcessStartInfo(Xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            {
                psi.ArgumentList.Add(a);
            }
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            for (var i = 0; i < 100 && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"); i++)
            {
                Thread.Sleep(50);
            }
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited)
            {
                p.Kill();
            }
            p.Dispose();
        }
        SkipReason = "Xvfb couldn't be started: window tests skipped";
    }

    public string? Display { get; }
    public string SkipReason { get; } = "";

    /// <summary>A display number no X server answers at.</summary>
    public static string DeadDisplay()
    {
        var n = 900;
        while (!IsFree(n))
        {
            n++;
        }
        return $":{n}";
    }

    private static bool IsFree(int n) => !File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}");

    /// <summary>The game started on <paramref name="display"/> (this fixture's when null), its output redirected.</summary>
    public Process StartGame(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "redline.dll"));
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["DISPLAY"] = display ?? Display ?? "";
        return Process.Start(psi)!;
    }

    public (int Code, string Stdout, string Stderr) RunGame(params string[] args) => RunGameOn(null, args);

    public (int Code, string Stdout, string Stderr) RunGameOn(string? display, params string[] args)
    {
        using var p = StartGame(display, args);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game didn't exit");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Stops this fixture's own X server, as a display that goes away does.</summary>
    public void StopServer()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        StopServer();
        _xvfb?.Dispose();
        _xvfb = null;
    }
}
