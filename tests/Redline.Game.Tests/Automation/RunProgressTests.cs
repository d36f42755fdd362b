/*
 * Plays the monkey and soak runs on a settings file in a temporary folder and then reads that file
 * back through a new read-only store. Two further tests use RunProgress directly: CheckFile
 * compares a store with its file, and CheckTornCopy tries cut copies of it. For both checks null
 * means that nothing is wrong, and CheckFile's text names the key that differs.
 */
using Redline.Game.Automation;
using Redline.Game.State;
using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Automation;

/// <summary>The monkey and soak runs on a real settings file, opening every level and car part of the way through.</summary>
[Collection(AutomationCollection.Name)]
public sealed class RunProgressTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test gets its own empty
    /// folder, and Dispose deletes it with its contents afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("redline-run-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string SettingsFile => Path.Combine(_dir, "settings.json");

    [Fact]
    public void A_monkey_run_plays_on_the_settings_file_and_reaches_every_scene()
    {
        var output = new StringWriter();
        // Levels and cars open at 300 s, a quarter of the 1200 s. Visiting all scenes depends on
        // the random path, so a changed length or seed 2 may make that check fail without a fault
        // in the game.
        var code = MonkeyRun.RunHeadless(1200, 2, output, dataDir: _dir);

        var printed = output.ToString();
        Assert.True(code == 0, printed);
        Assert.Contains("monkey: settings in " + SettingsFile, printed, StringComparison.Ordinal);
        Assert.Contains("monkey: every level and car opened at 300.0 s", printed, StringComparison.Ordinal);
        Assert.Contains("monkey: every scene visited", printed, StringComparison.Ordinal);
        // The run wrote its progress to the file, unless its last reset (Delete, then Yes) erased it again.
        Assert.True(File.Exists(SettingsFile), "the run never wrote its settings file");
        var log = new GameLog();
        // The new log collects only what reading this file reports, so an error line in it points
        // at the saved file and not at the run.
        var saved = new FileSettingsStore(SettingsFile, log, readOnly: true);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // The leading space keeps "10 resets" or "20 resets" from being taken for "0 resets".
        if (printed.Contains(" 0 resets", StringComparison.Ordinal))
        {
            Assert.True(saved.HasKey(Keys.SelectedPlayerCar), "the run's progress never reached the file");
        }
    }

    [Fact]
    public void A_soak_run_races_every_track_and_car_from_the_settings_file()
    {
        var output = new StringWriter();
        var code = SoakRun.RunHeadless(6, output, new SoakOptions { FailOnFallback = true, PrintEveryRace = false }, dataDir: _dir);

        var printed = output.ToString();
        Assert.True(code == 0, printed);
        Assert.Contains("soak: every level and car opened after race 2", printed, StringComparison.Ordinal);
        // The visits add up to the six races (1 + 1 + 3 + 1). Five different cars are listed, so
        // one of them drove twice.
        Assert.Contains("soak: races by track: Race_Track 3 ×1, Race_Track 4 ×1, test1 ×3, test2 ×1; cars driven: 1, 3, 4, 5, 6", printed, StringComparison.Ordinal);
        var saved = new FileSettingsStore(SettingsFile, new GameLog(), readOnly: true);
        // Car5 is the counter of car 6, which unlocks at 6, so the pair shows that the highest car
        // threshold reached the file.
        Assert.Equal((1, 6), (saved.GetInt(Keys.Level4Unlocked), saved.GetInt(Keys.Car5)));
    }

    [Fact]
    public void A_settings_file_that_differs_from_the_game_is_found()
    {
        var store = new FileSettingsStore(SettingsFile, new GameLog());
        RunProgress.OpenEverything(store);
        // This first check must find nothing, so that the difference reported later can only come
        // from the overwritten file.
        Assert.Null(RunProgress.CheckFile(store));

        // The file is replaced behind the store's back. Level2Unlocked keeps the value 1 and so
        // still agrees, while Level3Unlocked is gone and must be the key that is reported.
        File.WriteAllText(SettingsFile, """{"version":1,"ints":{"Level2Unlocked":1},"floats":{}}""");
        var lost = RunProgress.CheckFile(store);
        Assert.NotNull(lost);
        Assert.Contains("\"Level3Unlocked\" is 1 in the game, absent on disk", lost, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_cut_anywhere_reads_without_inventing_values()
    {
        var store = new FileSettingsStore(SettingsFile, new GameLog());
        RunProgress.OpenEverything(store);
        store.SetInt(Keys.SelectedPlayerCar, 4);
        // A float goes in beside the integers, so the cuts can fall in both kinds of value.
        store.SetFloat(Keys.PlayerTimerTrack(2), 84000f);
        // The fixed seed gives the same 200 draws on each run, so a failure can be repeated.
        var rng = new Random(3);
        for (var i = 0; i < 200; i++)
        {
            Assert.Null(RunProgress.CheckTornCopy(store, rng));
        }
    }
}
