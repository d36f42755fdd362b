using Redline.Platform.Diagnostics;

namespace Redline.Platform.Storage;

/// <summary>
/// Replaces one of the player's files each time it changes: atomically, and with one log line when writes start
/// failing (the game goes on in memory) and one when they work again, however often it is written meanwhile.
/// </summary>
public sealed class FileReplacer(string what, GameLog log)
{
    private readonly string _what = what ?? throw new ArgumentNullException(nameof(what));
    private readonly GameLog _log = log ?? throw new ArgumentNullException(nameof(log));

    /// <summary>True while the file can't be written.</summary>
    public bool Failing { get; private set; }

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; false when that failed.</summary>
    public bool Replace(string path, ReadOnlySpan<byte> bytes, string? tempPath = null)
    {
        try
        {
            AtomicFile.Replace(path, bytes, tempPath);
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            if (!Failing)
            {
                Failing = true;
                _log.Error($"{_what} couldn't be written to \"{path}\" ({ex.Message}); the game goes on and keeps them in memory");
            }
            return false;
        }
        if (Failing)
        {
            Failing = false;
            _log.Info($"{_what}: \"{path}\" is written again");
        }
        return true;
    }
}
