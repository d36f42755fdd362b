using System.Globalization;

namespace Redline.Desktop;

/// <summary>
/// Reads the command line. An unknown option stops the run (exit code 2); a bad value of a known option
/// gets a message and its default, so a typo in a number never keeps the game from starting.
/// </summary>
public static class OptionParser
{
    public const int MinWidth = 800;
    public const int MinHeight = 450;

    public const string Usage = """
        Usage: redline [options]
          --data-dir DIR        where settings.json, redline.log and screenshots live
                                (default $XDG_DATA_HOME/redline, else ~/.local/share/redline)
          --scene NAME          first scene (default mainMenuScene)
          --garage              the garage instead of the car selection
          --ads always|never|random   how the ad stand-ins fill (default random)
          --autopilot, --demo   the player's car drives itself (with --scene test1: a race on that track)
          --seed N              seed of everything random (default 1)
          --headless            no window, no audio: fixed 1/60 s frames as fast as they run
          --frames N            quit after N frames
          --seconds S           quit after S seconds of frame time
          --script FILE         play a script (see scripts/)
          --width W --height H  window size (default 1280x720, at least 800x450); also --window WxH
          --fullscreen          start in fullscreen (F11 toggles, F12 saves a screenshot)
          --msaa on|off|auto    anti-aliasing (auto: off on a software renderer)
          --fps N               target frames per second (default 60)
          --screenshot FILE     save a screenshot after the last frame and quit
                                (after 120 frames when nothing else ends the run)
          --monkey SECONDS      random presses and keys across every scene, headless (with --seed)
          --soak RACES          races back to back through the menus with the autopilot, headless
          --make-sounds DIR     write the game's sound files into DIR and quit
          --make-icon FILE      write the game's icon (a 256 x 256 PNG) to FILE and quit
          --version             print the version and quit
          --help                this text
        """;

    public static LaunchOptions Parse(IReadOnlyList<string> args)
    {
        var o = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inlineValue = null;
            var eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = a[(eq + 1)..];
                a = a[..eq];
            }
            string? Value()
            {
                if (inlineValue is not null)
                {
                    return inlineValue;
                }
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return args[++i];
                }
                o.Messages.Add($"{a} needs a value");
                return null;
            }
            switch (a)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--data-dir":
                    o.DataDir = NonEmpty(a, Value(), o) ?? o.DataDir;
                    break;
                case "--garage":
                    o.Garage = true;
                    break;
                case "--ads":
                    {
                        var v = Value();
                        if (v is "always" or "never" or "random")
                        {
                            o.AdsMode = v;
                        }
                        else if (v is not null)
                        {
                            o.Messages.Add($"--ads must be always, never or random, not \"{v}\"; using random");
                        }
                        break;
                    }
                case "--autopilot" or "--demo":
                    o.Autopilot = true;
                    break;
                case "--seed":
                    o.Seed = (int)(Whole(a, Value(), o, int.MinValue, int.MaxValue) ?? o.Seed);
                    break;
                case "--scene":
                    o.Scene = NonEmpty(a, Value(), o) ?? o.Scene;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--frames":
                    o.Frames = Whole(a, Value(), o, 1, long.MaxValue) ?? o.Frames;
                    break;
                case "--seconds":
                    o.Seconds = Positive(a, Value(), o) ?? o.Seconds;
                    break;
                case "--script":
                    o.Script = NonEmpty(a, Value(), o) ?? o.Script;
                    break;
                case "--width":
                    o.Width = (int)(Whole(a, Value(), o, MinWidth, 16384) ?? o.Width);
                    break;
                case "--height":
                    o.Height = (int)(Whole(a, Value(), o, MinHeight, 16384) ?? o.Height);
                    break;
                case "--window":
                    ParseWindow(Value(), o);
                    break;
                case "--fullscreen":
                    o.Fullscreen = true;
                    break;
                case "--msaa":
                    {
                        var v = Value();
                        if (v is "on" or "off" or "auto")
                        {
                            o.Msaa = v == "on" ? MsaaMode.On : v == "off" ? MsaaMode.Off : MsaaMode.Auto;
                        }
                        else if (v is not null)
                        {
                            o.Messages.Add($"--msaa must be on, off or auto, not \"{v}\"; using auto");
                        }
                        break;
                    }
                case "--fps":
                    o.Fps = (int)(Whole(a, Value(), o, 1, 1000) ?? o.Fps);
                    break;
                case "--screenshot":
                    o.Screenshot = NonEmpty(a, Value(), o) ?? o.Screenshot;
                    break;
                case "--monkey":
                    o.MonkeySeconds = Positive(a, Value(), o) ?? o.MonkeySeconds;
                    break;
                case "--soak":
                    o.SoakRaces = (int?)Whole(a, Value(), o, 1, 100000) ?? o.SoakRaces;
                    break;
                case "--make-sounds":
                    o.MakeSoundsDir = NonEmpty(a, Value(), o) ?? o.MakeSoundsDir;
                    break;
                case "--make-icon":
                    o.MakeIconFile = NonEmpty(a, Value(), o) ?? o.MakeIconFile;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                default:
                    o.Messages.Add($"unknown option \"{args[i]}\" (see --help)");
                    o.Fatal = true;
                    break;
            }
        }
        return o;
    }

    private static string? NonEmpty(string name, string? v, LaunchOptions o)
    {
        if (v is not null && string.IsNullOrWhiteSpace(v))
        {
            o.Messages.Add($"{name} needs a non-empty value");
            return null;
        }
        return v;
    }

    private static long? Whole(string name, string? v, LaunchOptions o, long min, long max)
    {
        if (v is null)
        {
            return null;
        }
        if (long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max)
        {
            return n;
        }
        o.Messages.Add(min == long.MinValue || min == int.MinValue
            ? $"{name} needs a whole number, not \"{v}\"; using the default"
            : $"{name} needs a whole number from {min} to {max}, not \"{v}\"; using the default");
        return null;
    }

    private static double? Positive(string name, string? v, LaunchOptions o)
    {
        if (v is null)
        {
            return null;
        }
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0)
        {
            return d;
        }
        o.Messages.Add($"{name} needs a positive number of seconds, not \"{v}\"; ignoring it");
        return null;
    }

    private static void ParseWindow(string? v, LaunchOptions o)
    {
        if (v is null)
        {
            return;
        }
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var h)
            && w >= MinWidth && h >= MinHeight && w <= 16384 && h <= 16384)
        {
            o.Width = w;
            o.Height = h;
            return;
        }
        o.Messages.Add($"--window needs WIDTHxHEIGHT of at least {MinWidth}x{MinHeight}, not \"{v}\"; using {o.Width}x{o.Height}");
    }
}
