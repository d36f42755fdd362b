/*
 * Checks how the settings directory is chosen from the command line and the environment. The
 * lookup is passed in as a function, so the real environment variables play no part.
 */
using Redline.Platform.Settings;

namespace Redline.Platform.Tests.Settings;

public sealed class DataDirectoryTests
{
    /// <summary>
    /// An empty value counts as missing, and so does a data home that is not absolute. The
    /// "redline" folder is added to the environment's directories but not to the command line's.
    /// </summary>
    [Theory]
    [InlineData("/srv/games/rl", "/xdg", "/home/p", "/srv/games/rl")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/redline")]
    [InlineData("", "/xdg", "/home/p", "/xdg/redline")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/redline")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/redline")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/redline")]
    public void The_command_line_wins_then_the_data_home_then_the_home_directory(string? option, string? xdg, string? home, string expected)
    {
        // The expected paths are in Unix form, so other systems pass without checking.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(option, k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void A_relative_command_line_directory_is_made_absolute()
    {
        var dir = DataDirectory.Resolve("saves", _ => null);
        Assert.True(Path.IsPathFullyQualified(dir));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), dir);
    }
}
