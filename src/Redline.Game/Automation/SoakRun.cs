using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Automation;

/// <summary>
/// The soak run: races back to back through the menus with the autopilot, pressing the real buttons. After each
/// race, back at the main menu and after a full collection, it takes managed and process memory and checks that
/// no earlier scene visit is still reachable. It fails on leaks, on memory growth beyond noise, on exceptions
/// and on error lines the game doesn't mean to write.
/// </summary>
public static class SoakRun
{
    /// <summary>
    /// A fresh headless game on the settings file in <paramref name="dataDir"/> (in memory when null);
    /// <paramref name="game"/> carries launch choices (ad fill mode).
    /// </summary>
    public static SoakResult Run(int races, TextWriter output, SoakOptions? options = null, GameOptions? game = null, string? dataDir = null)
    {
        options ??= new SoakOptions();
        var log = new GameLog();
        return Run(CreateHeadlessApp(options.Seed, RunProgress.OpenStore(dataDir, log), log, game), races, output, options);
    }

    /// <summary>Run on a given app (tests put their own scenes on it).</summary>
    public static SoakResult Run(GameApp app, int races, TextWriter output, SoakOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(races);
        return new SoakSession(app, output, options ?? new SoakOptions()).Run(races);
    }

    /// <summary>The command-line entry. Returns the process exit code: 0 passed, 1 failed, 2 unusable arguments.</summary>
    public static int RunHeadless(int races, TextWriter output, SoakOptions? options = null, GameOptions? game = null, string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (races <= 0)
        {
            output.WriteLine($"soak: RACES must be a positive number, not {races}");
            return 2;
        }
        return Run(races, output, options, game, dataDir).Passed ? 0 : 1;
    }

    /// <summary>A headless game with the autopilot on, seeded for a run.</summary>
    public static GameApp CreateHeadlessApp(int seed, ISettingsStore? store = null, GameLog? log = null, GameOptions? game = null)
    {
        var app = MonkeyRun.CreateHeadlessApp(seed, store, log, game);
        app.Options.Autopilot = true;
        return app;
    }
}
