/*
 * Tests the seam between a car and whoever drives it: the ICarDriver that VehicleController asks
 * for input. PlayerOnTrack builds a world with one car, loads the key bindings from the given
 * store and runs a first step. The tests then swap drivers, feed in values out of range or rebind
 * a control, and read what the car made of it from LastInput and Gas.
 */
using Redline.Game.State;
using Redline.Game.Vehicles;
using Redline.Platform.Input;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Vehicles;

public sealed class DriverSeamTests
{
    /// <summary>
    /// Returns the same input on every call and counts the calls, so a test can tell how often the
    /// car asked as well as what it was told.
    /// </summary>
    private sealed class FixedDriver(CarInput input) : ICarDriver
    {
        public int Calls { get; private set; }

        public CarInput Drive(VehicleController car, float step)
        {
            Calls++;
            return input;
        }
    }

    private static (TestCircuit World, VehicleController Car) PlayerOnTrack(MemorySettingsStore? store = null)
    {
        VehicleController car = null!;
        var world = new TestCircuit((s, _) =>
        {
            var (p, y) = TestCircuit.At(30);
            car = CarFactory.CreatePlayerCar(s, CarCatalog.BuiltIn().Player(1), 1, p, y, TestCircuit.Centre, TestCircuit.Centre, autopilot: false)
                .GetBehaviour<VehicleController>()!;
        }, store, walls: false);
        // Bindings are loaded from the store before the first step. This is what lets a second
        // world on the same store pick up keys saved by the first.
        OptionKeys.LoadBindings(world.Runtime);
        world.Step();
        return (world, car);
    }

    [Fact]
    public void A_driver_swapped_mid_race_drives_from_the_next_fixed_step_and_is_asked_once_a_step()
    {
        var (world, car) = PlayerOnTrack();
        var left = new FixedDriver(new CarInput(-0.5f, 0.7f, 0, false, false));
        var right = new FixedDriver(new CarInput(0.5f, 0, 0.3f, true, false));
        TestCircuit.WithGo(true, () =>
        {
            car.Driver = left;
            world.Step(3);
            Assert.Equal(new CarInput(-0.5f, 0.7f, 0, false, false), car.LastInput);
            car.Driver = right;
            world.Step();
            Assert.Equal(new CarInput(0.5f, 0, 0.3f, true, false), car.LastInput);
            // Three steps with the first driver and one with the second: a call too many, or one
            // to the replaced driver, would change these counts.
            Assert.Equal((3, 1), (left.Calls, right.Calls));

            // The autopilot is a swap too: its first step already drives, whatever keys are held.
            world.Runtime.Input.SetKeyHeld(Key.Down, true);
            car.Autopilot = true;
            world.Step();
            Assert.IsType<AiDriver>(car.Driver);
            Assert.True(car.LastInput.Throttle > 0 && car.LastInput.Brake == 0, $"the autopilot drives: {car.LastInput}");
            car.Autopilot = false;
            world.Step();
            Assert.IsType<PlayerDriver>(car.Driver);
            // The Down key is still held from before the swap, so the player's driver brakes fully
            // on its first step back.
            Assert.Equal((0f, 1f), (car.LastInput.Throttle, car.LastInput.Brake));
        });
    }

    [Fact]
    public void A_driver_asking_for_nonsense_is_held_in_range_and_the_countdown_holds_the_pedals()
    {
        var (world, car) = PlayerOnTrack();
        car.Driver = new FixedDriver(new CarInput(float.NaN, 4, -2, false, false));
        TestCircuit.WithGo(false, () =>
        {
            world.Step();
            // The range is applied first and the countdown after it. The throttle of 4 shows as 1
            // in RequestedInput, while LastInput stays at zero until the race is running.
            Assert.Equal(new CarInput(0, 0, 0, false, false), car.LastInput);
            Assert.Equal(1f, car.RequestedInput.Throttle);
        });
        TestCircuit.WithGo(true, () =>
        {
            world.Step();
            // NaN becomes 0, 4 is cut to 1 and -2 is raised to 0.
            Assert.Equal(new CarInput(0, 1, 0, false, false), car.LastInput);
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rebound_key_or_gamepad_button_kept_in_the_store_drives_the_car_after_a_restart(bool gamepad)
    {
        // The store is the only thing the two worlds share, so a binding that works in the second
        // one must have been saved and loaded.
        var store = new MemorySettingsStore();
        {
            var (first, _) = PlayerOnTrack(store);
            var map = first.Runtime.Controls;
            // The action has several slots. The gamepad case fills slot 2, and the keyboard case
            // overwrites slot 0, which held Up.
            var done = gamepad
                ? map.Rebind(InputAction.Accelerate, 2, InputBinding.Of(GamepadButton.South))
                : map.Rebind(InputAction.Accelerate, 0, InputBinding.Of(Key.K));
            Assert.True(done.Applied, done.Message);
            OptionKeys.SaveBindings(first.Runtime);
        }

        // A new runtime on the same store is the game started again.
        var (world, car) = PlayerOnTrack(store);
        var input = world.Runtime.Input;
        TestCircuit.WithGo(true, () =>
        {
            if (gamepad)
            {
                input.GamepadPresent = true;
                input.SetButtonHeld(GamepadButton.South, true);
            }
            else
            {
                input.SetKeyHeld(Key.K, true);
            }
            world.Step(60);
            Assert.Equal(1f, car.Gas);
            Assert.True(car.SpeedKmh > 15, $"{car.SpeedKmh:0} km/h");
            if (!gamepad)
            {
                // Up gave its slot to K; W still accelerates.
                input.SetKeyHeld(Key.K, false);
                // K is released first, so if the gas stays at 0 with Up held, Up has really lost
                // its binding and wasn't just joined by K.
                input.SetKeyHeld(Key.Up, true);
                world.Step();
                Assert.Equal(0f, car.Gas);
                input.SetKeyHeld(Key.W, true);
                world.Step();
                Assert.Equal(1f, car.Gas);
            }
        });
    }
}
