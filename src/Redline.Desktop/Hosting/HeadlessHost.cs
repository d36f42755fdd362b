/*
 * Boots the session, then steps it by a fixed 1/60 s until ShouldStop turns true, and returns the
 * session's exit code; game time follows the frame count, not the wall clock.
 */
namespace Redline.Desktop.Hosting;

/// <summary>Runs the game without a window or audio: fixed 1/60 s frames as fast as they run.</summary>
public static class HeadlessHost
{
    public const float Step = 1f / 60f;

    public static int Run(GameSession session)
    {
        session.Boot();
        if (session.Options.Screenshot is not null)
        {
            session.Log.Info("--screenshot skipped: no window in a headless run");
        }
        if (session.Options.Frames is null && session.Options.Seconds is null && session.Script is null)
        {
            session.Log.Info("headless run without --frames, --seconds or --script: runs until the game quits");
        }
        // The first frame runs apart so its start-up time can be logged. ShouldStop is asked
        // before it because a limit of 0 frames is already met.
        if (!session.ShouldStop)
        {
            session.Frame(Step);
            session.Log.Info($"First frame {ProcessAge.Milliseconds} ms from the process start");
        }
        while (!session.ShouldStop)
        {
            session.Frame(Step);
        }
        return session.ExitCode;
    }
}
