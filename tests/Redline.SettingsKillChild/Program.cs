using System.Globalization;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.SettingsKillChild;

/// <summary>
/// Writes a rising counter into a settings file as fast as it can, one frame's worth of keys at a time,
/// and prints each counter value once its write is complete. The crash-safety test kills it at random.
/// </summary>
public static class Program
{
    public const int PaddingKeys = 40;

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Redline.SettingsKillChild SETTINGS_FILE");
            return 2;
        }
        var log = new GameLog { Sink = l => Console.Error.WriteLine(GameLog.Format(l)) };
        var store = new FileSettingsStore(args[0], log);
        var n = store.GetInt("counter");
        Console.Out.WriteLine("ready " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            store.BeginFrame();
            store.SetInt("counter", n);
            store.SetFloat("half", n * 0.5f);
            for (var k = 0; k < PaddingKeys; k++)
            {
                store.SetInt("pad" + k.ToString(CultureInfo.InvariantCulture), n + k);
            }
            store.SetInt("copy", n);
            store.EndFrame();
            if (store.WriteFailing)
            {
                return 1;
            }
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture) + ";");
        }
    }
}
