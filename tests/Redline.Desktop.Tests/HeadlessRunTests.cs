/*
 * Runs Program.Main in-process with --headless and checks the exit code and the log it leaves. Run
 * builds the command line around a temporary directory, writing the script to a file first when a
 * case has one. xUnit makes a new instance for each case, so no case sees another's data.
 */
using Redline.Tests;
namespace Redline.Desktop.Tests;

/// <summary>The executable's entry point in headless runs: exit codes and what lands in the data directory.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private int Run(string? script, params string[] args)
    {
        // Nothing here creates the "data" subdirectory, so the game has to; the last test relies
        // on that.
        var list = new List<string> { "--headless", "--data-dir", _dir.File("data") };
        if (script is not null)
        {
            var path = _dir.File("script.txt");
            File.WriteAllText(path, script);
            list.AddRange(["--script", path]);
        }
        list.AddRange(args);
        return Program.Main([.. list]);
    }

    /// <summary>
    /// 0 is a finished run, 1 an expectation that failed, 2 a script line or option that can't be
    /// used.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { "--frames", "5" }, 0)]
    [InlineData(null, new[] { "--seconds", "0.5", "--scene", "levelScene" }, 0)]
    [InlineData("expect-scene mainMenuScene\nwait 0.2\nquit\n", new string[0], 0)]
    [InlineData("wait 0.1\nexpect-scene levelScene\n", new string[0], 1)]
    [InlineData("wait 0.1\njump\n", new string[0], 2)]
    [InlineData("wait 0.1\nload nowhere\n", new string[0], 2)]
    [InlineData("load renderTest\nscene renderTest 2\n", new string[0], 0)]
    [InlineData(null, new[] { "--frames", "2", "--unknown" }, 2)]
    public void Exit_codes(string? script, string[] args, int code)
    {
        Assert.Equal(code, Run(script, args));
    }

    [Fact]
    public void A_missing_script_file_is_a_bad_option()
    {
        // The data directory is the temporary directory itself, so the log lies at its top rather
        // than under "data".
        Assert.Equal(2, Program.Main(["--headless", "--data-dir", _dir.Path, "--script", _dir.File("none.txt")]));
        Assert.Contains("can't be read", File.ReadAllText(_dir.File("redline.log")));
    }

    [Fact]
    public void The_data_directory_is_created_and_holds_the_log()
    {
        Assert.Equal(0, Run(null, "--frames", "3"));
        var log = File.ReadAllText(Path.Combine(_dir.Path, "data", "redline.log"));
        Assert.Contains("info  Redline starting", log);
    }
}
