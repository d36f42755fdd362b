namespace Redline.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

public readonly record struct LogLine(LogLevel Level, string Text, double Time);

/// <summary>The diagnostic log: plain info and error lines. Keeps the recent lines for tests and the monkey run.</summary>
public sealed class GameLog
{
    private readonly List<LogLine> _recent = [];
    private readonly object _gate = new();

    /// <summary>How many lines are kept in memory.</summary>
    public int Capacity { get; set; } = 5000;

    /// <summary>Where lines go besides memory (the console, a file). Null keeps them in memory only.</summary>
    public Action<LogLine>? Sink { get; set; }

    public Func<double>? TimeSource { get; set; }

    public event Action<LogLine>? Written;

    /// <summary>
    /// Outside text (a stored key, a config name) as a log line shows it: control characters as '?', cut to
    /// <paramref name="longest"/> characters with "…".
    /// </summary>
    public static string Printable(string text, int longest = 40)
    {
        ArgumentNullException.ThrowIfNull(text);
        var chars = text.ToCharArray(0, Math.Min(text.Length, longest));
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }
        return text.Length > longest ? new string(chars) + "…" : new string(chars);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, TimeSource?.Invoke() ?? 0);
        lock (_gate)
        {
            _recent.Add(line);
            if (_recent.Count > Capacity)
            {
                _recent.RemoveRange(0, _recent.Count - Capacity);
            }
        }
        if (Sink is { } sink)
        {
            try
            {
                sink(line);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or UnauthorizedAccessException)
            {
                // The console or log file went away (a closed pipe): keep the lines in memory and go on.
                Sink = null;
                lock (_gate)
                {
                    _recent.Add(new LogLine(LogLevel.Error, $"Log output stopped: {ex.Message}", line.Time));
                }
            }
        }
        Written?.Invoke(line);
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                return _recent.ToArray();
            }
        }
    }

    public IEnumerable<string> Texts => Lines.Select(l => l.Text);

    public int Count(string text) => Lines.Count(l => l.Text == text);

    public void Clear()
    {
        lock (_gate)
        {
            _recent.Clear();
        }
    }

    /// <summary>Console form of a line: "info  text" or "error text".</summary>
    public static string Format(LogLine line) => (line.Level == LogLevel.Error ? "error " : "info  ") + line.Text;
}
