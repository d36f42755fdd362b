/*
 * Exercises the main menu's stacked panels through key presses, a gamepad button and on-screen
 * buttons. A test boots the menu, opens panels, steps a frame so the input is handled, and then
 * reads which panels are shown. The store, its flush count and the log tell whether an erase
 * really took place, and the QuitRequested flag tells whether the game was asked to close.
 */
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Frontend;

/// <summary>The main menu's panels: the erase confirmation and the back key, topmost panel first.</summary>
public class MenuPanelTests
{
    [Theory]
    [InlineData("EraseNoButton")]
    [InlineData("Escape")]
    [InlineData("EraseYesButton")]
    public void Delete_asks_first_and_only_yes_clears_and_flushes_the_store_leaving_the_screen(string answer)
    {
        var h = new Harness();
        h.Store.SetInt(Keys.Level2Unlocked, 1);
        h.Store.SetInt(Keys.Car1, 3);
        h.Boot(SceneNames.MainMenu);
        // Gives the screen a state that differs from a fresh store: the switch is stored as 1 and
        // the listener is silent. After a confirmed erase the store is empty, yet the button and
        // the silence must remain, because the erase does not refresh the screen.
        h.Press("SoundOffButton");
        // Counted after the sound press, so a flush caused by that press cannot pass for the one
        // the erase must make.
        var flushes = h.Store.Flushes;

        h.Runtime.Input.PressKey(Key.Delete);
        h.Step();
        Assert.True(h.Shown("ErasePanel"));
        // Asking alone must leave the progress in place.
        Assert.Equal(1, h.Store.GetInt(Keys.Level2Unlocked));
        Assert.Equal("Erase all progress?", ((Label)h.Find("EraseTitle").Widget!).Text);

        if (answer == "Escape")
        {
            h.Runtime.Input.PressKey(Key.Escape);
        }
        else
        {
            h.Press(answer);
        }
        h.Step();
        Assert.False(h.Shown("ErasePanel"));
        Assert.False(h.Shown("QuitPanel"), "the back key closed the confirmation only");
        if (answer == "EraseYesButton")
        {
            Assert.Empty(h.Store.Snapshot());
            Assert.True(h.Store.Flushes > flushes);
            Assert.Equal(1, h.Log.Count("Deleted"));
            Assert.True(h.Shown("SoundOnButton"));
            Assert.Equal(0f, h.Runtime.Audio.ListenerVolume);
        }
        else
        {
            // Both ways of declining keep the two progress values and the sound switch as they
            // were.
            Assert.Equal((1, 3, 1), (h.Store.GetInt(Keys.Level2Unlocked), h.Store.GetInt(Keys.Car1), h.Store.GetInt(Keys.Sounds)));
            Assert.Equal(0, h.Log.Count("Deleted"));
        }
    }

    [Fact]
    public void Back_key_closes_the_topmost_panel_first_and_toggles_the_quit_panel_when_none_is_up()
    {
        var h = new Harness().Boot(SceneNames.MainMenu);
        // One back press: the key goes down and a single frame handles it, so each call may close
        // or open one panel at most.
        void Back()
        {
            h.Runtime.Input.PressKey(Key.Escape);
            h.Step();
        }

        h.Press("SettingsButton");
        h.Press("OptionsButton");
        h.Step();
        // Two panels with nearly the same name are open: OptionsPanel lies on top of OptionPanel,
        // so the back key must close OptionsPanel first.
        Assert.True(h.Shown("OptionsPanel") && h.Shown("OptionPanel"));
        Back();
        Assert.Equal((false, true, false), (h.Shown("OptionsPanel"), h.Shown("OptionPanel"), h.Shown("QuitPanel")));
        Back();
        Assert.Equal((false, false), (h.Shown("OptionPanel"), h.Shown("QuitPanel")));
        Back();
        Assert.True(h.Shown("QuitPanel"));
        Back();
        Assert.False(h.Shown("QuitPanel"));

        // The gamepad's B is the same back key.
        h.Runtime.Input.SetButtonHeld(GamepadButton.East, true);
        h.Step();
        // Releases the button after its one frame, so it does not stay held during the steps that
        // follow.
        h.Runtime.Input.SetButtonHeld(GamepadButton.East, false);
        Assert.True(h.Shown("QuitPanel"));
        // Showing the quit panel is only a question; the request is made once YesButton is
        // pressed.
        Assert.False(h.Runtime.Services.QuitRequested);

        h.Press("NoButton");
        Assert.False(h.Shown("QuitPanel"));
        h.Press("ExitButton");
        h.Press("YesButton");
        Assert.True(h.Runtime.Services.QuitRequested);
    }
}
