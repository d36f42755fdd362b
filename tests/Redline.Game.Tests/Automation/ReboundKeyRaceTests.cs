/*
 * Follows the script command bind from the parsed text to the moving car. The first test binds in
 * one game, then starts a second game on the same settings store and drives with the new inputs.
 * The second test covers refused bindings, which fail either while parsing or while running.
 * Scripts are pumped the same way in both: BeforeFrame and then one game step, until the runner
 * reports that it has finished.
 */
using Redline.Game.Automation;
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Settings;
using Redline.Tests;

namespace Redline.Game.Tests.Automation;

/// <summary>A key bound by the script's bind, as on the controls page, drives the player's car after the game starts again.</summary>
public class ReboundKeyRaceTests
{
    [Fact]
    public void A_key_bound_by_script_drives_the_next_race_after_a_restart()
    {
        // The store is the one object handed to both games, so the bindings can reach the second
        // game only by being saved in it and read back.
        var store = new MemorySettingsStore();
        var first = new Harness(new GameOptions { Headless = true, AdsMode = "never" }, store);
        first.App.Boot();
        var runner = new ScriptRunner(first.Runtime, ScriptParser.Parse("bind accelerate K\nbind handbrake PadWest\n"));
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(Harness.Frame);
            first.Step();
        }, 5, "the bind script finishing");
        Assert.True(runner.ExitCode == 0, runner.Failure);

        var h = new Harness(new GameOptions { Headless = true, AdsMode = "never" }, store);
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.Test1);
        // The wait for the go gives the standstill below its meaning: with the race already
        // started, a still car shows that Up is unbound and not that the countdown is holding it.
        FrameWait.Until(() => Timer_Script.startRace, () => h.Step(), 10, "the go");
        var car = VehicleController.PlayerOf(h.Runtime)!;
        h.Runtime.Input.SetKeyHeld(Key.Up, true);
        h.Seconds(1);
        Assert.True(car.SpeedKmh < 1, "Up gave its slot to K");
        // Up is let go before K is pressed, so the speed that follows can come only from K.
        h.Runtime.Input.SetKeyHeld(Key.Up, false);
        h.Runtime.Input.SetKeyHeld(Key.K, true);
        h.Seconds(2);
        Assert.True(car.SpeedKmh > 20, $"K drives the car: {car.SpeedKmh:0} km/h");
        // The gamepad is marked as present before its button is held; a single step then carries
        // the button into the car's LastInput.
        h.Runtime.Input.GamepadPresent = true;
        h.Runtime.Input.SetButtonHeld(GamepadButton.West, true);
        h.Step();
        Assert.True(car.LastInput.Handbrake, "the gamepad's X holds the handbrake");
    }

    [Theory]
    [InlineData("bind camera Escape", 1, "ESC is kept for the menus")]
    [InlineData("bind fly W", 2, "unknown action \"fly\"")]
    [InlineData("bind brake F13", 2, "unknown key or gamepad input \"F13\"")]
    public void A_binding_the_game_refuses_fails_the_script_with_the_reason(string script, int exitCode, string reason)
    {
        var h = new Harness(new GameOptions { Headless = true, AdsMode = "never" });
        h.App.Boot();
        // The expected code also picks the path. With 2 the parser throws, so there is no runner
        // to ask; with 1 the line parses, since camera and Escape are both known names, and the
        // refusal comes only when the command runs.
        if (exitCode == 2)
        {
            var ex = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
            Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
            return;
        }
        var runner = new ScriptRunner(h.Runtime, ScriptParser.Parse(script));
        FrameWait.Until(() => runner.Finished, () =>
        {
            runner.BeforeFrame(Harness.Frame);
            h.Step();
        }, 5, "the script finishing");
        Assert.Equal(exitCode, runner.ExitCode);
        Assert.Contains(reason, runner.Failure, StringComparison.Ordinal);
    }
}
