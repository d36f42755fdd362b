/*
 * Checks that the on-screen driving widgets follow the stored steering scheme and turn pointer,
 * key and tilt input into the car's steering and gas. Each test calls Drive, which stores the
 * scheme, builds a test circuit with one player car and the widgets, and runs one frame. It then
 * sets the runtime's input, steps whole frames so the input reaches the car, and reads the car's
 * values or the widget state. Input stays set until a test changes it, so releases are written
 * out.
 */
using System.Numerics;
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Settings;
using Redline.Platform.Widgets;

namespace Redline.Game.Tests.Vehicles;

public sealed class DrivingControlsTests
{
    // Centres of the widgets at the reference size (the window is 1280 × 720 in tests).
    private static readonly Vector2 WheelCentre = new(150, 580);
    private static readonly Vector2 RightButton = new(270, 610);
    private static readonly Vector2 GasPedal = new(1175, 585);

    /// <summary>
    /// The scheme has to be in the store before the circuit is built, because the widgets are
    /// created during that construction. The same callback fills car and ui, which is why they can
    /// start as null.
    /// </summary>
    private static (TestCircuit World, VehicleController Car, DrivingControls Controls) Drive(int controls, bool autopilot = false)
    {
        var store = new MemorySettingsStore();
        store.SetInt(Keys.Controls, controls);
        VehicleController car = null!;
        DrivingControls ui = null!;
        var world = new TestCircuit((s, _) =>
        {
            var (p, y) = TestCircuit.At(30);
            car = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(1), 1, p, y, TestCircuit.Centre, TestCircuit.Centre, autopilot)
                .GetBehaviour<VehicleController>()!;
            ui = DrivingControls.Build(s);
        }, store);
        world.Step();
        return (world, car, ui);
    }

    /// <summary>
    /// Names come out in the fixed order wheel, left, right, brake, gas, and the comparison is
    /// order-sensitive, so the expected arrays must list them in that order too.
    /// </summary>
    private static string[] Shown(DrivingControls c) =>
        new[] { c.wheel, c.leftButton, c.rightButton, c.brakePedal, c.gasPedal }.Where(o => o!.ActiveSelf).Select(o => o!.Name).ToArray();

    [Theory]
    [InlineData(0, new[] { "_BrakePedal", "_GasPedal" })]
    [InlineData(1, new[] { "_SteeringWheel", "_BrakePedal", "_GasPedal" })]
    [InlineData(2, new[] { "_SteerLeft", "_SteerRight", "_BrakePedal", "_GasPedal" })]
    public void The_widgets_shown_follow_the_steering_scheme(int controls, string[] shown)
    {
        var (world, _, ui) = Drive(controls);
        world.Step();
        Assert.Equal(shown, Shown(ui));
    }

    [Fact]
    public void On_autopilot_the_controls_are_hidden()
    {
        var (world, _, ui) = Drive(2, autopilot: true);
        world.Step();
        Assert.Empty(Shown(ui));
    }

    [Fact]
    public void Buttons_steer_when_held_by_the_mouse_or_by_the_keys()
    {
        var (world, car, ui) = Drive(2);
        var input = world.Runtime.Input;
        input.SetPointer(RightButton, held: true);
        world.Step();
        Assert.Equal(1f, car.Steer);
        Assert.True(((Button)ui.rightButton!.Widget!).IsHeld);

        input.SetPointer(RightButton, held: false);
        input.SetKeyHeld(Key.A, true);
        world.Step();
        Assert.Equal(-1f, car.Steer);
        Assert.True(((Button)ui.leftButton!.Widget!).IsHeld);
        Assert.False(((Button)ui.rightButton!.Widget!).IsHeld);

        // A tilt is not a steering source in this scheme.
        input.SetKeyHeld(Key.A, false);
        // Under scheme 0 a sideways tilt of 0.4 would steer clearly, so a steer of exactly 0 shows
        // that it is ignored here.
        input.Tilt = new Vector3(0.4f, -0.9f, 0);
        world.Step(10);
        Assert.Equal(0f, car.Steer);
    }

    [Fact]
    public void Dragging_the_wheel_steers_and_it_springs_back_when_let_go()
    {
        var (world, car, ui) = Drive(1);
        var input = world.Runtime.Input;
        input.SetPointer(WheelCentre, held: true);
        world.Step();
        // Press and move fall on separate frames, so the wheel is first gripped at its centre and
        // then dragged 80 units to the right.
        input.SetPointer(WheelCentre + new Vector2(80, 0), held: true);
        world.Step();
        Assert.InRange(car.Steer, 0.6f, 0.95f);
        Assert.True(((Image)ui.wheel!.Widget!).Rotation > 60);

        input.SetPointer(WheelCentre + new Vector2(80, 0), held: false);
        // Thirty frames are half a second. Both values must be exactly 0, so the spring has to
        // settle and not merely come close.
        world.Step(30);
        Assert.Equal(0f, car.Steer);
        Assert.Equal(0f, ((Image)ui.wheel!.Widget!).Rotation);
    }

    [Fact]
    public void Tilt_steering_eases_with_the_keys_and_follows_a_real_tilt()
    {
        var (world, car, _) = Drive(0);
        var input = world.Runtime.Input;
        input.SetKeyHeld(Key.Right, true);
        world.Step();
        var first = car.Steer;
        world.Step(30);
        // One frame of a held key gives only a small part of full lock, while 31 frames reach
        // exactly 1.
        Assert.InRange(first, 0.01f, 0.2f);
        Assert.Equal(1f, car.Steer);
        input.SetKeyHeld(Key.Right, false);
        world.Step(30);
        Assert.Equal(0f, car.Steer);

        input.Tilt = new Vector3(-0.2f, -0.95f, 0);
        world.Step();
        // The expected steer is 2.4 times the sideways tilt: -0.2 × 2.4 = -0.48, with the sign
        // kept.
        Assert.Equal(-0.48f, car.Steer, 3);
    }

    [Fact]
    public void The_gas_pedal_drives_the_car_after_the_go()
    {
        var (world, car, _) = Drive(0);
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            input.SetPointer(GasPedal, held: true);
            // Ninety frames at 1/60 s give the car 1.5 s to pass 20 km/h.
            world.Step(90);
            Assert.Equal(1f, car.Gas);
            Assert.True(car.SpeedKmh > 20);
            input.SetPointer(GasPedal, held: false);
            world.Step();
            Assert.Equal(0f, car.Gas);
        });
    }
}
