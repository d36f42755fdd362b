namespace Redline.Game.Automation;

/// <summary>A script line that can't be run: an unknown command or a bad argument.</summary>
public sealed class ScriptParseException : Exception
{
    public ScriptParseException() { }

    public ScriptParseException(string message) : base(message) { }

    public ScriptParseException(string message, Exception inner) : base(message, inner) { }

    public ScriptParseException(int line, string message) : base($"script line {line}: {message}") => Line = line;

    public int Line { get; }
}
