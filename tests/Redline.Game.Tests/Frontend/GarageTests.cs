/*
 * Follows the car selection with the garage option on, where cars roll in and out and a change
 * takes several seconds of stepping. Two static flags carry the state of a change:
 * isNotDisableFunction is true when the next change may start, and setTriggerOFF marks an arrival.
 * Because statics outlive a scene, Open sets both before it boots, and tests should start through
 * it. They then press buttons or call the script, step until the cars have moved, and compare the
 * scene with the stored car number.
 */
using Redline.Game.Frontend;
using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Game.Tests.Support;
using Redline.Platform.Input;
using Redline.Tests;

namespace Redline.Game.Tests.Frontend;

[Collection(FrontendStatics.Name)]
public class GarageTests
{
    private static Harness Open(int? stored = null, bool arrivedFromBefore = false)
    {
        // Both flags may still hold what an earlier test left, so they are set before Boot runs
        // the scene's scripts.
        GarageTarget2Controller_Script1.setTriggerOFF = arrivedFromBefore;
        GarageController_Script.isNotDisableFunction = true;
        var h = new Harness(new GameOptions { Garage = true });
        if (stored is { } n)
        {
            h.Store.SetInt(Keys.SelectedPlayerCar, n);
        }
        return h.Boot(SceneNames.CarGarage);
    }

    private static GarageController_Script Garage(Harness h) => h.Script<GarageController_Script>();

    [Fact]
    public void Opens_at_car_one_and_becomes_ready_when_the_car_rolls_in()
    {
        var h = Open();
        var g = Garage(h);
        Assert.Equal(1, g.carsButtonCounter);
        Assert.True(h.Shown("GarageCar1"));
        Assert.False(h.Shown("PreviousButton"));
        // Open set this flag to true, so false here shows that the scene itself blocks changes
        // until the car has arrived.
        Assert.False(GarageController_Script.isNotDisableFunction);
        // The arrow shows that it can't be used yet.
        Assert.False(h.ButtonOf("NextButton").Interactable);
        // Calling the script directly goes past the disabled button and shows that the script
        // refuses as well.
        g.Next();
        Assert.Equal(1, g.carsButtonCounter);

        h.Seconds(4);
        Assert.True(GarageController_Script.isNotDisableFunction);
        Assert.True(h.ButtonOf("NextButton").Interactable);
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    [Fact]
    public void A_change_completes_physically_and_stores_the_new_car()
    {
        var h = Open();
        h.Seconds(4);
        h.Press("NextButton");
        var g = Garage(h);
        Assert.Equal(2, g.carsButtonCounter);
        Assert.True(h.Shown("GarageCar1") && h.Shown("GarageCar2"));
        Assert.True(h.Find("Gate").Collider!.IsTrigger);
        // The counter already says 2, but the choice isn't stored while the change is still
        // running.
        Assert.False(h.Store.HasKey(Keys.SelectedPlayerCar));
        // A second press before the incoming car has reached its stop is ignored.
        g.Next();
        Assert.Equal(2, g.carsButtonCounter);

        // Ready again only once the incoming car has rolled up to the display stop.
        FrameWait.Until(() => GarageController_Script.isNotDisableFunction, () => h.Step(), 10, "the incoming car reaching its stop");
        Assert.True(GarageController_Script.isNotDisableFunction);
        // The stop is checked as a range because the car arrives by physical movement, not by
        // being set to an exact place.
        Assert.InRange(h.Find("GarageCar2").Transform.Position.X, 0.3f, 1.3f);
        // Being ready comes before the change is wholly finished: the old car still has to be
        // parked and hidden, and the gate to stop being a trigger.
        h.Seconds(3);
        Assert.True(GarageTarget2Controller_Script1.setTriggerOFF);
        Assert.False(h.Find("Gate").Collider!.IsTrigger);
        Assert.False(h.Shown("GarageCar1"));
        Assert.Equal(GarageSceneBuilder.ParkingWorld.X, h.Find("GarageCar1").Transform.Position.X, 2);
        Assert.Equal(2, h.Store.GetInt(Keys.SelectedPlayerCar));
        Assert.True(GarageController_Script.isNotDisableFunction);
        Assert.True(h.Shown("PreviousButton"));
    }

    /// <summary>
    /// Numbers that name no car, such as 0, 99 or int.MinValue, open at car 1, where the previous
    /// button is hidden.
    /// </summary>
    [Theory]
    [InlineData(4, 4, true)]
    [InlineData(1, 1, false)]
    [InlineData(0, 1, false)]
    [InlineData(99, 1, false)]
    [InlineData(int.MinValue, 1, false)]
    public void Reopens_at_the_stored_car(int stored, int shown, bool previous)
    {
        var h = Open(stored);
        Assert.Equal(shown, Garage(h).carsButtonCounter);
        Assert.True(h.Shown("GarageCar" + shown));
        Assert.Equal(previous, h.Shown("PreviousButton"));
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    [Fact]
    public void Ends_do_nothing()
    {
        var h = Open(6);
        h.Seconds(4);
        var g = Garage(h);
        g.Next();
        Assert.Equal(6, g.carsButtonCounter);
        // At car six the next button stays visible but disabled, unlike the previous button, which
        // is hidden at car one.
        Assert.True(h.Shown("NextButton"));
        Assert.False(h.ButtonOf("NextButton").Interactable);
        Assert.True(h.ButtonOf("PreviousButton").Interactable);
        h.App.Boot(SceneNames.CarGarage);
        h.Store.SetInt(Keys.SelectedPlayerCar, 1);
        h.App.Boot(SceneNames.CarGarage);
        h.Seconds(4);
        // Booting builds the scene again, so the script has to be looked up anew.
        g = Garage(h);
        g.Previous();
        Assert.Equal(1, g.carsButtonCounter);
    }

    [Fact]
    public void An_arrival_left_from_an_earlier_visit_at_car_six_does_no_harm()
    {
        // Starts with the arrival flag already true at the last car, where there is no further car
        // to move on to.
        var h = Open(6, arrivedFromBefore: true);
        h.Step(3);
        Assert.True(h.Shown("GarageCar6"));
        Assert.Equal(6, h.Store.GetInt(Keys.SelectedPlayerCar));
        Assert.Equal(0, h.HookFailuresOrZero());
    }

    [Fact]
    public void Back_during_a_change_keeps_the_old_car_and_play_stores_the_new_one()
    {
        var h = Open(3);
        h.Seconds(4);
        h.Press("NextButton");
        h.Runtime.Input.PressKey(Key.Escape);
        h.Step(2);
        Assert.Equal(SceneNames.MainMenu, h.Runtime.Scenes.CurrentName);
        Assert.Equal(3, h.Store.GetInt(Keys.SelectedPlayerCar));

        // Open resets the static flags that the first half left in the middle of a change.
        var h2 = Open(3);
        h2.Seconds(4);
        h2.Press("NextButton");
        h2.Press("PlayButton");
        h2.Step();
        Assert.Equal(SceneNames.Level, h2.Runtime.Scenes.CurrentName);
        // Play stores car 4 at once, without waiting for it to reach its stop.
        Assert.Equal(4, h2.Store.GetInt(Keys.SelectedPlayerCar));
    }
}
