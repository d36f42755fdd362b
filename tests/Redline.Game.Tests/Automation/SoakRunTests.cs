/*
 * Tests the soak run, which races again and again through the menus and looks for leaks, growing
 * memory and exceptions. Most tests run the fixture game, sound or with one planted fault, and
 * read the returned samples, warnings and failures. One test removes a button from the route to
 * compare the lenient and strict ways of going on. The last plays the real game headless and has
 * only the exit code and the printed text to go by.
 */
using Redline.Game.Automation;
using Redline.Game.Tests.Automation.Fixtures;

namespace Redline.Game.Tests.Automation;

[Collection(AutomationCollection.Name)]
public sealed class SoakRunTests : IDisposable
{
    /// <summary>
    /// The list is static and outlives the test. What a leak fixture put there would otherwise stay
    /// in memory and weigh on the measurements of later tests in the same process.
    /// </summary>
    public void Dispose() => LeakHolder.Kept.Clear();

    // The fixture has one level; the real game's runs open the others (RunProgressTests).
    private static SoakOptions OneLevel() => new() { OpenEverythingAt = null };

    [Fact]
    public void SoundFixtureRacesThroughTheMenusWithoutLeaks()
    {
        var output = new StringWriter();
        var result = SoakRun.Run(FixtureGame.Create(), 8, output, OneLevel());

        Assert.True(result.Passed, output.ToString());
        Assert.Equal(0, result.Fallbacks);
        Assert.Empty(result.Warnings);
        // One sample per race, numbered from 1 and in order, so a skipped or doubled race shows up
        // here.
        Assert.Equal(Enumerable.Range(1, 8), result.Samples.Select(s => s.Race));
        // Each race takes the fixture's menu steps and its 5 s race, so a sample is one trip round the route.
        Assert.All(result.Samples, s => Assert.InRange(s.GameSeconds, 5, 60));
        Assert.All(result.Samples, s => Assert.True(s.ManagedBytes > 0 && s.WorkingSetBytes > 0));
        var printed = output.ToString();
        Assert.Contains("managed memory: median", printed, StringComparison.Ordinal);
        Assert.Contains("soak: passed, 8 of 8 races", printed, StringComparison.Ordinal);
    }

    [Fact]
    public void SceneObjectsKeptAliveAcrossLoadsAreALeak()
    {
        var output = new StringWriter();
        var result = SoakRun.Run(FixtureGame.Create(FixtureFault.SceneObjectsKept), 3, output);

        Assert.False(result.Passed, output.ToString());
        var leak = Assert.Single(result.Failures);
        Assert.Contains("scene \"test1\" (visit 1) outlived its next visit", leak, StringComparison.Ordinal);
        Assert.Contains("\"RaceController\"", leak, StringComparison.Ordinal);
        // Objects of visit 1 can be judged only when the scene is visited again. The run therefore
        // stops on its second race, with two samples out of the three races asked for.
        Assert.Equal(2, result.Samples.Count);
    }

    [Fact]
    public void SteadyGrowthOfManagedMemoryFailsTheRun()
    {
        var output = new StringWriter();
        // Growth is a trend over several samples, so this run gets eight races where the other
        // fault tests need only three.
        var result = SoakRun.Run(FixtureGame.Create(FixtureFault.MemoryKept), 8, output);

        Assert.False(result.Passed, output.ToString());
        Assert.Contains(result.Failures, f => f.StartsWith("managed memory grows", StringComparison.Ordinal));
    }

    [Fact]
    public void ExceptionsInTheRaceFailTheRun()
    {
        var output = new StringWriter();
        var result = SoakRun.Run(FixtureGame.Create(FixtureFault.UpdateThrows), 3, output);

        Assert.False(result.Passed);
        Assert.Contains("FixtureScript.Update on \"RaceController\" threw InvalidOperationException", result.Failures[0], StringComparison.Ordinal);
        Assert.Contains("FAILED", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void MissingButtonFallsBackToLoadingByNameOrFailsWhenStrict()
    {
        var lenient = new StringWriter();
        // The default route is copied into a new list, and the step below is copied by its with
        // expression, so the shared default stays as it is for other tests.
        var route = new List<SoakStep>(SoakOptions.DefaultRoute);
        // Only the buttons change. The step keeps its target scene, which is what the run loads by
        // name when no button is found.
        route[0] = route[0] with { Buttons = ["NoSuchButton"] };

        var warned = SoakRun.Run(FixtureGame.Create(), 2, lenient, new SoakOptions { Route = route, OpenEverythingAt = null });
        var strict = SoakRun.Run(FixtureGame.Create(), 2, TextWriter.Null, new SoakOptions { Route = route, FailOnFallback = true, OpenEverythingAt = null });

        Assert.True(warned.Passed, lenient.ToString());
        // Both races miss the button, which gives two fallbacks, but the same warning is kept once
        // with "(×2)" at its end.
        Assert.Equal(2, warned.Fallbacks);
        var warning = Assert.Single(warned.Warnings);
        Assert.Contains("\"mainMenuScene\": none of the buttons \"NoSuchButton\" is shown; loading \"carGarageScene\" by name (×2)", warning, StringComparison.Ordinal);
        Assert.Contains("soak: warning:", lenient.ToString(), StringComparison.Ordinal);
        // The route is the same as in the lenient run, so FailOnFallback alone turns the warning
        // into a failure.
        Assert.False(strict.Passed);
        Assert.StartsWith("route fallback:", strict.Failures[0], StringComparison.Ordinal);
    }

    [Fact]
    public void RealGameSoaksThreeRaces()
    {
        var output = new StringWriter();
        // RunHeadless returns an exit code and no result object, so the number of races is read
        // from the printed summary.
        var code = SoakRun.RunHeadless(3, output);

        Assert.True(code == 0, output.ToString());
        Assert.Contains("soak: passed, 3 of 3 races", output.ToString(), StringComparison.Ordinal);
    }
}
