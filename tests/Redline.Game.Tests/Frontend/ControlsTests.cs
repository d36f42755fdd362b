/*
 * Checks how the number under Keys.Controls decides which of the three scheme buttons on the
 * settings panel can be pressed: 0 is tilt, 1 wheel, 2 buttons, and the active scheme's own button
 * is disabled. The tests open the panel with OpenSettings, act through buttons or keys, then
 * compare the store and the button states.
 */
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;

namespace Redline.Game.Tests.Frontend;

public class ControlsTests
{
    private static Harness OpenSettings(int? stored)
    {
        var h = new Harness();
        // Null leaves the key unset, a separate case from a stored 0. The write comes before Boot
        // so that the scene starts with it.
        if (stored is { } v)
        {
            h.Store.SetInt(Keys.Controls, v);
        }
        h.Boot(SceneNames.MainMenu);
        h.Press("SettingsButton");
        h.Step();
        return h;
    }

    private static (bool Tilt, bool Wheel, bool Buttons) Interactable(Harness h) =>
        (h.ButtonOf("TiltButton").Interactable, h.ButtonOf("WheelButton").Interactable, h.ButtonOf("ButtonsButton").Interactable);

    /// <summary>
    /// A number outside 0 to 2, such as 3 or -1, matches no scheme and leaves all three buttons
    /// usable.
    /// </summary>
    [Theory]
    [InlineData(null, false, true, true)]
    [InlineData(0, false, true, true)]
    [InlineData(1, true, false, true)]
    [InlineData(2, true, true, false)]
    [InlineData(3, true, true, true)]
    [InlineData(-1, true, true, true)]
    [InlineData(int.MaxValue, true, true, true)]
    public void Active_scheme_shows_disabled(int? stored, bool tilt, bool wheel, bool buttons)
    {
        var h = OpenSettings(stored);
        Assert.Equal((tilt, wheel, buttons), Interactable(h));
    }

    [Fact]
    public void Pressing_a_scheme_stores_it_and_disables_its_button()
    {
        var h = OpenSettings(null);
        h.Press("ButtonsButton");
        h.Step();
        Assert.Equal(2, h.Store.GetInt(Keys.Controls));
        Assert.Equal((true, true, false), Interactable(h));
        h.Press("WheelButton");
        h.Step();
        Assert.Equal(1, h.Store.GetInt(Keys.Controls));
        Assert.Equal((true, false, true), Interactable(h));
    }

    [Fact]
    public void Delete_on_the_settings_panel_asks_then_erases_progress_and_falls_back_to_tilt()
    {
        var h = OpenSettings(2);
        h.Store.SetInt(Keys.Level3Unlocked, 1);
        h.Store.SetInt(Keys.Car5, 6);
        h.Runtime.Input.PressKey(Key.Delete);
        h.Step();
        // Delete has only asked so far, so the stored 6 must survive until the yes button is
        // pressed.
        Assert.Equal(6, h.Store.GetInt(Keys.Car5));
        h.Press("EraseYesButton");
        h.Step();
        Assert.Empty(h.Store.Snapshot());
        Assert.Equal((false, true, true), Interactable(h));
    }
}
