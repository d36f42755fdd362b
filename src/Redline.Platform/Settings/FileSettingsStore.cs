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
/// in memory. Entries the game can't read (a text where a number belongs, a number too large, a section of
/// another version) are kept in the file as they stand until the game writes that key itself. A settings.json
/// that is a link to a plain file is followed: the target is replaced and the link stays.
/// </summary>
public sealed class FileSettingsStore : MemorySettingsStore
{
    /// <summary>A settings file larger than this is not read at all.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    public const int FormatVersion = 1;

    private const int MaxLoggedKeys = 8;
    private static readonly TimeSpan StaleTempAge = TimeSpan.FromSeconds(30);

    private readonly GameLog _log;
    private readonly FileReplacer _file;
    private readonly HashSet<string> _warnedNonFinite = new(StringComparer.Ordinal);
    private readonly List<KeptEntry> _kept = [];
    private string _target;
    private string _tempPath;
    private int _frameDepth;
    private bool _dirty;

    /// <param name="readOnly">Read the file but never write, move or tidy anything (a second copy of the game).</param>
    public FileSettingsStore(string filePath, GameLog log, bool readOnly = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _file = new FileReplacer("Settings", log);
        FilePath = FullPath(filePath);
        ReadOnly = readOnly;
        _target = FilePath;
        _tempPath = AtomicFile.TempPathFor(_target);
        Load();
    }

    public string FilePath { get; }

    /// <summary>True when the store never writes the file: a second copy of the game, or a link it won't follow.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>Times the file has been replaced since the store opened.</summary>
    public int FileWrites { get; private set; }

    /// <summary>True while the file can't be written (the game goes on in memory).</summary>
    public bool WriteFailing => _file.Failing;

    public override void SetInt(string key, int value)
    {
        Supersede(key);
        base.SetInt(key, value);
    }

    public override void SetFloat(string key, float value)
    {
        if (float.IsFinite(value))
        {
            Supersede(key);
        }
        else
        {
            // JSON has no form for these, and nothing the game stores means them; one line per key is enough.
            if (_warnedNonFinite.Add(key))
            {
                _log.Error($"Settings: {value.ToString(CultureInfo.InvariantCulture)} for \"{GameLog.Printable(key)}\" is not a finite number; the write was dropped");
            }
            return;
        }
        base.SetFloat(key, value);
    }

    public override void DeleteAll()
    {
        _kept.Clear();
        base.DeleteAll();
    }

    public override void Flush()
    {
        base.Flush();
        _dirty = false;
        Write();
    }

    /// <summary>The game writes a key that read as absent: an unreadable entry of that name gives way to it.</summary>
    private void Supersede(string key)
    {
        if (key is not null && !HasKey(key))
        {
            DropKept(key);
        }
    }

    // Apart from the check above: the closure would otherwise be made on every write (races write every frame).
    private void DropKept(string key)
    {
        var n = _kept.RemoveAll(k => k.Section is not null && k.Name == key);
        if (n > 0)
        {
            _log.Info($"Settings: \"{GameLog.Printable(key)}\" held a value the game couldn't read; the game's new value replaces it");
        }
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
        if (ReadOnly)
        {
            return;
        }
        if (_file.Replace(_target, Serialize(), _tempPath))
        {
            FileWrites++;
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
            WriteKept(w, IntsSection);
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
            WriteKept(w, FloatsSection);
            w.WriteEndObject();
            WriteKept(w, null);
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void WriteKept(Utf8JsonWriter w, string? section)
    {
        foreach (var k in _kept)
        {
            if (k.Section == section)
            {
                w.WritePropertyName(k.Name);
                w.WriteRawValue(k.Raw, skipInputValidation: true);
            }
        }
    }

    // Loading.

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";

    /// <summary>An entry of the file the game can't read, written back as it stood. Section null: the top level.</summary>
    private sealed record KeptEntry(string? Section, string Name, string Raw);

    private void Load()
    {
        if (!ReadOnly)
        {
            CleanStaleTemps();
        }
        switch (LocalFiles.Kind(FilePath, followLinks: false))
        {
            case FileKind.Missing:
                _log.Info($"Settings: no file at \"{FilePath}\" yet; starting from a fresh installation");
                return;
            case FileKind.Directory:
                MoveAside("it is a directory");
                return;
            case FileKind.Special:
                // Opening a named pipe waits for a writer that never comes.
                MoveAside("it is a named pipe, socket or device, not a plain file");
                return;
            case FileKind.Symlink when !FollowLink():
                return;
        }
        byte[]? bytes;
        try
        {
            bytes = AtomicFile.ReadCapped(_target, MaxFileBytes);
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            MoveAside($"it can't be read: {ex.Message}");
            return;
        }
        if (bytes is null)
        {
            MoveAside($"it is larger than {MaxFileBytes} bytes");
            return;
        }
        var loaded = new Dictionary<string, object>(StringComparer.Ordinal);
        var ignored = new List<string>();
        var repeated = new List<string>();
        var problem = Parse(bytes, loaded, ignored, repeated, _kept);
        if (problem is not null)
        {
            _kept.Clear();
            MoveAside(problem);
            return;
        }
        foreach (var (k, v) in loaded)
        {
            Values[k] = v;
        }
        if (ignored.Count > 0)
        {
            _log.Error($"Settings: {ignored.Count} stored value(s) of the wrong type read as absent and are kept in the file as they are: {KeyList(ignored)}");
        }
        if (repeated.Count > 0)
        {
            _log.Error($"Settings: {repeated.Count} key(s) stored more than once; the last one counts: {KeyList(repeated)}");
        }
    }

    /// <summary>
    /// settings.json is a link: a link to a plain file is followed, and every write replaces the target beside
    /// itself so the link stays (the player may keep the file elsewhere on purpose). Any other link is left alone
    /// and the settings live in memory for the run. False when the file isn't to be read.
    /// </summary>
    private bool FollowLink()
    {
        string? target = null;
        try
        {
            target = File.ResolveLinkTarget(FilePath, returnFinalTarget: true)?.FullName;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // A loop of links or one that can't be read: refused below.
        }
        var kind = target is null ? FileKind.Missing : LocalFiles.Kind(target);
        if (target is null || kind is not (FileKind.Regular or FileKind.Missing) || (kind == FileKind.Missing && !Directory.Exists(Path.GetDirectoryName(target))))
        {
            ReadOnly = true;
            _log.Error($"Settings file \"{FilePath}\" is a link to {(target is null ? "nowhere" : $"\"{target}\"")}, which is not a plain file; the link is left as it is and settings are kept in memory for this run");
            return false;
        }
        _target = target;
        _tempPath = AtomicFile.TempPathFor(target);
        if (!ReadOnly)
        {
            CleanStaleTemps();
        }
        _log.Info($"Settings: \"{FilePath}\" is a link; reading and writing \"{target}\"");
        return kind == FileKind.Regular;
    }

    private static string KeyList(List<string> keys)
    {
        var names = string.Join(", ", keys.Take(MaxLoggedKeys).Select(k => $"\"{GameLog.Printable(k)}\""));
        return keys.Count > MaxLoggedKeys ? $"{names} and {keys.Count - MaxLoggedKeys} more" : names;
    }

    /// <summary>
    /// Fills <paramref name="into"/> from the file's bytes and <paramref name="kept"/> with what it can't read;
    /// returns why the file is unusable, or null.
    /// </summary>
    private static string? Parse(ReadOnlySpan<byte> bytes, Dictionary<string, object> into, List<string> ignored, List<string> repeated, List<KeptEntry> kept)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            bytes = bytes[3..];
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(NonFiniteLiterals.Quote(bytes), new JsonDocumentOptions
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
            var top = LastOfEach(root, repeated);
            var sections = top.ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal);
            foreach (var section in new[] { IntsSection, FloatsSection })
            {
                if (sections.TryGetValue(section, out var s) && s.ValueKind != JsonValueKind.Object)
                {
                    return $"its \"{section}\" is not an object";
                }
            }
            foreach (var (name, value) in top)
            {
                if (name is not (IntsSection or FloatsSection or "version"))
                {
                    kept.Add(new KeptEntry(null, name, value.GetRawText()));
                }
            }
            if (sections.TryGetValue(IntsSection, out var ints))
            {
                foreach (var (name, value) in LastOfEach(ints, repeated))
                {
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var i))
                    {
                        into[name] = i;
                    }
                    else
                    {
                        ignored.Add(name);
                        kept.Add(new KeptEntry(IntsSection, name, value.GetRawText()));
                    }
                }
            }
            if (sections.TryGetValue(FloatsSection, out var floats))
            {
                foreach (var (name, value) in LastOfEach(floats, repeated))
                {
                    // A key held as an int as well keeps its int, the float entry stays in the file.
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f) && !into.ContainsKey(name))
                    {
                        into[name] = f;
                    }
                    else
                    {
                        ignored.Add(name);
                        kept.Add(new KeptEntry(FloatsSection, name, value.GetRawText()));
                    }
                }
            }
        }
        return null;
    }

    /// <summary>An object's entries by name in the order they first appear, each with the value it was given last.</summary>
    private static List<KeyValuePair<string, JsonElement>> LastOfEach(JsonElement obj, List<string> repeated)
    {
        var order = new List<KeyValuePair<string, JsonElement>>();
        var at = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (at.TryGetValue(p.Name, out var index))
            {
                order[index] = new(p.Name, p.Value);
                repeated.Add(p.Name);
            }
            else
            {
                at[p.Name] = order.Count;
                order.Add(new(p.Name, p.Value));
            }
        }
        return order;
    }

    /// <summary>The file (a link's target, when it was followed) goes aside with a stamp; the game starts fresh.</summary>
    private void MoveAside(string reason)
    {
        if (ReadOnly)
        {
            _log.Error($"Settings file \"{_target}\" couldn't be used ({reason}); this copy leaves it alone and starts from a fresh installation");
            return;
        }
        if (AtomicFile.MoveAside(_target, out var failure) is { } moved)
        {
            _log.Error($"Settings file \"{_target}\" couldn't be used ({reason}); moved it aside to \"{moved}\" and started from a fresh installation");
        }
        else
        {
            _log.Error($"Settings file \"{_target}\" couldn't be used ({reason}) nor moved aside ({failure}); started from a fresh installation");
        }
    }

    /// <summary>Temporary files left by a run that was killed mid-write.</summary>
    private void CleanStaleTemps()
    {
        try
        {
            var dir = Path.GetDirectoryName(_target);
            if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir))
            {
                return;
            }
            var now = DateTime.UtcNow;
            foreach (var t in Directory.EnumerateFiles(dir, Path.GetFileName(_target) + ".*.tmp"))
            {
                if (t == _tempPath || now - File.GetLastWriteTimeUtc(t) > StaleTempAge)
                {
                    AtomicFile.TryDelete(t);
                }
            }
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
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
}
