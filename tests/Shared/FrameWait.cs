namespace Redline.Tests;

/// <summary>
/// The one way tests step frames until something happens: with a limit in game time, and a failure that says what
/// did not happen, so a broken engine or a stuck script fails the test instead of hanging it.
/// </summary>
public static class FrameWait
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Runs <paramref name="step"/> (one frame of <paramref name="frame"/> seconds) until <paramref name="done"/>
    /// holds, for at most <paramref name="limitSeconds"/> of game time. Returns the frames stepped.
    /// </summary>
    public static int Until(Func<bool> done, Action step, float limitSeconds, string what, float frame = Frame) =>
        Until(done, step, limitSeconds, () => what, frame);

    /// <summary>As <see cref="Until(Func{bool}, Action, float, string, float)"/>, the failure told only when it fails.</summary>
    public static int Until(Func<bool> done, Action step, float limitSeconds, Func<string> what, float frame = Frame)
    {
        ArgumentNullException.ThrowIfNull(what);
        ArgumentNullException.ThrowIfNull(done);
        ArgumentNullException.ThrowIfNull(step);
        var limit = (int)MathF.Ceiling(limitSeconds / frame);
        var frames = 0;
        while (!done())
        {
            if (frames >= limit)
            {
                throw new Xunit.Sdk.XunitException($"{what()}: still not so after {limitSeconds} s of game time ({frames} frames)");
            }
            step();
            frames++;
        }
        return frames;
    }
}
