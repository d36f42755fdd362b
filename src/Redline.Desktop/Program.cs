using Redline.Desktop.Audio;
using Redline.Desktop.Hosting;

namespace Redline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var o = OptionParser.Parse(args);
        if (o.Help)
        {
            Console.WriteLine(OptionParser.Usage);
            return 0;
        }
        if (o.Version)
        {
            Console.WriteLine("redline " + AppVersion.Text);
            return 0;
        }
        if (o.Fatal)
        {
            foreach (var m in o.Messages)
            {
                Console.Error.WriteLine("error " + m);
            }
            return 2;
        }
        if (o.MakeSoundsDir is { } soundsDir)
        {
            foreach (var m in o.Messages)
            {
                Console.Error.WriteLine("error " + m);
            }
            return SoundBank.WriteAll(soundsDir, Console.Out);
        }
        if (o.MakeIconFile is { } iconFile)
        {
            return AppIcon.Write(iconFile, Console.Error);
        }
        if (o.MonkeySeconds is { } monkey)
        {
            return Redline.Game.Automation.MonkeyRun.RunHeadless(monkey, o.Seed, Console.Out,
                new Redline.Game.Automation.MonkeyOptions { Garage = o.Garage ? true : null, Autopilot = o.Autopilot ? true : null },
                new Redline.Game.GameOptions { AdsMode = o.AdsMode, Seed = o.Seed });
        }
        if (o.SoakRaces is { } races)
        {
            return Redline.Game.Automation.SoakRun.RunHeadless(races, Console.Out,
                new Redline.Game.Automation.SoakOptions { Seed = o.Seed, FailOnFallback = true },
                new Redline.Game.GameOptions { AdsMode = o.AdsMode, Seed = o.Seed, Garage = o.Garage });
        }
        using var session = GameSession.Create(o, Console.Error);
        if (session is null)
        {
            return 2;
        }
        return o.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
    }
}
