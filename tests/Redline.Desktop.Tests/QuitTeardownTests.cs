/*
 * Runs the game headless against a temporary data directory, brings the results screen up by
 * script, ends the run and then reads the saved settings. The script ends in one of three ways: a
 * quit command, no further line, or a long wait cut short by a terminate signal to a child
 * process. Each test first writes its script and calls StoredNotice only once the run is over,
 * because the result is taken from the settings file left on disk.
 */
using System.Diagnostics;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Desktop.Tests;

/// <summary>
/// However a run ends while the results are up, the results screen's teardown marks the level notice as shown, so
/// the next run does not show it again.
/// </summary>
public sealed class QuitTeardownTests : IDisposable
{
    /// <summary>
    /// The expect-key line proves the notice is still pending at 1 before the run ends, so a stored
    /// 0 must come from the ending. The last line's text is what the signal test waits for.
    /// </summary>
    private const string ResultsUp = """
        set LevelNumer 1
        set PlayerPosition 2
        load gameOverScene
        scene gameOverScene
        wait 0.2
        expect-key displayLevel2UnlockedTag 1
        log results up
        """;

    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private string Data => _dir.File("data");

    private string Script(string tail)
    {
        var path = _dir.File("script.txt");
        File.WriteAllText(path, ResultsUp + "\n" + tail + "\n");
        return path;
    }

    /// <summary>
    /// Checks the unlock first, so the 0 callers look for comes from a file that really holds this
    /// run's progress. Opened read-only, so looking changes nothing.
    /// </summary>
    private int StoredNotice()
    {
        var store = new FileSettingsStore(Path.Combine(Data, "settings.json"), new GameLog(), readOnly: true);
        Assert.Equal(1, store.GetInt("Level2Unlocked"));
        return store.GetInt("displayLevel2UnlockedTag");
    }

    [Theory]
    [InlineData("quit")]
    [InlineData("")]
    public void Quitting_on_the_results_marks_the_notice_shown(string tail)
    {
        Assert.Equal(0, Program.Main(["--headless", "--data-dir", Data, "--ads", "never", "--script", Script(tail)]));
        Assert.Equal(0, StoredNotice());
    }

    [Fact]
    public void A_terminate_signal_on_the_results_ends_the_run_as_a_quit_would()
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "redline.dll");
        Assert.True(File.Exists(dll), $"missing {dll}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var psi = new ProcessStartInfo(string.IsNullOrEmpty(host) ? "dotnet" : host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // An hour's wait keeps the child on the results screen, leaving the signal as what ends
        // it.
        foreach (var a in new[] { dll, "--headless", "--data-dir", Data, "--ads", "never", "--script", Script("wait 3600") })
        {
            psi.ArgumentList.Add(a);
        }
        using var child = Process.Start(psi) ?? throw new InvalidOperationException("the game did not start");
        var up = new ManualResetEventSlim();
        child.ErrorDataReceived += (_, e) =>
        {
            // Data is null when the stream closes, hence the null-safe test.
            if (e.Data?.Contains("results up", StringComparison.Ordinal) == true)
            {
                up.Set();
            }
        };
        // Output is read and dropped, since a full pipe would block the child.
        child.OutputDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(up.Wait(TimeSpan.FromSeconds(60)), "the results screen never came up");
            Assert.False(child.HasExited);
            using (var kill = Process.Start("kill", ["-TERM", child.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                Assert.True(kill.WaitForExit(TimeSpan.FromSeconds(10)) && kill.ExitCode == 0, "the signal could not be sent");
            }
            Assert.True(child.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not end on the signal");
        }
        finally
        {
            // A failed assertion would otherwise leave the child running through its wait.
            if (!child.HasExited)
            {
                child.Kill();
            }
        }
        Assert.Equal(0, StoredNotice());
    }
}
