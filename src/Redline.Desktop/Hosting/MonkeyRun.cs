namespace Redline.Desktop.Hosting;

/// <summary>The random-input soak run behind --monkey: presses, keys and pointer noise for a while, then checks.</summary>
public static class MonkeyRun
{
    /// <summary>Run for <paramref name="seconds"/> of game time with input drawn from <paramref name="seed"/>; the exit code.</summary>
    public static int Run(LaunchOptions options, double seconds, int seed, TextWriter console)
    {
        _ = options;
        _ = seconds;
        _ = seed;
        console.WriteLine("monkey run not available yet");
        return 1;
    }
}
