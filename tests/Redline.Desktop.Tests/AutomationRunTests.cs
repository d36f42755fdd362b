/*
 * Runs the automation modes through Program.Run inside the test process and judges them by exit
 * code, captured text and the files left on disk. The tests cover a named data directory, a
 * temporary one that must be gone afterwards, and one already locked. Dispose removes the named
 * directory.
 */
using Redline.Desktop.Hosting;

namespace Redline.Desktop.Tests;

/// <summary>--monkey and --soak from the command line: a real settings file, in --data-dir or a temporary directory.</summary>
public sealed class AutomationRunTests : IDisposable
{
    /// <summary>
    /// The name is unique to each test case and nothing is created here, so a run has to make the
    /// directory itself; Dispose therefore checks that it exists.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "redline-runs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// Joins both writers, so a test finds a message whichever stream it went to and can show it
    /// all on failure.
    /// </summary>
    private static (int Code, string Output) Run(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output + error.ToString());
    }

    [Theory]
    [InlineData("--monkey", "30")]
    [InlineData("--soak", "1")]
    public void A_run_keeps_its_settings_in_the_data_directory(string run, string amount)
    {
        var (code, output) = Run(run, amount, "--seed", "3", "--data-dir", _dir);
        Assert.True(code == 0, output);
        Assert.Contains("settings in " + Path.Combine(_dir, "settings.json"), output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_dir, "settings.json")), output);
    }

    [Fact]
    public void Without_a_data_directory_a_run_uses_a_temporary_one_and_removes_it()
    {
        var (code, output) = Run("--monkey", "30", "--seed", "3");
        Assert.True(code == 0, output);
        var line = output.Split('\n').Single(l => l.StartsWith("monkey: settings in ", StringComparison.Ordinal));
        // The directory is known only from the printed settings path, so its parent is taken from
        // that line.
        var dir = Path.GetDirectoryName(line["monkey: settings in ".Length..].Trim())!;
        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "redline-monkey-"), dir, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir), "the temporary data directory was left behind");
    }

    [Fact]
    public void A_run_never_shares_a_data_directory_with_a_running_game()
    {
        Directory.CreateDirectory(_dir);
        // Held until the test ends, so the run meets a lock that is really taken.
        using var game = DataDirectoryLock.TryTake(_dir, out _);
        Assert.NotNull(game);
        var (code, output) = Run("--soak", "1", "--data-dir", _dir);
        Assert.Equal(1, code);
        Assert.Contains("soak: another copy of Redline is using", output, StringComparison.Ordinal);
        // The refusal must come before any settings are written.
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
    }
}
