using Redline.Platform.Settings;

namespace Redline.Desktop.Hosting;

/// <summary>Where the player's files live: --data-dir, else $XDG_DATA_HOME/redline, else ~/.local/share/redline.</summary>
public static class DataDirectory
{
    /// <summary>The directory asked for (or the default one), as a full path.</summary>
    public static string Chosen(string? requested) => Path.GetFullPath(Platform.Settings.DataDirectory.Resolve(requested));

    /// <summary>
    /// Create the directory. When that fails, fall back to redline-$USER under the temporary folder, but only to
    /// one this user owns and nobody else can write: made here owner-only, or found so. Null when there is no
    /// such place (the run keeps everything in memory); each outcome other than the first is said in one line.
    /// </summary>
    public static string? Prepare(string? requested, Action<string> report, string? tempRoot = null)
    {
        ArgumentNullException.ThrowIfNull(report);
        var dir = Chosen(requested);
        try
        {
            Directory.CreateDirectory(dir);
            return dir;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var fallback = Path.Combine(tempRoot ?? Path.GetTempPath(), "redline-" + Environment.UserName);
            if (Untrusted(fallback) is { } why)
            {
                report($"data directory {dir} can't be created ({ex.Message}) and {fallback} {why}; nothing is saved this run");
                return null;
            }
            report($"data directory {dir} can't be created ({ex.Message}); using {fallback}");
            return fallback;
        }
    }

    /// <summary>Why <paramref name="fallback"/> can't be trusted with the player's files, or null when it can.</summary>
    private static string? Untrusted(string fallback)
    {
        try
        {
            if (LocalFiles.CreatePrivateDirectory(fallback))
            {
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"can't be created either ({ex.Message})";
        }
        // Someone was there first: anyone can make a directory, or plant a link, under the temporary folder.
        if (LocalFiles.Kind(fallback, followLinks: false) != FileKind.Directory)
        {
            return "is there but is not a directory (a link or a file)";
        }
        var owner = LocalFiles.Owner(fallback);
        var me = LocalFiles.EffectiveUserId();
        if (owner is null || me is null)
        {
            // No owner to check here: a temporary folder of this user alone is the only kind there is.
            return null;
        }
        if (owner.Value.UserId != me.Value)
        {
            return "belongs to another user";
        }
        if ((owner.Value.Mode & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
        {
            return "can be written by other users";
        }
        return null;
    }
}
