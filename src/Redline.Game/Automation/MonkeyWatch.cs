using System.Text.RegularExpressions;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;

namespace Redline.Game.Automation;

/// <summary>
/// Listens to a runtime for exceptions (hooks, button handlers, service callbacks) and for error-level log lines
/// that are not on an expected list. Shared by the monkey run, the soak run and the stored-value checks.
/// </summary>
public sealed class MonkeyWatch : IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly Regex[] _expected;
    private readonly List<MonkeyProblem> _problems = [];
    private readonly object _gate = new();
    private readonly int _failuresAtStart;
    private int _exceptionEvents;

    public MonkeyWatch(GameRuntime runtime, IEnumerable<string> expectedErrors)
    {
        _runtime = runtime;
        _expected = [.. expectedErrors.Select(ToRegex)];
        _failuresAtStart = runtime.HookFailures;
        runtime.HookFailed += OnHookFailed;
        runtime.Failed += OnFailed;
        runtime.Log.Written += OnWritten;
    }

    /// <summary>Every problem seen so far, in order.</summary>
    public IReadOnlyList<MonkeyProblem> Problems
    {
        get
        {
            lock (_gate)
            {
                return [.. _problems];
            }
        }
    }

    /// <summary>Error lines that matched the expected list.</summary>
    public int ExpectedErrorLines { get; private set; }

    /// <summary>The most serious problem seen, or null. An exception also writes an error line; the exception wins.</summary>
    public MonkeyProblem? Worst()
    {
        CheckUncountedFailures();
        lock (_gate)
        {
            return _problems.Count == 0 ? null : _problems.OrderBy(p => p.Kind).First();
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _problems.Clear();
        }
    }

    /// <summary>Whether an error text is one the game means to write. A '*' in a pattern stands for any text.</summary>
    public bool IsExpected(string text) => _expected.Any(r => r.IsMatch(text));

    public void Dispose()
    {
        _runtime.HookFailed -= OnHookFailed;
        _runtime.Failed -= OnFailed;
        _runtime.Log.Written -= OnWritten;
    }

    private static Regex ToRegex(string pattern) =>
        new("^" + string.Join(".*", pattern.Split('*').Select(Regex.Escape)) + "$", RegexOptions.Singleline | RegexOptions.CultureInvariant);

    private void OnHookFailed(Behaviour b, string hook, Exception ex)
    {
        var name = b.IsAttached ? b.Object.Name : "?";
        Add(MonkeyFailureKind.Exception, $"{b.GetType().Name}.{hook} on \"{name}\" threw {Describe(ex)}");
    }

    private void OnFailed(string where, Exception ex) => Add(MonkeyFailureKind.Exception, $"{where} threw {Describe(ex)}");

    private void OnWritten(LogLine line)
    {
        if (line.Level != LogLevel.Error)
        {
            return;
        }
        if (IsExpected(line.Text))
        {
            ExpectedErrorLines++;
            return;
        }
        Add(MonkeyFailureKind.ErrorLine, "unexpected error line: " + line.Text);
    }

    /// <summary>Recorded by the caller: an exception that escaped the frame itself.</summary>
    public void AddFrameException(Exception ex) => Add(MonkeyFailureKind.Exception, "the frame threw " + Describe(ex));

    private void Add(MonkeyFailureKind kind, string text)
    {
        lock (_gate)
        {
            if (kind == MonkeyFailureKind.Exception)
            {
                _exceptionEvents++;
            }
            _problems.Add(new MonkeyProblem(kind, text));
        }
    }

    // A failure counted by the runtime without either event still is a failure.
    private void CheckUncountedFailures()
    {
        var counted = _runtime.HookFailures - _failuresAtStart;
        lock (_gate)
        {
            if (counted > _exceptionEvents)
            {
                _exceptionEvents = counted;
                _problems.Add(new MonkeyProblem(MonkeyFailureKind.Exception, $"{counted} hook failures were counted; the log holds the details"));
            }
        }
    }

    private static string Describe(Exception ex)
    {
        var stack = (ex.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(6);
        return $"{ex.GetType().Name}: {ex.Message}" + string.Concat(stack.Select(s => "\n    " + s));
    }
}
