/*
 * Checks the random-play run of MonkeyRun on three levels. Whole runs on the small fixture game
 * show that a planted fault stops the run with the right kind and text, and that a sound game
 * plays its full length. MonkeyInvariants is then tested alone on an in-memory store, where one
 * call of AfterFrame stands for one frame. Short headless runs of the real game go by the exit
 * code. The seed fixes the random choices, so a failing run can be repeated, and the captured
 * output serves as the failure message.
 */
using Redline.Game.Automation;
using Redline.Game.State;
using Redline.Game.Tests.Automation.Fixtures;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Automation;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class never overlaps the
/// soak and settings-file runs that carry the same collection name.
/// </summary>
[Collection(AutomationCollection.Name)]
public sealed class MonkeyRunTests
{
    // Short limits keep a dead end cheap to find; the fixture's whole round trip takes about 10 s of game time.
    private static MonkeyOptions Quick() => new() { Autopilot = false, MenuReturnLimitSeconds = 60, EscapeLimitSeconds = 30 };

    /// <summary>
    /// A row pairs one planted fault with the kind it must be filed under and a part of its
    /// message. The kinds matter as much as the text: a closed level and a lowered counter are both
    /// Invariant, while a logged error line is kept apart from a thrown exception.
    /// </summary>
    [Theory]
    [InlineData(FixtureFault.ButtonThrows, MonkeyFailureKind.Exception, "button \"Broken\" threw InvalidOperationException: fixture handler fault")]
    [InlineData(FixtureFault.UpdateThrows, MonkeyFailureKind.Exception, "FixtureScript.Update on \"RaceController\" threw InvalidOperationException")]
    [InlineData(FixtureFault.ErrorLine, MonkeyFailureKind.ErrorLine, "unexpected error line: fixture: the level list is broken")]
    [InlineData(FixtureFault.DeadEnd, MonkeyFailureKind.NoWayBack, "no way back to \"mainMenuScene\" from \"loadingScene\"")]
    [InlineData(FixtureFault.CounterLowered, MonkeyFailureKind.Invariant, "unlock counter \"car1\" went down")]
    [InlineData(FixtureFault.LevelClosed, MonkeyFailureKind.Invariant, "level 2 was closed again")]
    [InlineData(FixtureFault.RaceWithoutCar, MonkeyFailureKind.Invariant, "\"SelectedPlayerCar\" is 0 when race scene \"test1\" starts")]
    public void CatchesEveryKindOfFault(FixtureFault fault, MonkeyFailureKind kind, string text)
    {
        var output = new StringWriter();
        var result = MonkeyRun.Run(FixtureGame.Create(fault), 3600, 11, output, Quick());

        Assert.False(result.Passed, output.ToString());
        Assert.Equal(kind, result.Kind);
        Assert.Contains(text, result.Failure, StringComparison.Ordinal);
        // A run that isn't stopped ends at 3600, as the sound fixture's test asserts, so a smaller
        // value proves the early stop.
        Assert.True(result.GameSeconds < 3600, "the run stops at the first fault");

        var printed = output.ToString();
        Assert.Contains("FAILED, seed 11", printed, StringComparison.Ordinal);
        Assert.Contains(text, printed, StringComparison.Ordinal);
        Assert.Contains("last actions:", printed, StringComparison.Ordinal);
        // The lower bound of 1 matters for the check below, because Assert.All passes on an empty
        // list.
        Assert.InRange(result.LastActions.Count, 1, 30);
        Assert.All(result.LastActions, a => Assert.Contains(a, printed, StringComparison.Ordinal));
    }

    [Fact]
    public void SoundFixturePassesAndCoversTheWholeLoop()
    {
        var output = new StringWriter();
        var app = FixtureGame.Create();
        var result = MonkeyRun.Run(app, 3600, 11, output, Quick());

        Assert.True(result.Passed, output.ToString());
        Assert.Equal(3600, result.GameSeconds, 3);
        // GetValueOrDefault turns a scene that was never recorded into 0 visits, so the test fails
        // with the scene's name and the output instead of a missing-key exception.
        foreach (var scene in new[] { SceneNames.MainMenu, SceneNames.CarGarage, SceneNames.Level, SceneNames.Loading, SceneNames.Test1, SceneNames.GameOver })
        {
            Assert.True(result.SceneVisits.GetValueOrDefault(scene) > 0, $"never reached {scene}: {output}");
        }
        // The quit panel's yes, the pause menu and the Delete reset are part of a sound game, not faults.
        Assert.Contains("Yes", result.ButtonsPressed);
        Assert.Contains("MainMenu", result.ButtonsPressed);
        Assert.True(result.Resets > 0, output.ToString());
        Assert.Contains("passed, seed 11", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void StayingOnTheMainMenuIsNoDeadEnd()
    {
        var app = FixtureGame.Create();
        // The replaced menu holds one bare object and no buttons, so the run has no way off it.
        // 600 s is ten times the 60 s menu return limit: a limit that also counted time spent on
        // the main menu itself would have started an escape search.
        app.Runtime.Scenes.Replace(SceneNames.MainMenu, scene => scene.Create("EmptyMenu"));
        var output = new StringWriter();

        var result = MonkeyRun.Run(app, 600, 3, output, Quick());

        Assert.True(result.Passed, output.ToString());
        Assert.Equal(0, result.EscapeSearches);
    }

    [Fact]
    public void SameSeedRepeatsTheRunAndAnotherSeedDoesNot()
    {
        // A new fixture game is built for each call, so the seed is the only input that differs
        // between the runs.
        MonkeyResult RunOnce(int seed) => MonkeyRun.Run(FixtureGame.Create(), 300, seed, TextWriter.Null, Quick());

        var a = RunOnce(5);
        var b = RunOnce(5);
        var c = RunOnce(6);

        Assert.Equal(a.LastActions, b.LastActions);
        Assert.Equal(a.Actions, b.Actions);
        Assert.NotEqual(a.LastActions, c.LastActions);
    }

    /// <summary>
    /// Row one wipes all keys with Delete pressed, which counts as a reset. Row two does the same
    /// wipe without Delete, so car3 falling from 4 to 0 is a fault. Row three presses Delete but
    /// lowers only the level key while car3 stays at 4, so the key press alone excuses nothing.
    /// </summary>
    [Theory]
    [InlineData(true, true, null)]
    [InlineData(false, true, "unlock counter \"car3\" went down from 4 to 0")]
    [InlineData(true, false, "level 2 was closed again")]
    public void OnlyTheDeleteResetMayWipeProgress(bool deletePressed, bool wipeEverything, string? failure)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Keys.Level2Unlocked, 1);
        store.SetInt(Keys.Car3, 4);
        // The rules are built after both keys are stored and before the wipe, so 1 and 4 are the
        // values that the next AfterFrame compares with.
        var rules = new MonkeyInvariants(store);

        if (wipeEverything)
        {
            store.DeleteAll();
        }
        else
        {
            // Only the level key is lowered: a screen closing a level, not the reset.
            store.SetInt(Keys.Level2Unlocked, 0);
        }
        var broken = rules.AfterFrame(deletePressed);

        if (failure is null)
        {
            Assert.Null(broken);
            Assert.Equal(1, rules.Resets);
            // After the reset the fresh state is the baseline: opening the level again and keeping it is fine.
            store.SetInt(Keys.Level2Unlocked, 1);
            Assert.Null(rules.AfterFrame(false));
        }
        else
        {
            Assert.Contains(failure, broken, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(false, "random")]
    [InlineData(true, "always")]
    [InlineData(false, "never")]
    public void RealGameSurvivesAShortRun(bool garage, string adsMode)
    {
        var output = new StringWriter();
        var code = MonkeyRun.RunHeadless(120, 7, output, new MonkeyOptions { Garage = garage }, new GameOptions { AdsMode = adsMode });

        Assert.True(code == 0, output.ToString());
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain test for
    /// "zero or less" would let it through. Infinity is positive, yet a run of that length would
    /// have no end.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void UnusableLengthIsRefusedWithAClearLine(double seconds)
    {
        var output = new StringWriter();

        // A refused length gives exit code 2, not the 0 of a passed run.
        Assert.Equal(2, MonkeyRun.RunHeadless(seconds, 1, output));
        Assert.Contains("SECONDS must be a positive number", output.ToString(), StringComparison.Ordinal);
    }
}
