/*
 * Starts the game as a separate process through VirtualDisplay and checks how it ends when X is
 * absent or disappears. The first test reads the finished run's exit code and error text. The
 * second follows the error stream live, waits for the first frame, stops the server and then
 * checks the exit code, the messages and the saved files. Both expect exit code 1 and one plain
 * line about the display.
 */
using System.Diagnostics;
using Redline.Desktop.Hosting;
using Redline.Tests;
using Xunit.Abstractions;

namespace Redline.Desktop.Tests;

/// <summary>A windowed run where there is no X server, and one whose server goes away mid-run.</summary>
public sealed class NoDisplayTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly TempDir _dir = new();

    public NoDisplayTests(ITestOutputHelper output)
    {
        _out = output;
    }

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_1()
    {
        using var none = new VirtualDisplay();
        // Covers a DISPLAY that is empty and one that names a server that isn't there.
        foreach (var display in new[] { "", VirtualDisplay.DeadDisplay() })
        {
            var (code, _, err) = none.RunGameOn(display, "--data-dir", _dir.Path, "--frames", "5");
            Assert.True(code == 1, $"DISPLAY={display}: exit code {code}\n{err}");
            Assert.Equal("error " + X11Display.NoDisplayMessage, err.Trim());
        }
    }

    [Fact]
    public async Task A_display_that_goes_away_mid_run_ends_the_game_with_one_line_and_its_progress_kept()
    {
        using var own = VirtualDisplay.OwnServer();
        // Without a server of its own the test logs the reason and returns, which counts as a
        // pass.
        if (own.Display is null)
        {
            _out.WriteLine(own.SkipReason);
            return;
        }
        // So many frames that the run won't end by itself before the server stops.
        using var game = own.StartGame(null, "--data-dir", _dir.Path, "--frames", "1000000");
        var err = new System.Text.StringBuilder();
        // Keeps the waiting test from resuming inside the output handler that sets the result.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        game.ErrorDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data is null)
            {
                return;
            }
            lock (err)
            {
                err.AppendLine(e.Data);
            }
            if (e.Data.Contains("First frame after", StringComparison.Ordinal))
            {
                firstFrame.TrySetResult();
            }
        };
        game.BeginErrorReadLine();
        // Standard output is drained as well, or a full pipe could block the game.
        game.BeginOutputReadLine();
        try
        {
            var started = await Task.WhenAny(firstFrame.Task, Task.Delay(TimeSpan.FromSeconds(90)));
            Assert.True(started == firstFrame.Task, "no first frame within 90 s:\n" + err);
            own.StopServer();
            Assert.True(game.WaitForExit(30_000), "the game went on without its display:\n" + err);
            // The overload with a timeout can return before the last error lines are delivered;
            // this one waits for them.
            game.WaitForExit();
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
            }
        }
        var text = err.ToString();
        Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}\n{text}");
        Assert.Single(text.Split('\n'), l => l.Contains(X11Display.LostMessage, StringComparison.Ordinal));
        // Xlib's own message for a broken connection starts this way and mustn't appear beside the
        // game's.
        Assert.DoesNotContain("X connection to", text, StringComparison.Ordinal);
        Assert.Contains(X11Display.LostMessage, File.ReadAllText(_dir.File("redline.log")), StringComparison.Ordinal);
        Assert.True(File.Exists(_dir.File("settings.json")));
    }
}
