using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Automation;

/// <summary>
/// The monkey run: from the main menu, random presses of shown buttons, random keys (the back key and Delete
/// included), clicks, held driving keys and random waits, in frames of 1/60 s. It fails on any exception, on an
/// error line the game doesn't mean to write, on a scene with no way back to the main menu and on broken stored
/// progress, and prints the seed and the last actions so the run can be repeated.
/// </summary>
public static class MonkeyRun
{
    /// <summary>Run on an app (booted or not) for this many seconds of game time.</summary>
    public static MonkeyResult Run(GameApp app, double gameSeconds, int seed, TextWriter output, MonkeyOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(output);
        if (!double.IsFinite(gameSeconds) || gameSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(gameSeconds), gameSeconds, "the run needs a positive number of game seconds");
        }
        return new MonkeySession(app, seed, output, options ?? new MonkeyOptions()).Run(gameSeconds);
    }

    /// <summary>
    /// The command-line entry: a fresh headless game on the settings file in <paramref name="dataDir"/> (in memory
    /// when null). <paramref name="game"/> carries the launch choices (garage, ad fill mode); the run sets its seed
    /// and headless flag. Returns the process exit code: 0 passed, 1 failed, 2 unusable arguments.
    /// </summary>
    public static int RunHeadless(double gameSeconds, int seed, TextWriter output, MonkeyOptions? options = null, GameOptions? game = null,
        string? dataDir = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!double.IsFinite(gameSeconds) || gameSeconds <= 0)
        {
            output.WriteLine($"monkey: SECONDS must be a positive number of game seconds, not {gameSeconds}");
            return 2;
        }
        var log = new GameLog();
        var app = CreateHeadlessApp(seed, RunProgress.OpenStore(dataDir, log), log, game);
        return Run(app, gameSeconds, seed, output, options).Passed ? 0 : 1;
    }

    /// <summary>A headless game seeded for a run; nothing it does leaves the process.</summary>
    public static GameApp CreateHeadlessApp(int seed, ISettingsStore? store = null, GameLog? log = null, GameOptions? game = null)
    {
        game ??= new GameOptions();
        game.Headless = true;
        game.Seed = seed;
        return new GameApp(store ?? new MemorySettingsStore(), game, new GameConfig(), log ?? new GameLog());
    }
}
