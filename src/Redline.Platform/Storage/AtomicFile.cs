using System.Globalization;

namespace Redline.Platform.Storage;

/// <summary>
/// Reading and replacing the player's small files safely: a capped read that never loads a huge file, an atomic
/// replace (a temporary file beside the target, flushed to disk, then renamed over it, so a crash leaves the old
/// or the new file) and moving an unusable file aside under a stamped name so nothing the player had is lost.
/// </summary>
public static class AtomicFile
{
    /// <summary>True for the exceptions a file operation can raise from the outside world (not our bugs).</summary>
    public static bool IsIoFailure(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    /// <summary>The temporary name this process writes <paramref name="path"/> through.</summary>
    public static string TempPathFor(string path) => $"{path}.{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}.tmp";

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically; IO failures are the caller's to catch.</summary>
    public static void Replace(string path, ReadOnlySpan<byte> bytes, string? tempPath = null)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        var temp = tempPath ?? TempPathFor(path);
        try
        {
            // A temporary file of this process id is ours: it is removed and made afresh with exclusive creation,
            // which also refuses a link planted under its name.
            TryDelete(temp);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            // The rename lives in the directory: without this a power loss can bring the old file back.
            if (!string.IsNullOrEmpty(dir))
            {
                Settings.LocalFiles.SyncDirectory(dir);
            }
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>
    /// The file's bytes, or null when it is larger than <paramref name="maxBytes"/>: at most one byte past the cap is
    /// read, so a huge file is recognised without reading it all.
    /// </summary>
    public static byte[]? ReadCapped(string path, int maxBytes)
    {
        // Opening a named pipe or a device can wait for ever: only plain files (or links to them) are read.
        var kind = Settings.LocalFiles.Kind(path);
        if (kind is not (Settings.FileKind.Regular or Settings.FileKind.Missing))
        {
            throw new IOException(kind == Settings.FileKind.Directory ? "it is a directory" : "it is not a plain file");
        }
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var cap = maxBytes + 1;
        if (fs.CanSeek && fs.Length > maxBytes)
        {
            return null;
        }
        var buffer = new byte[cap];
        var total = 0;
        int n;
        while (total < cap && (n = fs.Read(buffer, total, cap - total)) > 0)
        {
            total += n;
        }
        return total > maxBytes ? null : buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>
    /// Moves <paramref name="path"/> (file or directory) to "&lt;path&gt;.corrupt-&lt;UTC stamp&gt;"; returns the
    /// new file name, or null with <paramref name="failure"/> set when it can't be moved.
    /// </summary>
    public static string? MoveAside(string path, out string? failure)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var i = 2; File.Exists(target) || Directory.Exists(target); i++)
        {
            target = $"{path}.corrupt-{stamp}-{i.ToString(CultureInfo.InvariantCulture)}";
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, target);
            }
            else
            {
                File.Move(path, target);
            }
            failure = null;
            return Path.GetFileName(target);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            failure = ex.Message;
            return null;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (IsIoFailure(ex))
        {
            // A temporary file that can't be removed is harmless: the next write replaces it.
        }
    }
}
