/*
 * Checks which input changes a behaviour sees in its update, and for how many frames. Each test
 * hangs a recorder on a Probe's OnUpdate, changes the InputState between calls to Step, and
 * compares one recorded tuple per frame. Input set before a Step is seen in that Step, and its end
 * clears the went-down and went-up marks.
 */
using System.Numerics;
using Redline.Platform.Input;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void A_key_held_across_frames_went_down_only_in_its_first_frame()
    {
        var g = TestGame.With((g, s) => g.Probe(s, "A"));
        var input = g.Runtime.Input;
        var seen = new List<(bool Down, bool Held)>();
        g.Current.FindByName("A")!.GetBehaviour<Probe>()!.OnUpdate = _ => seen.Add((input.KeyWentDown(Key.Escape), input.KeyHeld(Key.Escape)));

        input.SetKeyHeld(Key.Escape, true);
        g.Step();
        // Setting a key that is already held is no new press.
        input.SetKeyHeld(Key.Escape, true);
        g.Step();
        input.SetKeyHeld(Key.Escape, false);
        g.Step();
        // Pressed and let go before the frame runs: the press must still show, though the key is
        // no longer held.
        input.PressKey(Key.Escape);
        input.ReleaseKey(Key.Escape);
        g.Step();

        Assert.Equal([(true, true), (false, true), (false, false), (true, false)], seen);
    }

    [Fact]
    public void A_pointer_press_and_release_each_show_for_one_frame()
    {
        var g = TestGame.With((g, s) => g.Probe(s, "A"));
        var input = g.Runtime.Input;
        var seen = new List<(bool Down, bool Up, bool Held)>();
        g.Current.FindByName("A")!.GetBehaviour<Probe>()!.OnUpdate = _ => seen.Add((input.PointerWentDown, input.PointerWentUp, input.PointerHeld));

        input.SetPointer(new Vector2(10, 10), held: true);
        g.Step();
        g.Step();
        input.SetPointer(new Vector2(20, 10), held: false);
        g.Step();
        input.Click(new Vector2(5, 5));
        g.Step();

        Assert.Equal([(true, false, true), (false, false, true), (false, true, false), (true, true, false)], seen);
    }
}
