namespace Redline.Game.Automation;

/// <summary>The outcome of a monkey run.</summary>
public sealed class MonkeyResult
{
    public required int Seed { get; init; }
    public bool Passed => Kind == MonkeyFailureKind.None;
    public MonkeyFailureKind Kind { get; init; }

    /// <summary>What went wrong, or null when the run passed.</summary>
    public string? Failure { get; init; }

    /// <summary>Game seconds simulated (frames of 1/60 s).</summary>
    public double GameSeconds { get; init; }
    public int Actions { get; init; }

    /// <summary>The most recent actions and scene arrivals, oldest first.</summary>
    public IReadOnlyList<string> LastActions { get; init; } = [];

    /// <summary>Arrivals per scene.</summary>
    public IReadOnlyDictionary<string, int> SceneVisits { get; init; } = new Dictionary<string, int>();

    /// <summary>Names of every button pressed at least once.</summary>
    public IReadOnlyCollection<string> ButtonsPressed { get; init; } = [];

    /// <summary>Delete resets seen.</summary>
    public int Resets { get; init; }

    /// <summary>Times the run had to look for the way back to the main menu.</summary>
    public int EscapeSearches { get; init; }
}
