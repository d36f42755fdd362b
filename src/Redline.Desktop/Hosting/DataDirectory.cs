namespace Redline.Desktop.Hosting;

/// <summary>Where the player's files live: --data-dir, else $XDG_DATA_HOME/redline, else ~/.local/share/redline.</summary>
public static class DataDirectory
{
    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The base directory spec ignores relative values.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "redline");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        }
        return Path.Combine(home, ".local", "share", "redline");
    }

    /// <summary>Create the directory; when that fails, say so and fall back to one under the temporary folder.</summary>
    public static string Prepare(string? requested, Action<string> report)
    {
        var dir = Path.GetFullPath(string.IsNullOrWhiteSpace(requested) ? Default() : requested);
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var fallback = Path.Combine(Path.GetTempPath(), "redline-" + Environment.UserName);
            report($"data directory {dir} can't be created ({ex.Message}); using {fallback}");
            Directory.CreateDirectory(fallback);
            return fallback;
        }
    }
}
