using System.Globalization;
using System.Text;
using Redline.Platform.Diagnostics;

namespace Redline.Desktop.Hosting;

/// <summary>
/// Log lines to stderr and to redline.log in the data directory. The file is appended to and rotated to
/// redline.log.1 once it passes <see cref="MaxBytes"/>, so it never grows without bound.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string _path;
    private readonly TextWriter? _console;
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private long _size;
    private bool _failed;

    public LogFile(string path, TextWriter? console)
    {
        _path = path;
        _console = console;
        Open();
    }

    public string Path => _path;

    private void Open()
    {
        try
        {
            var stream = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            _size = stream.Length;
            _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex);
        }
    }

    private void Fail(Exception ex)
    {
        if (!_failed)
        {
            _failed = true;
            _console?.WriteLine($"error redline.log can't be written ({ex.Message}); logging to the console only");
        }
        _writer?.Dispose();
        _writer = null;
    }

    public void Write(LogLine line)
    {
        var text = GameLog.Format(line);
        lock (_gate)
        {
            _console?.WriteLine(text);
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
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Fail(ex);
            }
        }
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        File.Move(_path, _path + ".1", overwrite: true);
        Open();
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
