/*
 * Plays the car selection and a race with keys, and checks who gets a key when several things
 * could take it. An open list or a full-window advert comes before the screen's own BACK. BACK
 * shows the loading panel first and changes the scene about four seconds later, so the tests look
 * at the panel for the immediate effect and wait 4.1 seconds for the final one.
 */
using Redline.Game.Ads.Networks;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Widgets;
using Redline.Tests;

namespace Redline.Game.Tests.Frontend;

/// <summary>The keys and a gamepad reach what the mouse reaches: the flag list, the back key, the driving controls' fade.</summary>
[Collection(FrontendStatics.Name)]
public class KeyboardReachTests
{
    /// <summary>
    /// The key is down for one step and let go before the next, so several taps in a row count as
    /// separate presses.
    /// </summary>
    private static void Tap(Harness h, Key key)
    {
        h.Runtime.Input.PressKey(key);
        h.Step();
        h.Runtime.Input.ReleaseKey(key);
    }

    [Fact]
    public void The_flag_list_is_reached_by_tab_opened_moved_and_chosen_with_keys_and_esc_closes_it_first()
    {
        var h = new Harness().Boot(SceneNames.CarGarage);
        h.Step();
        // The limit is given as time: 30 frames at one Tab a frame allow at most 30 Tabs.
        FrameWait.Until(() => h.Runtime.Ui.Focused?.Object.Name == "FlagList", () => Tap(h, Key.Tab), 30 * FrameWait.Frame, "Tab reaching the flag list");
        var list = (DropDownList)h.Find("FlagList").Widget!;
        Assert.Same(list, h.Runtime.Ui.Focused);

        Tap(h, Key.Enter);
        Assert.True(list.Expanded);
        // The fresh list starts at entry 0, so three moves down end at 3, the number stored on
        // Enter.
        Tap(h, Key.Down);
        Tap(h, Key.Down);
        Tap(h, Key.Down);
        Tap(h, Key.Enter);
        Assert.False(list.Expanded);
        Assert.Equal(3, h.Store.GetInt(Keys.Flag));

        // Esc closes an open list and stays on the screen; the next Esc is the screen's BACK.
        Tap(h, Key.Enter);
        Assert.True(list.Expanded);
        Tap(h, Key.Escape);
        Assert.False(list.Expanded);
        Assert.False(h.Shown("LoadingPanel"));
        Tap(h, Key.Escape);
        Assert.True(h.Shown("LoadingPanel"));
        h.Seconds(4.1f);
        Assert.Equal(SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
    }

    [Fact]
    public void The_back_key_under_an_advert_leaves_the_screen_below_alone()
    {
        var h = new Harness(new GameOptions { Headless = true, AdsMode = "always" }).Boot(SceneNames.CarGarage);
        var overlay = h.Runtime.Services.Get<AdOverlay>()!;
        h.Press("NextButton");
        // Our video network has its advert ready after a moment.
        h.Seconds(InProcessVideoNetwork.LoadDelay + 0.5f);
        h.Press("UnlockButton2");
        FrameWait.Until(() => overlay.IsShowingFullWindow, () => h.Step(), 5, "the rewarded video to show");

        Tap(h, Key.Escape);
        // Waits past the delay of BACK, so a return started behind the advert would have changed
        // the scene by now.
        h.Seconds(4.1f);
        Assert.Equal(SceneNames.CarGarage, h.Runtime.Scenes.CurrentName);
        Assert.False(h.Shown("LoadingPanel"));

        // Once the advert is gone the key is the screen's again.
        FrameWait.Until(() => !overlay.IsShowingFullWindow, () => h.Step(), 30, "the rewarded video to end");
        Tap(h, Key.Escape);
        Assert.True(h.Shown("LoadingPanel"));
    }

    [Fact]
    public void The_on_screen_pedals_fade_while_the_keys_drive_and_come_back_at_a_touch_of_the_mouse()
    {
        var h = new Harness(new GameOptions { Headless = true, AdsMode = "never" });
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.Boot(SceneNames.Test1);
        h.Step();
        var controls = h.Runtime.BehavioursOf<DrivingControls>().Single();
        var gas = controls.gasPedal!.Widget!;
        var full = gas.Opacity;
        // Makes sure the pedal is clearly visible to begin with; otherwise an opacity of 0 later
        // would prove no fade.
        Assert.True(full > 0.5f);

        // The key is held instead of tapped because the fade needs time while driving goes on.
        h.Runtime.Input.SetKeyHeld(Key.Up, true);
        h.Seconds(0.5f);
        Assert.Equal(0f, gas.Opacity);
        Assert.True(controls.gasPedal.ActiveInHierarchy, "faded, the pedal still takes a press");

        h.Runtime.Input.SetKeyHeld(Key.Up, false);
        // Moving the pointer is enough to bring the pedals back; no mouse button is held.
        h.Runtime.Input.SetPointer(new System.Numerics.Vector2(300, 300), held: false);
        h.Seconds(0.5f);
        Assert.Equal(full, gas.Opacity, 3);
    }
}
