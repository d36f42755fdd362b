namespace Redline.Desktop.Hosting;

/// <summary>
/// Where a monkey or soak run keeps its settings file: --data-dir, prepared and locked as for the game, or a
/// fresh temporary directory of its own, removed when the run passes and kept (and named) when it fails.
/// </summary>
public sealed class RunDataDirectory : IDisposable
{
    private readonly DataDirectoryLock? _lock;

    private RunDataDirectory(string path, bool temporary, DataDirectoryLock? dirLock)
    {
        Path = path;
        Temporary = temporary;
        _lock = dirLock;
    }

    public string Path { get; }
    public bool Temporary { get; }

    /// <summary>
    /// The directory, or null with one line written when the requested one can't be used: a run never shares a
    /// directory with a running game, whose progress it would overwrite.
    /// </summary>
    public static RunDataDirectory? Open(string? requested, string run, TextWriter output, string? tempRoot = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (requested is null)
        {
            // A new directory of our own, for this user alone.
            var dir = Directory.CreateTempSubdirectory($"redline-{run}-").FullName;
            return new RunDataDirectory(dir, temporary: true, DataDirectoryLock.TryTake(dir, out _));
        }
        var usable = DataDirectory.Prepare(requested, m => output.WriteLine($"{run}: {m}"), tempRoot);
        if (usable is null)
        {
            return null;
        }
        var dirLock = DataDirectoryLock.TryTake(usable, out var why);
        if (dirLock is null)
        {
            output.WriteLine($"{run}: another copy of Redline is using {usable} ({why}); a {run} run there would overwrite its progress");
            return null;
        }
        return new RunDataDirectory(usable, temporary: false, dirLock);
    }

    /// <summary>Let the directory go: a temporary one is removed after a passed run, kept after a failed one.</summary>
    public void Finish(int exitCode, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        _lock?.Dispose();
        if (!Temporary)
        {
            return;
        }
        if (exitCode != 0)
        {
            output.WriteLine($"the run's data directory is kept for a look: {Path}");
            return;
        }
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"the run's data directory {Path} couldn't be removed: {ex.Message}");
        }
    }

    public void Dispose() => _lock?.Dispose();
}
