/*
 * Turns each analytics call into one line of JSON appended to a file. ScreenView and Event only
 * supply the fields that differ; Write does the rest under one lock: it builds the record in
 * memory, checks what the path is, creates the directory and appends. The first file error it
 * catches sets _failed, and from then on Write returns before doing any work.
 */
using System.Globalization;
using System.Text.Json;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;

namespace Redline.Game.Ads;

/// <summary>
/// Appends every screen view and event as one JSON line with a UTC timestamp. A file that can't be written
/// costs one error line; after that records are dropped and the game goes on.
/// </summary>
public sealed class JsonLinesAnalyticsSink : IAnalyticsSink
{
    private readonly string _path;
    private readonly GameLog _log;
    private readonly Func<DateTime> _now;
    private readonly object _gate = new();
    /// <summary>
    /// Read and set only under _gate and not reset, so one failure lasts as long as this sink.
    /// </summary>
    private bool _failed;

    public JsonLinesAnalyticsSink(string path, GameLog log, Func<DateTime>? utcNow = null)
    {
        _path = path;
        _log = log;
        // A supplied clock should return UTC-kind times: Write calls ToUniversalTime, which takes
        // an unspecified kind for local time and shifts it.
        _now = utcNow ?? (() => DateTime.UtcNow);
    }

    public string Path => _path;

    public void ScreenView(string screenName) => Write(w =>
    {
        w.WriteString("type", "screenView");
        w.WriteString("screen", screenName ?? "");
    });

    public void Event(string category, string action, string label, long value) => Write(w =>
    {
        w.WriteString("type", "event");
        w.WriteString("category", category ?? "");
        w.WriteString("action", action ?? "");
        w.WriteString("label", label ?? "");
        w.WriteNumber("value", value);
    });

    private void Write(Action<Utf8JsonWriter> fields)
    {
        lock (_gate)
        {
            if (_failed)
            {
                return;
            }
            try
            {
                using var buffer = new MemoryStream();
                // This inner block must close before the newline is added, because disposing the
                // writer is what flushes its JSON into the buffer.
                using (var w = new Utf8JsonWriter(buffer))
                {
                    w.WriteStartObject();
                    w.WriteString("time", _now().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                    fields(w);
                    w.WriteEndObject();
                }
                buffer.WriteByte((byte)'\n');
                // A named pipe would hold the game until something reads it; a device is no record.
                if (LocalFiles.Kind(_path) is not (FileKind.Missing or FileKind.Regular))
                {
                    throw new IOException("it is not a plain file");
                }
                var dir = System.IO.Path.GetDirectoryName(_path);
                if (!string.IsNullOrEmpty(dir))
                {
                    Directory.CreateDirectory(dir);
                }
                using var file = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // Writing left the position at the end, and CopyTo starts from the current
                // position, so without the rewind nothing would be copied.
                buffer.Position = 0;
                buffer.CopyTo(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException)
            {
                _failed = true;
                _log.Error($"Analytics: can't write {_path} ({ex.Message}); analytics is off for this run");
            }
        }
    }
}
