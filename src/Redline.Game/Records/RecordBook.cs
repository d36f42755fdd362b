using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;
using Redline.Platform.Storage;

namespace Redline.Game.Records;

/// <summary>
/// The player's records: for each track and the timed challenge the five best times (car, flag, date) and the
/// best lap, kept in records.json in the data directory, and the ghosts of the record runs in ghosts/ beside it.
/// Every change is written at once and atomically; a file that can't be used is moved aside with one log line
/// and the book starts empty. Without a directory (tests, the benchmark) the book lives in memory.
/// </summary>
public sealed class RecordBook
{
    /// <summary>Runs kept per course.</summary>
    public const int Kept = 5;

    public const int FormatVersion = 1;

    public const int MaxFileBytes = 1024 * 1024;

    public const string FileName = "records.json";

    public const string GhostFolder = "ghosts";

    public const string LastReplayName = "last-race.replay";

    private readonly GameLog _log;
    private readonly Dictionary<string, CourseRecords> _courses = new(StringComparer.Ordinal);
    private readonly FileReplacer _file;

    /// <param name="readOnly">Read the files but never write or move them (another copy of the game owns the directory).</param>
    public RecordBook(string? directory, GameLog log, bool readOnly = false)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _file = new FileReplacer("Records", log);
        ReadOnly = readOnly;
        if (!string.IsNullOrEmpty(directory))
        {
            Directory = Path.GetFullPath(directory);
            Load();
        }
    }

    /// <summary>What the last race did to the records (the results screen shows it).</summary>
    public RecordNews? LastNews { get; set; }

    /// <summary>Changes are kept in memory only.</summary>
    public bool ReadOnly { get; }

    /// <summary>
    /// False for the book of a game that drives a run again to check it: the run it drives there is the run under
    /// check, and checking that one again would start a game of its own, whose run would start another, and so on.
    /// </summary>
    public bool ChecksRuns { get; init; } = true;

    /// <summary>Where the files live; null for a book kept in memory.</summary>
    public string? Directory { get; }

    public string? FilePath => Directory is null ? null : Path.Combine(Directory, FileName);

    /// <summary>Ghosts kept in memory when the book has no directory.</summary>
    private readonly Dictionary<string, byte[]> _memoryFiles = new(StringComparer.Ordinal);

    /// <summary>The book of a runtime: the one the host registered, else a new one in memory.</summary>
    public static RecordBook Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (runtime.Services.Get<RecordBook>() is { } book)
        {
            return book;
        }
        book = new RecordBook(null, runtime.Log);
        runtime.Services.Register(book);
        return book;
    }

    /// <summary>The courses records are kept for: the four tracks and the timed challenge.</summary>
    public static IReadOnlyList<string> Courses { get; } = [.. SceneNames.Tracks, SceneNames.TimedChallenge];

    private readonly List<PendingCheck> _pending = [];
    private bool _settling;

    private sealed record PendingCheck(Ghost Run, Task<GhostCheck> Check, Action<GhostCheck, int>? Done);

    /// <summary>Runs still being checked.</summary>
    public int PendingChecks => _pending.Count;

    /// <summary>
    /// Files a timed-challenge run once its check is done: kept among the best only when the check reproduced it,
    /// its ghost saved when it is the record. The book settles checks whenever it is read and at <see cref="Settle"/>,
    /// so a run whose screen closed before its check finished still counts. <paramref name="done"/> hears the
    /// outcome and the place (−1 when not kept).
    /// </summary>
    public void AddCheckedRun(Ghost run, Task<GhostCheck> check, Action<GhostCheck, int>? done = null)
    {
        ArgumentNullException.ThrowIfNull(run);
        ArgumentNullException.ThrowIfNull(check);
        _pending.Add(new PendingCheck(run, check, done));
        Settle();
    }

    /// <summary>Files the runs whose checks have finished (main thread).</summary>
    public void Settle()
    {
        if (_settling || _pending.Count == 0)
        {
            return;
        }
        _settling = true;
        try
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var p = _pending[i];
                if (!p.Check.IsCompleted)
                {
                    continue;
                }
                _pending.RemoveAt(i--);
                var outcome = p.Check.IsCompletedSuccessfully
                    ? p.Check.Result
                    : new GhostCheck(false, 0, p.Check.Exception?.InnerException?.Message ?? "the check failed");
                var place = -1;
                if (outcome.Reproduced)
                {
                    place = AddRun(p.Run.Course, new RaceRecord(p.Run.Seconds, p.Run.Car, p.Run.Flag, p.Run.DateUtc));
                    if (place == 0)
                    {
                        SaveGhost(p.Run);
                    }
                }
                else
                {
                    _log.Error($"Timed challenge run of {Race.Timer_Script.setTimeFormatforDisplay(p.Run.Seconds)} not kept: {outcome.Problem}");
                }
                p.Done?.Invoke(outcome, place);
            }
        }
        finally
        {
            _settling = false;
        }
    }

    /// <summary>Waits up to <paramref name="timeout"/> for the runs still being checked and files them (the game is closing).</summary>
    public void FinishChecks(TimeSpan timeout)
    {
        if (_pending.Count > 0)
        {
            Task.WaitAll([.. _pending.Select(p => p.Check)], timeout);
        }
        Settle();
    }

    /// <summary>A course's records (empty ones for a course never driven).</summary>
    public CourseRecords For(string course)
    {
        Settle();
        if (!_courses.TryGetValue(course, out var c))
        {
            c = new CourseRecords();
            _courses[course] = c;
        }
        return c;
    }

    /// <summary>
    /// Adds a finished run; returns its place 0 … 4 among the course's best runs, or −1 when it is not among them
    /// (a time that is no positive number is never kept).
    /// </summary>
    public int AddRun(string course, RaceRecord run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!float.IsFinite(run.Seconds) || run.Seconds <= 0)
        {
            return -1;
        }
        var best = For(course).Best;
        var place = 0;
        while (place < best.Count && best[place].Seconds <= run.Seconds)
        {
            place++;
        }
        if (place >= Kept)
        {
            return -1;
        }
        best.Insert(place, run);
        if (best.Count > Kept)
        {
            best.RemoveAt(best.Count - 1);
        }
        Save();
        return place;
    }

    /// <summary>Offers a lap time; true when it is the course's new best lap.</summary>
    public bool AddLap(string course, float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0)
        {
            return false;
        }
        var c = For(course);
        if (c.BestLap is { } old && old <= seconds)
        {
            return false;
        }
        c.BestLap = seconds;
        Save();
        return true;
    }

    // Ghosts.

    /// <summary>The ghost file of a course's record run.</summary>
    public string GhostPath(string course) => Path.Combine(Directory ?? "", GhostFolder, SafeName(course) + GhostFile.Extension);

    public string LastReplayPath => Path.Combine(Directory ?? "", LastReplayName);

    /// <summary>Keeps <paramref name="ghost"/> as its course's record ghost.</summary>
    public void SaveGhost(Ghost ghost)
    {
        ArgumentNullException.ThrowIfNull(ghost);
        WriteFile(GhostPath(ghost.Course), GhostFile.Write(ghost), "ghost");
    }

    /// <summary>The course's record ghost, or null (absent, or unusable with one log line).</summary>
    public Ghost? LoadGhost(string course)
    {
        Settle();
        var path = GhostPath(course);
        if (ReadFile(path, GhostFile.MaxBytes, "Ghost") is not { } bytes)
        {
            return null;
        }
        try
        {
            var g = GhostFile.Read(bytes);
            if (g.Course != course || (g.Kind == RunKind.Challenge) != (course == SceneNames.TimedChallenge))
            {
                _log.Error($"Ghost file \"{path}\" holds a run of \"{g.Course}\", not of \"{course}\"; it is not raced");
                return null;
            }
            return g;
        }
        catch (PackException ex)
        {
            _log.Error($"Ghost file \"{path}\" can't be used ({ex.Message}); it is not raced");
            return null;
        }
    }

    /// <summary>Keeps the last race's replay.</summary>
    public void SaveReplay(byte[] replay) => WriteFile(LastReplayPath, replay, "replay");

    /// <summary>The last race's replay bytes, or null.</summary>
    public byte[]? LoadReplayBytes() => ReadFile(LastReplayPath, ReplayFile.MaxBytes, "Replay");

    /// <summary>The last race's replay, or null (none yet, or unusable with one log line).</summary>
    public Replay? LoadLastReplay()
    {
        if (LoadReplayBytes() is not { } bytes)
        {
            return null;
        }
        try
        {
            return ReplayFile.Read(bytes);
        }
        catch (PackException ex)
        {
            _log.Error($"Replay file \"{LastReplayPath}\" can't be used ({ex.Message})");
            return null;
        }
    }

    /// <summary>A file name made of the course's name: letters, digits, '-' and '_' only.</summary>
    public static string SafeName(string course) =>
        new(course.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' ? ch : '_').ToArray());

    private void WriteFile(string path, byte[] bytes, string what)
    {
        if (Directory is null || ReadOnly)
        {
            _memoryFiles[path] = bytes;
            return;
        }
        try
        {
            AtomicFile.Replace(path, bytes);
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            _log.Error($"The {what} couldn't be written to \"{path}\" ({ex.Message})");
        }
    }

    /// <summary>A file's bytes; null when absent, or unreadable or too large (one log line).</summary>
    private byte[]? ReadFile(string path, int maxBytes, string what)
    {
        if (Directory is null || (ReadOnly && _memoryFiles.ContainsKey(path)))
        {
            return _memoryFiles.GetValueOrDefault(path);
        }
        try
        {
            if (LocalFiles.Kind(path) == FileKind.Missing)
            {
                return null;
            }
            var bytes = AtomicFile.ReadCapped(path, maxBytes);
            if (bytes is null)
            {
                _log.Error($"{what} file \"{path}\" is larger than {maxBytes} bytes; it is not used");
                return null;
            }
            return bytes;
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            _log.Error($"{what} file \"{path}\" can't be read ({ex.Message})");
            return null;
        }
    }

    // records.json.

    private void Save()
    {
        if (FilePath is not { } path || ReadOnly)
        {
            return;
        }
        _file.Replace(path, Serialize());
    }

    private byte[] Serialize()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("courses");
            foreach (var (name, c) in _courses.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                if (c.Best.Count == 0 && c.BestLap is null)
                {
                    continue;
                }
                w.WriteStartObject(name);
                w.WriteStartArray("best");
                foreach (var r in c.Best)
                {
                    w.WriteStartObject();
                    w.WriteNumber("time", r.Seconds);
                    w.WriteNumber("car", r.Car);
                    w.WriteNumber("flag", r.Flag);
                    w.WriteString("date", r.DateUtc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                if (c.BestLap is { } lap)
                {
                    w.WriteNumber("bestLap", lap);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        byte[]? bytes;
        try
        {
            if (LocalFiles.Kind(path) == FileKind.Missing)
            {
                return;
            }
            bytes = AtomicFile.ReadCapped(path, MaxFileBytes);
        }
        catch (Exception ex) when (AtomicFile.IsIoFailure(ex))
        {
            MoveAside(path, $"it can't be read: {ex.Message}");
            return;
        }
        if (bytes is null)
        {
            MoveAside(path, $"it is larger than {MaxFileBytes} bytes");
            return;
        }
        var problem = Parse(bytes, out var skipped);
        if (problem is not null)
        {
            _courses.Clear();
            MoveAside(path, problem);
            return;
        }
        if (skipped > 0)
        {
            _log.Error($"Records: {skipped} stored entr{(skipped == 1 ? "y" : "ies")} of \"{path}\" could not be read and were left out");
        }
    }

    /// <summary>Fills the book from the file; returns why the file is unusable, or null.</summary>
    private string? Parse(byte[] bytes, out int skipped)
    {
        skipped = 0;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            return bytes.Length == 0 ? "it is empty" : $"it is not valid JSON: {ex.Message}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var v) || !v.TryGetInt32(out var version)
                || !root.TryGetProperty("courses", out var courses) || courses.ValueKind != JsonValueKind.Object)
            {
                return "it is not a records file";
            }
            if (version > FormatVersion)
            {
                return $"it is of format {version}, from a newer version of the game (this one reads up to {FormatVersion})";
            }
            if (version < 1)
            {
                return $"its format {version} is unknown";
            }
            foreach (var course in courses.EnumerateObject())
            {
                if (course.Value.ValueKind != JsonValueKind.Object)
                {
                    skipped++;
                    continue;
                }
                var c = For(course.Name);
                if (course.Value.TryGetProperty("best", out var best) && best.ValueKind == JsonValueKind.Array)
                {
                    foreach (var e in best.EnumerateArray())
                    {
                        if (ReadRun(e) is { } run && c.Best.Count < Kept)
                        {
                            c.Best.Add(run);
                        }
                        else
                        {
                            skipped++;
                        }
                    }
                    c.Best.Sort((a, b) => a.Seconds.CompareTo(b.Seconds));
                }
                if (course.Value.TryGetProperty("bestLap", out var lap))
                {
                    if (lap.ValueKind == JsonValueKind.Number && lap.TryGetSingle(out var l) && float.IsFinite(l) && l > 0)
                    {
                        c.BestLap = l;
                    }
                    else
                    {
                        skipped++;
                    }
                }
            }
        }
        return null;
    }

    private static RaceRecord? ReadRun(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty("time", out var t) || t.ValueKind != JsonValueKind.Number || !t.TryGetSingle(out var time) || !float.IsFinite(time) || time <= 0
            || !e.TryGetProperty("car", out var carE) || !carE.TryGetInt32(out var car) || car is < 1 or > 6)
        {
            return null;
        }
        var flag = e.TryGetProperty("flag", out var f) && f.TryGetInt32(out var fl) && fl is >= 0 and <= 6 ? fl : 0;
        var date = e.TryGetProperty("date", out var d) && d.ValueKind == JsonValueKind.String
            && DateTime.TryParse(d.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dt)
            ? dt
            : DateTime.UnixEpoch;
        return new RaceRecord(time, car, flag, DateTime.SpecifyKind(date, DateTimeKind.Utc));
    }

    private void MoveAside(string path, string reason)
    {
        if (ReadOnly)
        {
            _log.Error($"Records file \"{path}\" couldn't be used ({reason}); this copy leaves it alone and starts with no records");
            return;
        }
        if (AtomicFile.MoveAside(path, out var failure) is { } moved)
        {
            _log.Error($"Records file \"{path}\" couldn't be used ({reason}); moved it aside to \"{moved}\" and started with no records");
        }
        else
        {
            _log.Error($"Records file \"{path}\" couldn't be used ({reason}) nor moved aside ({failure}); started with no records");
        }
    }
}
