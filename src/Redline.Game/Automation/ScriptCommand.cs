namespace Redline.Game.Automation;

/// <summary>One parsed line of a script: the command word, its arguments and where it stood.</summary>
public sealed record ScriptCommand(int Line, string Verb, IReadOnlyList<string> Args)
{
    public string Arg(int i) => i < Args.Count ? Args[i] : "";

    /// <summary>Everything after the command word as one text (labels and log lines keep their spaces).</summary>
    public string Rest { get; init; } = "";
}
