namespace Redline.Game.Automation;

/// <summary>The outcome of a soak run.</summary>
public sealed class SoakResult
{
    public bool Passed => Failures.Count == 0;

    /// <summary>What went wrong: leaks, growth, exceptions, unexpected error lines, a route that never returns.</summary>
    public IReadOnlyList<string> Failures { get; init; } = [];

    /// <summary>Route fallbacks and other notes (each distinct text once).</summary>
    public IReadOnlyList<string> Warnings { get; init; } = [];

    /// <summary>Times a step fell back to loading a scene by name.</summary>
    public int Fallbacks { get; init; }

    public IReadOnlyList<SoakSample> Samples { get; init; } = [];
}
