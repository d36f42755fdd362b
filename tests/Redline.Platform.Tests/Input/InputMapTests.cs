/*
 * Checks how InputMap turns the raw keys, buttons and axes of an InputState into actions, and how
 * bindings are changed, stored and parsed. An action has four slots: 0 and 1 take keys, 2 and 3
 * take gamepad buttons or axes. Rebind changes one slot and may take a binding from another
 * action, while Save and Load pass the slots through a settings store as integers under names made
 * by KeyOf. Load replaces values it can't use and reports that in a GameLog.
 */
using Redline.Platform.Diagnostics;
using Redline.Platform.Input;
using Redline.Platform.Settings;

namespace Redline.Platform.Tests.Input;

public sealed class InputMapTests
{
    /// <summary>
    /// Builds the settings name of one slot, such as bind.Accelerate.0. Save and Load must be given
    /// the same function, or stored bindings are not found.
    /// </summary>
    private static string KeyOf(InputAction a, int slot) => $"bind.{a}.{slot}";

    [Fact]
    public void The_defaults_read_keys_buttons_and_axes_with_axes_going_down_once_past_half_travel()
    {
        var input = new InputState();
        var map = new InputMap(input);

        input.SetKeyHeld(Key.W, true);
        Assert.True(map.Held(InputAction.Accelerate) && map.WentDown(InputAction.Accelerate));
        Assert.Equal(1f, map.Value(InputAction.Accelerate));
        input.SetKeyHeld(Key.W, false);
        // Ends the frame so that presses made so far no longer count as new in the checks that
        // follow.
        input.EndFrame();

        input.GamepadLeftTrigger = 0.3f;
        // At 0.3 the trigger already gives an analogue value but is short of half travel, so the
        // action does not count as held.
        Assert.Equal(0.3f, map.Value(InputAction.Brake), 3);
        Assert.False(map.Held(InputAction.Brake));
        input.EndFrame();
        input.GamepadLeftX = -0.8f;
        // The stick's left half reads as a positive amount: -0.8 on the axis is 0.8 of steering
        // left.
        Assert.Equal(0.8f, map.AxisValue(InputAction.SteerLeft), 3);
        Assert.True(map.WentDown(InputAction.MenuLeft));
        // The left trigger is still at 0.3 here, but only the stick is past half travel, so
        // Pressed reports the stick.
        Assert.Equal(InputBinding.Of(PadAxis.LeftStickLeft), map.Pressed());
        input.EndFrame();
        Assert.True(map.Held(InputAction.SteerLeft));
        Assert.False(map.WentDown(InputAction.MenuLeft), "a stick held over half travel goes down once");

        input.SetButtonHeld(GamepadButton.East, true);
        Assert.True(map.WentDown(InputAction.Back) && map.Held(InputAction.Handbrake));
        Assert.False(map.KeyWentDown(InputAction.Back), "the gamepad's back button is no key");
    }

    [Fact]
    public void Rebinding_swaps_moves_or_refuses_a_binding_another_action_holds()
    {
        var map = new InputMap(new InputState());

        // Brake's S onto accelerate's first slot: accelerate's old Up goes to brake in its place.
        var swap = map.Rebind(InputAction.Accelerate, 0, InputBinding.Of(Key.S));
        Assert.True(swap.Applied, swap.Message);
        Assert.Equal(InputBinding.Of(Key.S), map.Get(InputAction.Accelerate, 0));
        Assert.Equal(InputBinding.Of(Key.Up), map.Get(InputAction.Brake, 1));
        Assert.Contains("BRAKE", swap.Message);

        // Into an empty slot: handbrake gives up nothing it needs, camera's C moves when camera keeps no other key.
        var refused = map.Rebind(InputAction.Handbrake, 1, InputBinding.Of(Key.C));
        Assert.False(refused.Applied);
        Assert.Equal("C is the only key for CAMERA", refused.Message);
        Assert.Equal(InputBinding.Of(Key.C), map.Get(InputAction.Camera, 0));
        var moved = map.Rebind(InputAction.Handbrake, 1, InputBinding.Of(Key.A));
        Assert.True(moved.Applied);
        Assert.Equal(InputBinding.None, map.Get(InputAction.SteerLeft, 1));
        Assert.Equal(InputBinding.Of(Key.Left), map.Get(InputAction.SteerLeft, 0));

        Assert.False(map.Rebind(InputAction.Accelerate, 0, InputBinding.Of(Key.Escape)).Applied, "Esc stays the back key");
        Assert.True(map.Rebind(InputAction.Pause, 1, InputBinding.Of(Key.P)).Applied);
        Assert.False(map.Rebind(InputAction.Accelerate, 2, InputBinding.Of(Key.K)).Applied, "a gamepad slot takes no key");
        Assert.False(map.Rebind(InputAction.Accelerate, 0, InputBinding.Of(GamepadButton.South)).Applied, "a key slot takes no button");
        Assert.False(map.Rebind(InputAction.MenuConfirm, 0, InputBinding.Of(Key.K)).Applied, "menu keys stay");
        Assert.False(map.Rebind(InputAction.Camera, 0, InputBinding.None).Applied, "the last key of an action stays");

        Assert.True(map.Rebind(InputAction.Accelerate, 2, InputBinding.Of(GamepadButton.South)).Applied);
        map.ResetToDefaults();
        // Slots 0 and 2 both differ from the defaults by now, so the reset has a key and a button
        // to undo.
        Assert.Equal(InputMap.DefaultsOf(InputAction.Accelerate), Enumerable.Range(0, 4).Select(s => map.Get(InputAction.Accelerate, s)));
    }

    [Theory]
    [InlineData(0, 12345, "Up")]                  // no binding at all
    [InlineData(0, 2000, "Up")]                   // a button in a key slot
    [InlineData(2, 1000 + (int)Key.K, "PadRightTrigger")] // a key in a gamepad slot
    [InlineData(0, 1000 + (int)Key.Escape, "Up")] // the back key
    [InlineData(0, -5, "Up")]
    public void A_bad_stored_binding_falls_back_to_its_default_with_one_log_line(int slot, int stored, string expected)
    {
        var store = new MemorySettingsStore();
        var log = new GameLog();
        store.SetInt(KeyOf(InputAction.Accelerate, slot), stored);
        // A good value stored beside the bad one must still load, so one bad slot does not throw
        // away the rest.
        store.SetInt(KeyOf(InputAction.Brake, 0), 1000 + (int)Key.K);
        var map = new InputMap(new InputState());
        map.Load(store, KeyOf, log);

        InputBinding.TryParse(expected, out var want);
        Assert.Equal(want, map.Get(InputAction.Accelerate, slot));
        Assert.Equal(InputBinding.Of(Key.K), map.Get(InputAction.Brake, 0));
        Assert.Single(log.Lines, l => l.Text.Contains("stored binding", StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_empty_slots_never_leave_an_action_without_a_key()
    {
        var store = new MemorySettingsStore();
        // A stored 0 is an emptied slot. Camera has no second key to fall back on, so its defaults
        // return, whereas accelerate may keep slot 0 empty because W is still in slot 1.
        store.SetInt(KeyOf(InputAction.Camera, 0), 0);
        store.SetInt(KeyOf(InputAction.Camera, 2), 0);
        store.SetInt(KeyOf(InputAction.Accelerate, 0), 0);
        var log = new GameLog();
        var map = new InputMap(new InputState());
        map.Load(store, KeyOf, log);
        Assert.Equal(InputBinding.Of(Key.C), map.Get(InputAction.Camera, 0));
        Assert.Equal(InputBinding.Of(GamepadButton.North), map.Get(InputAction.Camera, 2));
        Assert.Equal((InputBinding.None, InputBinding.Of(Key.W)), (map.Get(InputAction.Accelerate, 0), map.Get(InputAction.Accelerate, 1)));
        // Camera gets two slots back, yet the whole load writes a single line.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Bindings_saved_and_loaded_come_back_the_same()
    {
        var store = new MemorySettingsStore();
        var map = new InputMap(new InputState());
        map.Rebind(InputAction.SteerLeft, 0, InputBinding.Of(Key.J));
        map.Rebind(InputAction.SteerLeft, 3, InputBinding.None);
        map.Rebind(InputAction.Handbrake, 2, InputBinding.Of(PadAxis.LeftTrigger));
        map.Save(store, KeyOf);

        var again = new InputMap(new InputState());
        var log = new GameLog();
        again.Load(store, KeyOf, log);
        foreach (var a in InputMap.Rebindable)
        {
            for (var s = 0; s < InputMap.SlotCount; s++)
            {
                // Compares with the first map, not with fixed values, so a slot left empty there
                // must come back empty and not as its default.
                Assert.Equal(map.Get(a, s), again.Get(a, s));
            }
        }
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// Letter case does not matter, and "back" is a second name for Escape. "7" has to fail
    /// although .NET's enum parsing accepts bare numbers; the digit key is called Digit7.
    /// </summary>
    [Theory]
    [InlineData("w", BindingKind.Key, (int)Key.W)]
    [InlineData("Digit7", BindingKind.Key, (int)Key.Digit7)]
    [InlineData("back", BindingKind.Key, (int)Key.Escape)]
    [InlineData("PadSouth", BindingKind.Button, (int)GamepadButton.South)]
    [InlineData("padrighttrigger", BindingKind.Axis, (int)PadAxis.RightTrigger)]
    [InlineData("7", BindingKind.None, 0)]
    [InlineData("Pad", BindingKind.None, 0)]
    [InlineData("PadNone", BindingKind.None, 0)]
    [InlineData("None", BindingKind.None, 0)]
    [InlineData("F13", BindingKind.None, 0)]
    public void Bindings_parse_by_the_names_scripts_use(string name, BindingKind kind, int code)
    {
        var ok = InputBinding.TryParse(name, out var b);
        Assert.Equal(kind != BindingKind.None, ok);
        Assert.Equal(new InputBinding(kind, code), b);
        if (ok)
        {
            // A parsed binding's own script name must lead back to the same binding, also when it
            // was read from another spelling or from "back".
            Assert.True(InputBinding.TryParse(b.ScriptName, out var back) && back == b);
        }
    }
}
