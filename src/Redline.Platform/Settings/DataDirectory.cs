namespace Redline.Platform.Settings;

/// <summary>
/// Where the game keeps its files (settings.json, screenshots, the player's config.json):
/// the directory given on the command line, else $XDG_DATA_HOME/redline, else ~/.local/share/redline.
/// </summary>
public static class DataDirectory
{
    public const string AppFolder = "redline";
    public const string SettingsFileName = "settings.json";
    public const string ConfigFileName = "config.json";

    public static string Resolve(string? commandLineDirectory) =>
        Resolve(commandLineDirectory, Environment.GetEnvironmentVariable);

    /// <summary>As <see cref="Resolve(string?)"/>, reading the environment through <paramref name="environment"/>.</summary>
    public static string Resolve(string? commandLineDirectory, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (!string.IsNullOrWhiteSpace(commandLineDirectory))
        {
            return Path.GetFullPath(commandLineDirectory);
        }
        // A relative XDG_DATA_HOME is invalid and is ignored, as the base directory rules ask.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
        {
            return Path.Combine(xdg, AppFolder);
        }
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home) || !Path.IsPathFullyQualified(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        if (!string.IsNullOrEmpty(home))
        {
            return Path.Combine(home, ".local", "share", AppFolder);
        }
        return Path.GetFullPath(AppFolder + "-data");
    }

    public static string SettingsFile(string dataDirectory) => Path.Combine(dataDirectory, SettingsFileName);
}
