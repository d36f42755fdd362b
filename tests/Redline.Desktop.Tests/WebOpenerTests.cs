/*
 * Checks which addresses the desktop opener passes on and how it would launch them. A start
 * callback records each launch request and reports success, so no browser opens and the tests can
 * inspect the request itself.
 */
using System.Diagnostics;
using Redline.Desktop.Services;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Tests;

public class WebOpenerTests
{
    /// <summary>
    /// Besides other schemes, the cases cover text that reads as a command option, a space or
    /// newline inside an https address, and an empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("https://example.com/a b")]
    [InlineData("https://example.com/\n; rm -rf ~")]
    [InlineData("")]
    [InlineData("ftp://example.com")]
    public void Refuses_anything_but_http_addresses(string address)
    {
        var started = new List<ProcessStartInfo>();
        var log = new GameLog();
        // Headless is off, so an empty list means the address was refused rather than merely
        // logged.
        var opener = new DesktopWebOpener(log, headless: false, start: psi => { started.Add(psi); return true; });
        Assert.False(opener.Open(address));
        Assert.Empty(started);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void Opens_with_xdg_open_as_one_argument_without_a_shell()
    {
        var started = new List<ProcessStartInfo>();
        var opener = new DesktopWebOpener(new GameLog(), headless: false, start: psi => { started.Add(psi); return true; });
        // The & and $( ) would mean something to a shell; they must arrive unchanged within the
        // single argument.
        const string address = "https://example.com/store?id=1&x=$(whoami)";
        Assert.True(opener.Open(address));
        var psi = Assert.Single(started);
        Assert.Equal("xdg-open", psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Equal([address], psi.ArgumentList);
        Assert.Equal("", psi.Arguments);
    }

    [Fact]
    public void Headless_runs_only_log_the_address()
    {
        var started = new List<ProcessStartInfo>();
        var log = new GameLog();
        var opener = new DesktopWebOpener(log, headless: true, start: psi => { started.Add(psi); return true; });
        // Counts as opened although nothing is started, so callers see success in a headless run.
        Assert.True(opener.Open("https://example.com/rate"));
        Assert.Empty(started);
        Assert.Contains("Would open https://example.com/rate (headless)", log.Texts);
    }
}
