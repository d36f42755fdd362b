using Redline.Cli;
using Redline.Desktop.Hosting;
using Redline.Game.State;

namespace Redline.Desktop;

/// <summary>
/// The command line: every option of <c>redline</c>, its check, its help text and where its value goes, in one
/// list. A bad value is an error of the whole run (exit code 2), whatever the run would have been.
/// To add an option: one <see cref="OptionSet{T}.Add"/> line below, a property on <see cref="LaunchOptions"/>,
/// and the code that acts on it (Program for a run of its own kind, else GameSession or the hosts); then run the
/// tests, which print the README's new options table.
/// </summary>
public static class OptionParser
{
    public const int MinWidth = 800;
    public const int MinHeight = 450;
    public const int MaxSize = 16384;

    /// <summary>The longest monkey run: a bit over a day of game time.</summary>
    public const double MaxMonkeySeconds = 100_000;

    /// <summary>Scenes a run can start in: the scene list and the renderer's test scene.</summary>
    public static IReadOnlyList<string> StartScenes { get; } = [.. SceneNames.List, GameSession.RenderTestScene];

    public static OptionSet<LaunchOptions> Set { get; } = Build();

    public static string Usage => Set.HelpText();

    public static ParsedOptions<LaunchOptions> Parse(IReadOnlyList<string> args) => Set.Parse(args);

    private static OptionSet<LaunchOptions> Build()
    {
        var set = new OptionSet<LaunchOptions>("redline", "Redline, an arcade racing game: six cars, four tracks, five rivals.");
        // The monkey and soak runs play on the settings file in --data-dir (else in a temporary directory).
        var monkey = OptionKit.Positive("--monkey", "SECONDS",
            "headless: random presses, keys and waits across every scene for SECONDS of game time, every level and car opened a quarter of the way through; exit code 1 on any error, with the seed and the last actions",
            MaxMonkeySeconds);
        var soak = OptionKit.Whole("--soak", "RACES",
            "headless: RACES races back to back through the menus with the autopilot, memory after each race; after a third of them every level and car is opened and each race takes the next",
            1, 100_000);
        var makeSounds = OptionKit.Text("--make-sounds", "DIR", "write the game's sound files into DIR and quit");
        var makeIcon = OptionKit.Text("--make-icon", "FILE", "write the game's icon (a 256 x 256 PNG) to FILE and quit");
        var version = OptionKit.Flag("--version", "print the version and quit");
        var verify = OptionKit.Text("--verify", "FILE",
            "drive the ghost file FILE again headless and print the time it reproduces (exit code 0), or why it doesn't (exit code 1)");
        var replay = OptionKit.Text("--replay", "FILE", "open the race replay FILE in the replay viewer");
        var dataDir = OptionKit.Text("--data-dir", "DIR",
            "keep settings, log and screenshots in DIR (default $XDG_DATA_HOME/redline, else ~/.local/share/redline); --monkey and --soak play on the settings file there, else in a temporary directory");
        var garage = OptionKit.Flag("--garage",
            "the car screen is the garage: each car rolls in through a gate to the display stop and out again, instead of the turntables of the car selection");
        var ads = OptionKit.Choice("--ads", "how the in-game ad networks fill (random is seeded by --seed)", "random", "always", "never", "random");
        var autopilot = OptionKit.Flag("--autopilot", "the AI drives the player's car (--demo --scene test1 races that track)", "--demo");
        var seed = OptionKit.Whole("--seed", "N", "seed of everything random", int.MinValue, int.MaxValue, 1);
        var headless = OptionKit.Flag("--headless", "no window, no audio: fixed 1/60 s frames as fast as they run (scripts, long runs)");
        set.Add(dataDir, (o, v) => o.DataDir = v)
            .Add(OptionKit.Choice("--scene", "NAME", "start in the scene NAME: " + string.Join(", ", StartScenes) + " (without it: mainMenuScene)",
                null, StartScenes), (o, v) => o.Scene = v)
            .Add(garage, (o, v) => o.Garage = v)
            .Add(ads, (o, v) => o.AdsMode = v)
            .Add(autopilot, (o, v) => o.Autopilot = v)
            .Add(seed, (o, v) => o.Seed = v)
            .Add(headless, (o, v) => o.Headless = v)
            .Add(OptionKit.Whole("--frames", "N", "quit after N frames", 1, long.MaxValue), (o, v) => o.Frames = v)
            .Add(OptionKit.Positive("--seconds", "S", "quit after S seconds of frame time", double.MaxValue), (o, v) => o.Seconds = v)
            .Add(OptionKit.Text("--script", "FILE", "play a script of presses, keys, waits and checks (see scripts/)"), (o, v) => o.Script = v)
            .Add(OptionKit.Whole("--width", "W", $"window width (at least {MinWidth})", MinWidth, MaxSize, LaunchOptions.DefaultWidth), (o, v) => o.Width = v)
            .Add(OptionKit.Whole("--height", "H", $"window height (at least {MinHeight})", MinHeight, MaxSize, LaunchOptions.DefaultHeight), (o, v) => o.Height = v)
            .Add(OptionKit.Size("--window", "window size in one option, such as 1600x900", MinWidth, MinHeight, MaxSize), (o, v) =>
            {
                if (v is { } size)
                {
                    (o.Width, o.Height) = size;
                }
            })
            .Add(OptionKit.Flag("--fullscreen", "start in fullscreen (F11 toggles, F12 saves a screenshot)"), (o, v) => o.Fullscreen = v)
            .Add(OptionKit.Choice("--msaa", "anti-aliasing (auto: off on a software renderer)", "auto", "on", "off", "auto"),
                (o, v) => o.Msaa = v switch { "on" => MsaaMode.On, "off" => MsaaMode.Off, _ => MsaaMode.Auto })
            .Add(OptionKit.Whole("--fps", "N", "target frames per second", 1, 1000, LaunchOptions.DefaultFps), (o, v) => o.Fps = v)
            .Add(OptionKit.Text("--screenshot", "FILE",
                $"save a screenshot after the last frame and quit (after {GameSession.ScreenshotFrames} frames when nothing else ends the run)"),
                (o, v) => o.Screenshot = v)
            .Add(monkey, (o, v) => o.MonkeySeconds = v)
            .Add(soak, (o, v) => o.SoakRaces = (int?)v)
            .Add(makeSounds, (o, v) => o.MakeSoundsDir = v)
            .Add(makeIcon, (o, v) => o.MakeIconFile = v)
            .Add(version, (o, v) => o.Version = v)
            .Add(verify, (o, v) => o.Verify = v)
            .Add(replay, (o, v) => o.Replay = v)
            // Each of these is a run of its own kind, with the few options it uses.
            .OneOf(monkey, soak, makeSounds, makeIcon, version, verify, replay)
            .OnlyWith(monkey, dataDir, garage, ads, autopilot, seed, headless)
            .OnlyWith(soak, dataDir, garage, ads, autopilot, seed, headless)
            .OnlyWith(makeSounds)
            .OnlyWith(makeIcon)
            .OnlyWith(version)
            .OnlyWith(verify);
        return set;
    }
}
