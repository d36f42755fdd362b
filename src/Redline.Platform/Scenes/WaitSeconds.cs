namespace Redline.Platform.Scenes;

/// <summary>Yielded from a timed routine: resume after this many seconds of game time.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
