using System.Globalization;
using System.Text;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Desktop.Hosting;

/// <summary>
/// Log lines to stderr and to redline.log in the data directory. The file is appended to and rotated to
/// redline.log.1 once it passes <see cref="MaxBytes"/>, so it never grows without bound. Whatever happens to the
/// file (a full disk, a pipe in its place), the console keeps every line and writing a line never throws.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string? _path;
    private readonly TextWriter? _console;
    private readonly Func<string, Stream> _open;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _size;
    private bool _failed;
    private bool _consoleGone;

    /// <param name="path">The log file; null logs to the console only.</param>
    /// <param name="open">Opens the file for appending (a test gives a stream of its own).</param>
    public LogFile(string? path, TextWriter? console, Func<string, Stream>? open = null)
    {
        _path = path;
        _console = console;
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite));
        Open();
    }

    public string? Path => _path;

    /// <summary>True while lines reach the file.</summary>
    public bool Writing => _writer is not null;

    private void Open()
    {
        if (_path is null)
        {
            return;
        }
        // Opening a named pipe for writing waits for a reader; a device is no log.
        if (LocalFiles.Kind(_path) is not (FileKind.Missing or FileKind.Regular))
        {
            Fail("it is not a plain file");
            return;
        }
        try
        {
            var stream = _open(_path);
            _size = stream.CanSeek ? stream.Length : 0;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(ex.Message);
        }
    }

    private void Fail(string why)
    {
        if (!_failed)
        {
            _failed = true;
            ToConsole($"error redline.log can't be written ({why}); logging to the console only");
        }
        var writer = _writer;
        _writer = null;
        Close(writer);
    }

    /// <summary>A broken writer fails again as it closes (its buffer still can't be written): that is no news.</summary>
    private static void Close(StreamWriter? writer)
    {
        if (writer is null)
        {
            return;
        }
        try
        {
            writer.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
        {
            try
            {
                writer.BaseStream.Dispose();
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                // The handle is released by the stream's finaliser.
            }
        }
    }

    private void ToConsole(string text)
    {
        if (_console is null || _consoleGone)
        {
            return;
        }
        try
        {
            _console.WriteLine(text);
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // stderr is closed (a pipe whose reader left): the file still gets the lines.
            _consoleGone = true;
        }
    }

    public void Write(LogLine line)
    {
        var text = GameLog.Format(line);
        lock (_gate)
        {
            ToConsole(text);
            if (_writer is null)
            {
                return;
            }
            try
            {
                var stamped = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture) + " " + text;
                _writer.WriteLine(stamped);
                _size += Encoding.UTF8.GetByteCount(stamped) + 1;
                if (_size > MaxBytes)
                {
                    Rotate();
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ObjectDisposedException)
            {
                Fail(ex.Message);
            }
        }
    }

    private void Rotate()
    {
        var writer = _writer;
        _writer = null;
        Close(writer);
        File.Move(_path!, _path + ".1", overwrite: true);
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            var writer = _writer;
            _writer = null;
            Close(writer);
        }
    }
}
