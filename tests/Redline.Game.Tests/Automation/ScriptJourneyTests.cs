/*
 * Plays the shipped script files through the real game, headless and frame by frame, until the
 * runner has finished. A journey passes when its exit code is 0; otherwise the runner's own
 * failure text becomes the test's message. Each row also sets the ads mode its script is played
 * under, for example "always" for the script that unlocks car 2.
 */
using Redline.Game.Automation;
using Redline.Game.Tests.Support;
using Redline.Tests;

namespace Redline.Game.Tests.Automation;

/// <summary>The shipped scripts are a player's journeys through the real game: each must still run to its end.</summary>
public class ScriptJourneyTests
{
    [Theory]
    [InlineData("race-level1.txt", "never")]
    [InlineData("pause.txt", "never")]
    [InlineData("timed-complete.txt", "never")]
    [InlineData("timed-fail.txt", "never")]
    [InlineData("unlock-car2.txt", "always")]
    [InlineData("no-ads.txt", "never")]
    [InlineData("smoke.txt", "random")]
    [InlineData("keyboard-journey.txt", "never")]
    [InlineData("options.txt", "never")]
    public void A_shipped_script_runs_to_its_end(string script, string ads)
    {
        // The scripts folder lies beside the content folder, so the path goes up one level from
        // the content root.
        var path = Path.Combine(Path.GetDirectoryName(ContentPaths.Root)!, "scripts", script);
        var h = new Harness(new GameOptions { AdsMode = ads, Headless = true });
        h.App.Boot();
        var runner = new ScriptRunner(h.Runtime, ScriptParser.ParseFile(path, h.Runtime.Scenes.Exists));
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(Harness.Frame);
            // BeforeFrame can itself finish the script, and the game then isn't stepped any
            // further.
            if (!runner.Finished)
            {
                h.Step();
            }
        }, 60 * 15, $"{script} finishing");
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }
}
