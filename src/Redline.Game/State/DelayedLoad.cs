namespace Redline.Game.State;

/// <summary>The common screen change: show the loading panel, load the target by a deferred call this much later.</summary>
public static class DelayedLoad
{
    public const float Seconds = 4.0f;
}
