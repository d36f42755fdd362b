using Redline.Desktop.Audio;
using Redline.Desktop.Hosting;
using Redline.Game;
using Redline.Game.Automation;

namespace Redline.Desktop;

public static class Program
{
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// One run of the executable: the command line is read and checked first (a bad value stops every kind of
    /// run with exit code 2), then the run it asks for.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = OptionParser.Parse(args);
        if (OptionParser.Set.Report(parsed, output, error) is { } exit)
        {
            return exit;
        }
        var o = parsed.Options;
        if (o.Version)
        {
            output.WriteLine("redline " + AppVersion.Text);
            return 0;
        }
        if (o.MakeSoundsDir is { } soundsDir)
        {
            return SoundBank.WriteAll(soundsDir, output);
        }
        if (o.MakeIconFile is { } iconFile)
        {
            return AppIcon.Write(iconFile, error);
        }
        if (o.MonkeySeconds is { } monkey)
        {
            return InDataDirectory(o, "monkey", output, dir => MonkeyRun.RunHeadless(monkey, o.Seed, output,
                new MonkeyOptions { Garage = o.Garage ? true : null, Autopilot = o.Autopilot ? true : null },
                new GameOptions { AdsMode = o.AdsMode, Seed = o.Seed }, dir));
        }
        if (o.SoakRaces is { } races)
        {
            return InDataDirectory(o, "soak", output, dir => SoakRun.RunHeadless(races, output,
                new SoakOptions { Seed = o.Seed, FailOnFallback = true },
                new GameOptions { AdsMode = o.AdsMode, Seed = o.Seed, Garage = o.Garage }, dir));
        }
        if (o.Verify is { } ghostFile)
        {
            return Redline.Game.Records.GhostCheckRun.Run(ghostFile, output, error);
        }
        return Play(o, error);
    }

    /// <summary>A monkey or soak run on a real settings file: in --data-dir, else in a temporary directory.</summary>
    private static int InDataDirectory(LaunchOptions o, string run, TextWriter output, Func<string, int> body)
    {
        using var dir = RunDataDirectory.Open(o.DataDir, run, output);
        if (dir is null)
        {
            return 1;
        }
        var code = body(dir.Path);
        dir.Finish(code, output);
        return code;
    }

    /// <summary>The game itself, in a window or headless.</summary>
    private static int Play(LaunchOptions o, TextWriter console)
    {
        if (!o.Headless && !WindowHost.DisplayAvailable(console))
        {
            return 1;
        }
        using var session = GameSession.Create(o, console);
        if (session is null)
        {
            return 2;
        }
        return o.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
    }
}
