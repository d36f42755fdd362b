namespace Redline.Game.Automation;

/// <summary>One fault seen during a run.</summary>
public sealed record MonkeyProblem(MonkeyFailureKind Kind, string Text);
