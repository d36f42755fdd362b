namespace Redline.Game.Automation;

/// <summary>What kind of fault ended a monkey run, most serious first.</summary>
public enum MonkeyFailureKind
{
    None,

    /// <summary>A hook, a button handler or the frame itself threw.</summary>
    Exception,

    /// <summary>An error-level log line that is not on the expected list.</summary>
    ErrorLine,

    /// <summary>Stored progress went wrong: a bad car at a race start, a counter going down, a level closed again.</summary>
    Invariant,

    /// <summary>The main menu couldn't be reached again from the scene the run was in.</summary>
    NoWayBack,
}
