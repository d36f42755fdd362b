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
        if (o.MonkeySeconds is { } monkey)
        {
            return MonkeyRun.Run(o, monkey, o.Seed, Console.Out);
        }
        using var session = GameSession.Create(o, Console.Error);
        if (session is null)
        {
            return 2;
        }
        return o.Headless ? HeadlessHost.Run(session) : WindowHost.Run(session);
    }
}
