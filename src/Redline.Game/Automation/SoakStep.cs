namespace Redline.Game.Automation;

/// <summary>
/// One step of the soak route: in <paramref name="Scene"/>, press the first shown button whose object name or
/// bound method name is one of <paramref name="Buttons"/> (none: wait for the scene to move on by itself), and
/// expect a new scene within <paramref name="TimeoutSeconds"/> of game time. A missing button or a scene that
/// doesn't move on falls back to loading <paramref name="Fallback"/> by name, with a warning.
/// </summary>
public sealed record SoakStep(string Scene, string[] Buttons, string Fallback, double TimeoutSeconds);
