namespace Redline.Desktop.Hosting;

/// <summary>Where the player's files live: --data-dir, else $XDG_DATA_HOME/redline, else ~/.local/share/redline.</summary>
public static class DataDirectory
{
    public static string Default() => Platform.Settings.DataDirectory.Resolve(null);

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
