namespace Redline.Platform.Audio;

/// <summary>
/// A sound by name. The host resolves the name to samples (a file in content/sounds or a sound made in code);
/// <see cref="Length"/> is known to the game so it can time things without the host.
/// </summary>
public sealed record AudioClip(string Name, float Length = 1f);
