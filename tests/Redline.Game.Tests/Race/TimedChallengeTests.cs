/*
 * Checks the timed challenge from the wait at the gate to the result panels. A ChallengeRig sets
 * the limit, ToGreen takes it past the countdown, and ThroughGate passes a car through the gate:
 * the player's first forward pass starts the clock, the next completes the run, and running out of
 * time fails it. Gate holds the remaining time and the StartRace and Complete flags, and Hud holds
 * the panels. StartRace is true while the run has yet to begin, which reads the opposite way to
 * Timer_Script.startRace, true once the cars may drive.
 */
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Input;
using Redline.Platform.Widgets;
using Redline.Tests;

namespace Redline.Game.Tests.Race;

public sealed class TimedChallengeTests
{
    [Fact]
    public void Waiting_running_completed_with_the_panel_and_a_stopped_clock()
    {
        var rig = new ChallengeRig(limit: 30);
        Assert.True(rig.Player.ActiveSelf);
        rig.ToGreen();
        rig.Seconds(2);
        // Two seconds after green the limit is untouched, because the clock runs from the first
        // pass and not from the light.
        Assert.Equal("00:00", rig.Gate.timer!.Text);
        Assert.Equal(30f, rig.Gate.RemainingTime);

        rig.ThroughGate(rig.Player);
        Assert.False(rig.Gate.StartRace);
        // The hundredths are left out of the comparison, as they depend on how many frames the
        // pass took.
        Assert.StartsWith("00:29:", rig.Gate.timer.Text, StringComparison.Ordinal);
        rig.Seconds(3);
        Assert.StartsWith("00:26:", rig.Gate.timer.Text, StringComparison.Ordinal);

        rig.ThroughGate(rig.Player);
        var left = rig.Gate.RemainingTime;
        rig.Seconds(2);
        Assert.True(rig.Gate.Complete);
        // The value was taken straight after the second pass, so an exact match two seconds later
        // shows that the clock stopped at the gate.
        Assert.Equal(left, rig.Gate.RemainingTime);
        Assert.Equal("00:00", rig.Gate.timer.Text);
        Assert.True(rig.Hud.CompletePanel.ActiveSelf);
        Assert.False(rig.Hud.FailedPanel.ActiveSelf);
        Assert.NotEqual(Rgba.Red, rig.Gate.timer.Color);
        // The result holds the car and hands the keys back to the menus.
        Assert.False(Timer_Script.startRace);
        Assert.True(rig.Runtime.Ui.NavigationEnabled);
        // The panel tells the run's time and the time that was left at the gate.
        var result = (Label)rig.Runtime.Scenes.Current!.FindByName(TimedChallengeWiring.CompleteResultName)!.Widget!;
        // The run time is the limit less what was left: with 26.5 left of 30 the panel reads 3.5
        // seconds.
        Assert.Equal("RUN " + Timer_Script.setTimeFormatforDisplay(30 - left) + "   TIME LEFT " + Timer_Script.setTimeFormatforDisplay(left), result.Text);
        Assert.InRange(left, 26f, 27f);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Backing_through_the_gate_neither_starts_nor_completes_the_run()
    {
        var rig = new ChallengeRig(limit: 30);
        rig.ToGreen();
        rig.ThroughGate(rig.Player, backwards: true);
        Assert.True(rig.Gate.StartRace);

        rig.ThroughGate(rig.Player);
        rig.Seconds(1);
        // Out backwards and in again: the pass is made up, not counted.
        rig.ThroughGate(rig.Player, backwards: true);
        rig.ThroughGate(rig.Player);
        rig.Seconds(1);
        Assert.False(rig.Gate.Complete);
        Assert.False(rig.Hud.CompletePanel.ActiveSelf);
        // The clock ran on through the backward and forward passes; neither stopped it nor gave
        // time back.
        Assert.True(rig.Gate.RemainingTime < 29);

        // The earlier forward pass cancelled the backward one, so this is the first to count since
        // the start, and it completes the run.
        rig.ThroughGate(rig.Player);
        rig.Step();
        Assert.True(rig.Hud.CompletePanel.ActiveSelf);
    }

    [Fact]
    public void Time_running_out_turns_red_at_5_s_fails_and_a_late_pass_cannot_complete()
    {
        var rig = new ChallengeRig(limit: 8);
        rig.ToGreen();
        rig.ThroughGate(rig.Player);
        // About 5.5 of the 8 seconds are left here, just above the point where the colour changes.
        rig.Seconds(2.5f);
        Assert.True(rig.Gate.RemainingTime > 5);
        Assert.Equal(UiKitInk, rig.Gate.timer!.Color);

        FrameWait.Until(() => rig.Gate.RemainingTime <= 5, () => rig.Step(), 8, "the remaining time reaching 5 s");
        // The wait ends on the value itself, not on a count of frames; one more step lets the
        // label follow it.
        rig.Step();
        Assert.Equal(Rgba.Red, rig.Gate.timer.Color);

        // Six seconds are more than the five or so that remain, so the run has failed by the end
        // of them.
        rig.Seconds(6);
        Assert.True(rig.Hud.FailedPanel.ActiveSelf);
        Assert.True(rig.Gate.RemainingTime <= 0);
        var shown = rig.Gate.timer.Text;
        rig.ThroughGate(rig.Player);
        rig.Step(5);
        // The gate still marks a late pass as Complete, so that flag alone does not tell a good
        // run from a failed one; the panel that is up does.
        Assert.True(rig.Gate.Complete);
        Assert.False(rig.Hud.CompletePanel.ActiveSelf);
        Assert.True(rig.Hud.FailedPanel.ActiveSelf);
        Assert.Equal(shown, rig.Gate.timer.Text);
        Assert.Equal(Rgba.Red, rig.Gate.timer.Color);
    }

    [Fact]
    public void A_last_step_past_zero_shows_zero_not_a_time_below_it()
    {
        // A frame's step takes 4 ms left to about -13 ms, which read "00:00:-01".
        const float left = 0.004f;
        var rig = new ChallengeRig(limit: 30);
        rig.ToGreen();
        rig.ThroughGate(rig.Player);
        // Set after the pass, when the clock is running, so that the next frame carries the value
        // over zero.
        rig.Gate.RemainingTime = left;
        FrameWait.Until(() => rig.Hud.FailedPanel.ActiveSelf, () => rig.Step(), 1, "the failure panel");
        rig.Step(3);
        // The stored time stays below zero; it is the text that stops at 00:00:00.
        Assert.True(rig.Gate.RemainingTime < 0);
        Assert.Equal("00:00:00", rig.Gate.timer!.Text);
    }

    /// <summary>
    /// The timer's ordinary colour. The path is written out from global:: because the bare name
    /// Frontend would be looked up as the tests' own Frontend namespace from here.
    /// </summary>
    private static readonly Rgba UiKitInk = global::Redline.Game.Frontend.UiKit.Ink;

    [Fact]
    public void A_limit_of_0_fails_at_once_even_while_waiting()
    {
        var rig = new ChallengeRig();
        rig.Gate.RemainingTime = 0;
        rig.Step();
        // No car has passed the gate and no green was awaited, yet the run fails: the check for no
        // time left does not wait for the start.
        Assert.True(rig.Gate.StartRace);
        Assert.True(rig.Hud.FailedPanel.ActiveSelf);
        Assert.Equal(Rgba.Red, rig.Gate.timer!.Color);
        Assert.Equal("00:00:00", rig.Gate.timer.Text);
    }

    [Fact]
    public void Entries_by_other_cars_change_nothing()
    {
        var rig = new ChallengeRig(limit: 30);
        rig.ToGreen();
        // An opponent is sent through both before the start and during the run, as it could
        // wrongly start the one or complete the other.
        rig.ThroughGate(rig.Opponent);
        Assert.True(rig.Gate.StartRace);
        rig.ThroughGate(rig.Player);
        rig.ThroughGate(rig.Opponent);
        rig.Step();
        Assert.False(rig.Gate.Complete);
        Assert.False(rig.Hud.CompletePanel.ActiveSelf);
    }

    /// <summary>
    /// The limit is 1.25 times the lap, rounded up: 47.3 gives 59.125 and so 60. Zero and NaN
    /// cannot be scaled and give 75.
    /// </summary>
    [Theory]
    [InlineData(40f, 50f)]
    [InlineData(47.3f, 60f)]
    [InlineData(0f, 75f)]
    [InlineData(float.NaN, 75f)]
    public void The_limit_is_a_fair_lap_and_a_quarter_in_whole_seconds(float lap, float limit)
    {
        var rig = new ChallengeRig(expectedLap: lap);
        Assert.Equal(limit, rig.Hud.TimeLimit);
        Assert.Equal(limit, rig.Gate.RemainingTime);
        // NaN > 0 is false, so both unusable laps expect the log line and both good ones expect
        // none.
        Assert.Equal(lap > 0, !rig.Log.Texts.Any(t => t.Contains("no positive number", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(TimedChallengeWiring.CompleteTryAgainName, true, SceneNames.TimedChallenge)]
    [InlineData(TimedChallengeWiring.CompleteMenuName, true, SceneNames.MainMenu)]
    [InlineData(TimedChallengeWiring.FailedTryAgainName, false, SceneNames.TimedChallenge)]
    [InlineData(TimedChallengeWiring.FailedMenuName, false, SceneNames.MainMenu)]
    public void Result_panels_lead_to_another_try_or_the_menu(string button, bool complete, string target)
    {
        var rig = new ChallengeRig(limit: 30);
        rig.ToGreen();
        if (complete)
        {
            rig.ThroughGate(rig.Player);
            rig.ThroughGate(rig.Player);
        }
        else
        {
            // Emptying the clock stands for a run that timed out; the step below brings up the
            // panel.
            rig.Gate.RemainingTime = 0;
        }
        rig.Step();
        Assert.True(rig.Runtime.Ui.Press(button));
        rig.Step();
        Assert.Equal(target, rig.Runtime.Scenes.CurrentName);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        if (target == SceneNames.TimedChallenge)
        {
            // Another try starts from the beginning, with the gate waiting for its first pass and
            // neither panel showing.
            Assert.True(rig.Gate.StartRace);
            Assert.False(rig.Hud.FailedPanel.ActiveSelf || rig.Hud.CompletePanel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(true, "Escape")]
    [InlineData(true, "PadStart")]
    [InlineData(false, "Escape")]
    [InlineData(false, "PadEast")]
    public void Back_and_pause_keys_on_a_result_panel_do_what_its_main_menu_does_and_never_pause(bool complete, string input)
    {
        var rig = new ChallengeRig(limit: 30);
        rig.ToGreen();
        if (complete)
        {
            rig.ThroughGate(rig.Player);
            rig.ThroughGate(rig.Player);
        }
        else
        {
            rig.Gate.RemainingTime = 0;
        }
        rig.Step(2);
        Assert.True((complete ? rig.Hud.CompletePanel : rig.Hud.FailedPanel).ActiveSelf);

        // The pause button can't open the pause menu over the result either.
        rig.Hud.Pause.Pause();
        // The flag is static, so a pause wrongly taken here would outlast this scene.
        Assert.False(PauseController_Script.paused);
        Press(rig, input);
        Assert.False(rig.Hud.Pause.pausePanel!.ActiveSelf);
        rig.Step();
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.Scenes.CurrentName);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.Empty(rig.Failures);
    }

    private static void Press(ChallengeRig rig, string input)
    {
        var state = rig.Runtime.Input;
        if (input == "Escape")
        {
            state.PressKey(Key.Escape);
            rig.Step();
            state.ReleaseKey(Key.Escape);
            return;
        }
        // The rest of the text after "Pad" must be the name of a GamepadButton, as "PadStart"
        // gives Start; any other text makes the parse throw.
        var button = Enum.Parse<GamepadButton>(input["Pad".Length..]);
        state.SetButtonHeld(button, true);
        // The button is held for exactly one step, so a frame sees the press and the release does
        // not come in the same frame.
        rig.Step();
        state.SetButtonHeld(button, false);
    }

    [Fact]
    public void The_car_is_held_until_the_countdown_and_pausing_freezes_the_remaining_time()
    {
        var rig = new ChallengeRig(limit: 30);
        Assert.False(Timer_Script.startRace);
        rig.ToGreen();
        rig.ThroughGate(rig.Player);
        rig.Hud.Pause.Pause();
        var left = rig.Gate.RemainingTime;
        // A second of frames under pause must leave the value exactly as it was; the check after
        // Resume shows that it was the pause that held it.
        rig.Seconds(1);
        Assert.Equal(left, rig.Gate.RemainingTime);
        rig.Hud.Pause.Resume();
        rig.Step(2);
        Assert.True(rig.Gate.RemainingTime < left);
    }
}
