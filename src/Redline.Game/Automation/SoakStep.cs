namespace Redline.Game.Automation;

/// <summary>
/// One step of the soak route: in <paramref name="Scene"/>, press <paramref name="Buttons"/> in order, each
/// named by object name or by the script method it calls, with alternatives split by '|' ("Level1|SelectButton").
/// An entry before the last that doesn't show up is skipped (the screen has no such panel); no entries: wait for
/// the scene to move on by itself. A new scene is expected within <paramref name="TimeoutSeconds"/> of game time
/// after the last press. A missing last button or a scene that doesn't move on falls back to loading
/// <paramref name="Fallback"/> by name, with a warning.
/// </summary>
public sealed record SoakStep(string Scene, string[] Buttons, string Fallback, double TimeoutSeconds);
