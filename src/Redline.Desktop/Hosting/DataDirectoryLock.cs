using System.Globalization;
using System.Text;
using Redline.Platform.Settings;

namespace Redline.Desktop.Hosting;

/// <summary>
/// One running copy of the game per data directory: redline.lock held open with an exclusive advisory lock for
/// the whole run. The system lets it go when the process ends, however it ends.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "redline.lock";

    private readonly FileStream _file;

    private DataDirectoryLock(FileStream file) => _file = file;

    /// <summary>The lock, or null with the reason when another copy holds it (or it can't be taken).</summary>
    public static DataDirectoryLock? TryTake(string dataDir, out string why)
    {
        var path = Path.Combine(dataDir, FileName);
        why = "";
        // Not even a link to a plain file: the lock file is emptied when taken.
        if (LocalFiles.Kind(path, followLinks: false) is not (FileKind.Missing or FileKind.Regular))
        {
            why = $"{path} is not a plain file";
            return null;
        }
        try
        {
            // FileShare.None takes an exclusive flock on the file; a second open of it fails at once.
            // Unbuffered, so nothing is left to write (and fail again on a full disk) when it closes.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 0);
            try
            {
                file.SetLength(0);
                file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            }
            catch (IOException)
            {
                // The process id is only a hint for people; the lock is what counts.
            }
            return new DataDirectoryLock(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            why = ex.Message;
            return null;
        }
    }

    public void Dispose()
    {
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // The lock goes with the handle, which is released all the same.
        }
    }
}
