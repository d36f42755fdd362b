using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Redline.Platform.Diagnostics;
using Redline.Platform.Storage;

namespace Redline.Platform.Settings;

/// <summary>
/// The game's settings store, kept in one JSON file: {"version":1,"ints":{...},"floats":{...}}.
/// Every change reaches the file without a flush: at once outside a frame, once at the end of a frame
/// inside one. The file is replaced atomically (a temporary file beside it, flushed to disk, then renamed
/// over it), so a crash or a kill leaves either the old or the new state. A file that can't be used is
/// moved aside and the game starts from a fresh installation; a store that can't be written keeps going
/// in memory.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    /// <summary>A settings file larger than this is not read at all.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const int FormatVersion = 1;

    private const int MaxLoggedKeys = 8;
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromSeconds(30);

    private readonly GameLog _log;
    private readonly HashSet<string> _warnedNonFinite = new(StringComparer.Ordinal);
    private readonly string _tempPath;
    private int _frameDepth;
    private bool _dirty;
    private bool _failing;

    public FileSettingsStore(string filePath, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        FilePath = FullPath(filePath);
        // One temporary name per process: two running copies of the game never write the same temporary file.
        _tempPath = AtomicFile.TempPathFor(FilePath);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Times the file has been replaced since the store opened.</summary>
    public int FileWrites { get; private set; }

    /// <summary>True while the file can't be written (the game goes on in memory).</summary>
    public bool WriteFailing => _failing;

    public override void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no form for these, and nothing the game stores means them; one line per key is enough.
            if (_warnedNonFinite.Add(key))
            {
                _log.Error($"Settings: {value.ToString(CultureInfo.InvariantCulture)} for \"{Shorten(key)}\" is not a finite number; the write was dropped");
            }
            return;
        }
        base.SetFloat(key, value);
    }

    public override void Flush()
    {
        base.Flush();
        _dirty = false;
        Write();
    }

    public override void BeginFrame() => _frameDepth++;

    public override void EndFrame()
    {
        if (_frameDepth > 0)
        {
            _frameDepth--;
        }
        if (_frameDepth == 0 && _dirty)
        {
            _dirty = false;
            Write();
        }
    }

    protected override void Changed()
    {
        if (_frameDepth > 0)
        {
            _dirty = true;
            return;
        }
        Write();
    }

    // Writing.

    private void Write()
    {
        try
        {
            AtomicFile.Replace(FilePath, Serialize(), _tempPath);
            FileWrites++;
            if (_failing)
            {
                _failing = false;
                _log.Info($"Settings: \"{FilePath}\" is written again");
            }
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            if (!_failing)
            {
                _failing = true;
                _log.Error($"Settings couldn't be written to \"{FilePath}\" ({ex.Message}); the game goes on and keeps them in memory");
            }
        }
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(256 + (Values.Count * 48));
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            var keys = Values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            w.WriteStartObject("ints");
            foreach (var k in keys)
            {
                if (Values[k] is int i)
                {
                    w.WriteNumber(k, i);
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in keys)
            {
                if (Values[k] is float f)
                {
                    // The shortest text that reads back as the same float.
                    w.WritePropertyName(k);
                    w.WriteRawValue(f.ToString("R", CultureInfo.InvariantCulture), skipInputValidation: true);
                }
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    // Loading.

    private void Load()
    {
        CleanStaleTemps();
        if (Directory.Exists(FilePath))
        {
            MoveAside("it is a directory");
            return;
        }
        if (!File.Exists(FilePath))
        {
            _log.Info($"Settings: no file at \"{FilePath}\" yet; starting from a fresh installation");
            return;
        }
        byte[] bytes;
        try
        {
            bytes = AtomicFile.ReadCapped(FilePath, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            MoveAside($"it can't be read: {ex.Message}");
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            MoveAside($"it is larger than {MaxFileBytes} bytes");
            return;
        }
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        var ignored = new List<string>();
        var problem = Parse(bytes, loaded, ignored);
        if (problem is not null)
        {
            MoveAside(problem);
            return;
        }
        foreach (var (k, v) in loaded)
        {
            Values[k] = v;
        }
        if (ignored.Count > 0)
        {
            var names = string.Join(", ", ignored.Take(MaxLoggedKeys).Select(k => $"\"{Shorten(k)}\""));
            var more = ignored.Count > MaxLoggedKeys ? $" and {ignored.Count - MaxLoggedKeys} more" : "";
            _log.Error($"Settings: {ignored.Count} stored value(s) of the wrong type read as absent: {names}{more}");
        }
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns why the file is unusable, or null.</summary>
    private static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, object> into, List<string> ignored)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions
            {
                MaxDepth = 16,
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException ex)
        {
            return bytes.IsEmpty ? "it is empty" : $"it is not valid JSON: {ex.Message}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"it holds a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object";
            }
            foreach (var section in new[] { "ints", "floats" })
            {
                if (root.TryGetProperty(section, out var s) && s.ValueKind != JsonValueKind.Object)
                {
                    return $"its \"{section}\" is not an object";
                }
            }
            if (root.TryGetProperty("ints", out var ints))
            {
                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                    {
                        into[p.Name] = i;
                    }
                    else
                    {
                        ignored.Add(p.Name);
                    }
                }
            }
            if (root.TryGetProperty("floats", out var floats))
            {
                foreach (var p in floats.EnumerateObject())
                {
                    if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetSingle(out var f) && float.IsFinite(f) && !into.ContainsKey(p.Name))
                    {
                        into[p.Name] = f;
                    }
                    else
                    {
                        ignored.Add(p.Name);
                    }
                }
            }
        }
        return null;
    }

    private void MoveAside(string reason)
    {
        if (AtomicFile.MoveAside(FilePath, out var failure) is { } moved)
        {
            _log.Error($"Settings file \"{FilePath}\" couldn't be used ({reason}); moved it aside to \"{moved}\" and started from a fresh installation");
        }
        else
        {
            _log.Error($"Settings file \"{FilePath}\" couldn't be used ({reason}) nor moved aside ({failure}); started from a fresh installation");
        }
    }

    /// <summary>Temporary files left by a run that was killed mid-write.</summary>
    private void CleanStaleTemps()
    {
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            {
                return;
            }
            var now = DateTime.UtcNow;
            foreach (var t in Directory.EnumerateFiles(dir, Path.GetFileName(FilePath) + ".*.tmp"))
            {
                if (t == _tempPath || now - File.GetLastWriteTimeUtc(t) > StaleTempAge)
                {
                    AtomicFile.TryDelete(t);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // Only tidying: a left-over temporary file does no harm.
        }
    }

    private static string FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException or System.Security.SecurityException)
        {
            return path;
        }
    }

    private static string Shorten(string key)
    {
        var clean = new string(key.Select(ch => char.IsControl(ch) ? '?' : ch).Take(41).ToArray());
        return clean.Length > 40 ? clean[..40] + "…" : clean;
    }
}
