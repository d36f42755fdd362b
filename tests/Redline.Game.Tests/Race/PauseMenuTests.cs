/*
 * Checks pausing, resuming, restarting and leaving a race, triggered by key, gamepad, on-screen
 * button or loss of window focus. Racing() brings a RaceRig to the running race, Back() or a
 * pressed UI button supplies the input, and stepped frames let the runtime react. The results are
 * read from the runtime's clock scale, the static PauseController_Script.paused flag, the HUD
 * panels and the audio sources. Some effects are due at once and others after the next frame, so
 * where a Step stands between two assertions matters.
 */
using Redline.Game.Race;
using Redline.Game.State;
using Redline.Platform.Input;

namespace Redline.Game.Tests.Race;

public sealed class PauseMenuTests
{
    /// <summary>
    /// The car choice is stored before Load because the tracker reads it when the race starts.
    /// ToGreen then runs out the countdown, so the race clock is already moving when a test pauses
    /// it.
    /// </summary>
    private static RaceRig Racing()
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Load();
        rig.ToGreen();
        return rig;
    }

    /// <summary>
    /// The input is held over exactly one frame and then released, so a second call counts as a new
    /// press and toggles the pause back.
    /// </summary>
    private static void Back(RaceRig rig, bool gamepad = false)
    {
        if (gamepad)
        {
            rig.Runtime.Input.SetButtonHeld(GamepadButton.Start, true);
            rig.Step();
            rig.Runtime.Input.SetButtonHeld(GamepadButton.Start, false);
            return;
        }
        rig.Runtime.Input.PressKey(Key.Escape);
        rig.Step();
        rig.Runtime.Input.ReleaseKey(Key.Escape);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_key_pauses_and_resumes_freezing_the_clock_and_holding_engine_sounds(bool gamepad)
    {
        var rig = Racing();
        // The sounds sit on the player, on a rival and on an object of its own: the pause must
        // hold car sounds across the whole scene yet let the music play on.
        var engine = rig.Player.AddAudioSource(GameSounds.Engine, true, true, 1);
        var tyres = rig.Opponents[0].AddAudioSource(GameSounds.Tyres, true, true, 1);
        var music = rig.Scene.Create("Music").AddAudioSource(GameSounds.Music, true, true, 1);
        Assert.False(rig.Runtime.Ui.NavigationEnabled);

        Back(rig, gamepad);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(PauseController_Script.paused);
        Assert.True(rig.Hud.PausePanel.ActiveSelf);
        Assert.True(engine.Paused && tyres.Paused);
        Assert.False(music.Paused);
        Assert.True(rig.Runtime.Ui.NavigationEnabled);
        // Taken after the pause has begun, so a further second of frames must leave it exactly
        // equal.
        var clock = Timer_Script.timer;
        rig.Seconds(1);
        Assert.Equal(clock, Timer_Script.timer);
        Assert.True(rig.Hud.PausePanel.ActiveSelf);

        Back(rig, gamepad);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(PauseController_Script.paused);
        Assert.False(rig.Hud.PausePanel.ActiveSelf);
        Assert.False(engine.Paused || tyres.Paused);
        Assert.False(rig.Runtime.Ui.NavigationEnabled);
        rig.Step();
        Assert.True(Timer_Script.timer > clock);
    }

    [Fact]
    public void Pause_button_and_resume_button_do_the_same()
    {
        var rig = Racing();
        Assert.True(rig.Runtime.Ui.Press(RaceWiring.PauseButtonName));
        rig.Step();
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
        Assert.True(rig.Hud.PausePanel.ActiveSelf);

        Assert.True(rig.Runtime.Ui.Press(RaceWiring.ResumeButtonName));
        // Checked before any frame is stepped: the resume button restores the time scale inside
        // the press itself.
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Step();
        Assert.False(rig.Hud.PausePanel.ActiveSelf);
        Assert.Empty(rig.Failures);
    }

    [Fact]
    public void Restart_while_paused_reloads_the_race_running_with_the_panel_hidden()
    {
        var rig = Racing();
        // A lap count that a fresh race can't have, so the 0 read after the restart proves a
        // reset.
        carsController_Script.player_lapCount = 2;
        Back(rig);
        Assert.True(rig.Runtime.Ui.Press(RaceWiring.RestartButtonName));
        // The press only asks for the reload; the pause flag stays set until the next frame brings
        // in the new scene.
        Assert.True(PauseController_Script.paused);
        rig.Step();
        Assert.Equal(SceneNames.Test1, rig.Runtime.Scenes.CurrentName);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        Assert.False(PauseController_Script.paused);
        Assert.False(rig.Hud.PausePanel.ActiveSelf);
        Assert.Equal(0, carsController_Script.player_lapCount);
        Assert.False(Timer_Script.startRace);
    }

    [Fact]
    public void Restart_of_a_scene_outside_the_list_reloads_it_by_name()
    {
        var rig = new RaceRig();
        rig.Store.SetInt(Keys.SelectedPlayerCar, 1);
        rig.Load(RaceRig.Outside);
        // The Outside scene is registered without a place in the scene list, so a restart by list
        // position could not find it.
        rig.Hud.Pause.Restart();
        rig.Step();
        Assert.Equal(RaceRig.Outside, rig.Runtime.Scenes.CurrentName);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level == Redline.Platform.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void Main_menu_while_paused_shows_the_loading_panel_and_leaves_time_running()
    {
        var rig = Racing();
        Back(rig);
        Assert.True(rig.Runtime.Ui.Press(RaceWiring.MainMenuButtonName));
        // Unlike a restart, leaving for the menu clears the pause before the scene changes. The
        // clock belongs to the runtime and outlives the scene, so a scale left at 0 would freeze
        // the menu too.
        Assert.True(rig.Hud.LoadingPanel.ActiveSelf);
        Assert.False(PauseController_Script.paused);
        Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
        rig.Step();
        Assert.Equal(SceneNames.MainMenu, rig.Runtime.Scenes.CurrentName);
        Assert.True(rig.Runtime.Ui.NavigationEnabled);
    }

    [Fact]
    public void Losing_window_focus_pauses_the_race_once()
    {
        var rig = Racing();
        rig.Runtime.Input.WindowFocused = false;
        rig.Step();
        Assert.True(PauseController_Script.paused);
        Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

        // Resumed while still unfocused: it stays resumed until focus is lost again.
        Back(rig);
        // Five more frames without focus must not pause again: the trigger is the change from
        // focused to unfocused, not the unfocused state. Regaining and losing focus below makes a
        // new change.
        rig.Step(5);
        Assert.False(PauseController_Script.paused);
        rig.Runtime.Input.WindowFocused = true;
        rig.Step();
        rig.Runtime.Input.WindowFocused = false;
        rig.Step();
        Assert.True(PauseController_Script.paused);
    }
}
