/*
 * Polls raylib once per Feed call and writes what it finds into the runtime's InputState. Keys go
 * through the Keys table in two passes: the first merges raylib keys that map to one game key, the
 * second applies holds and releases. Window size, pointer and wheel follow, then gamepad 0, whose
 * part ends early when no pad is connected. The scratch collections are static and refilled on
 * each call, so calls must not overlap.
 */
using System.Numerics;
using Raylib_cs;

using PKey = Redline.Platform.Input.Key;
using PPad = Redline.Platform.Input.GamepadButton;

namespace Redline.Desktop.Hosting;

/// <summary>Copies the keyboard, mouse (as the pointer) and gamepad 0 into the runtime's input each frame.</summary>
public static class InputFeeder
{
    /// <summary>Every key the game knows, by the window library's key; two share Enter.</summary>
    public static readonly (KeyboardKey Raylib, PKey Game)[] Keys = BuildKeys();

    private static (KeyboardKey, PKey)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, PKey)>
        {
            (KeyboardKey.Escape, PKey.Escape), (KeyboardKey.Delete, PKey.Delete), (KeyboardKey.Enter, PKey.Enter),
            (KeyboardKey.KpEnter, PKey.Enter), (KeyboardKey.Space, PKey.Space), (KeyboardKey.Tab, PKey.Tab),
            (KeyboardKey.Backspace, PKey.Backspace), (KeyboardKey.Up, PKey.Up), (KeyboardKey.Down, PKey.Down),
            (KeyboardKey.Left, PKey.Left), (KeyboardKey.Right, PKey.Right),
            (KeyboardKey.LeftShift, PKey.LeftShift), (KeyboardKey.RightShift, PKey.RightShift),
            (KeyboardKey.LeftControl, PKey.LeftControl), (KeyboardKey.RightControl, PKey.RightControl),
            (KeyboardKey.LeftAlt, PKey.LeftAlt), (KeyboardKey.RightAlt, PKey.RightAlt),
            (KeyboardKey.Home, PKey.Home), (KeyboardKey.End, PKey.End), (KeyboardKey.PageUp, PKey.PageUp),
            (KeyboardKey.PageDown, PKey.PageDown), (KeyboardKey.Insert, PKey.Insert),
        };
        // Letters carry the same name in both enums, so one string parses in each. A name missing
        // from either would throw while the static fields are set up, making the whole class
        // unusable.
        for (var c = 'A'; c <= 'Z'; c++)
        {
            list.Add((Enum.Parse<KeyboardKey>(c.ToString()), Enum.Parse<PKey>(c.ToString())));
        }
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        // Raylib spells digits as words while the game key is reached by offset: d = 7 pairs
        // "Seven" with Digit0 + 7. This needs the ten digit keys to have consecutive values in the
        // game's enum.
        for (var d = 0; d < 10; d++)
        {
            list.Add((Enum.Parse<KeyboardKey>(digits[d]), PKey.Digit0 + d));
        }
        for (var f = 1; f <= 12; f++)
        {
            list.Add((Enum.Parse<KeyboardKey>("F" + f), Enum.Parse<PKey>("F" + f)));
        }
        return [.. list];
    }

    private static readonly (GamepadButton Raylib, PPad Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, PPad.South), (GamepadButton.RightFaceRight, PPad.East),
        (GamepadButton.RightFaceLeft, PPad.West), (GamepadButton.RightFaceUp, PPad.North),
        (GamepadButton.MiddleRight, PPad.Start), (GamepadButton.MiddleLeft, PPad.Select),
        (GamepadButton.LeftFaceUp, PPad.DpadUp), (GamepadButton.LeftFaceDown, PPad.DpadDown),
        (GamepadButton.LeftFaceLeft, PPad.DpadLeft), (GamepadButton.LeftFaceRight, PPad.DpadRight),
        (GamepadButton.LeftTrigger1, PPad.LeftShoulder), (GamepadButton.RightTrigger1, PPad.RightShoulder),
    ];

    // Kept from frame to frame (the game feeds input on one thread): the feed allocates nothing.
    private static readonly Dictionary<PKey, bool> Held = [];
    private static readonly HashSet<PKey> Released = [];

    public static void Feed(Redline.Platform.Input.InputState input)
    {
        // Two raylib keys share Enter: held while either is. Keys are released only when the player lets go,
        // so a key a script holds stays held without going down again every frame.
        var held = Held;
        var released = Released;
        held.Clear();
        released.Clear();
        foreach (var (rk, gk) in Keys)
        {
            // Combined with what an earlier pair stored: with Enter down and KpEnter up, the first
            // sets true and the second must not overwrite it with false.
            held[gk] = (held.TryGetValue(gk, out var h) && h) || Raylib.IsKeyDown(rk);
            if (Raylib.IsKeyPressed(rk))
            {
                input.PressKey(gk);
            }
            if (Raylib.IsKeyReleased(rk))
            {
                released.Add(gk);
            }
        }
        // A second pass, since the merged state is known only once the whole table is read. Down
        // is tested before released, so letting go of KpEnter while Enter is still down sends no
        // release.
        foreach (var (gk, down) in held)
        {
            if (down)
            {
                input.SetKeyHeld(gk, true);
            }
            else if (released.Contains(gk))
            {
                input.ReleaseKey(gk);
            }
        }

        input.WindowSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        input.WindowFocused = Raylib.IsWindowFocused();
        var mouse = Raylib.GetMousePosition();
        // Window points to framebuffer pixels (they differ on scaled displays).
        var screen = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Skips the division when the window reports a zero size, leaving the mouse unscaled.
        // Otherwise a 1280x720 window drawn at 2560x1440 turns point (100, 50) into pixel (200,
        // 100).
        if (screen.X > 0 && screen.Y > 0)
        {
            mouse *= input.WindowSize / screen;
        }
        input.SetPointer(mouse, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.WheelDelta = Raylib.GetMouseWheelMove();

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadPresent = pad;
        // Without a pad the axes and buttons are put back to rest, so a trigger held as the pad
        // was unplugged doesn't stay pressed.
        if (!pad)
        {
            input.GamepadLeftX = input.GamepadLeftY = input.GamepadLeftTrigger = input.GamepadRightTrigger = 0;
            foreach (var (_, gb) in Buttons)
            {
                input.SetButtonHeld(gb, false);
            }
            return;
        }
        input.GamepadLeftX = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        input.GamepadLeftY = DeadZone(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        input.GamepadLeftTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
        input.GamepadRightTrigger = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
        foreach (var (rb, gb) in Buttons)
        {
            input.SetButtonHeld(gb, Raylib.IsGamepadButtonDown(0, rb));
        }
    }

    /// <summary>Triggers report -1 (released) … 1 (pressed); the game wants 0 … 1.</summary>
    public static float Trigger(float axis) => float.IsFinite(axis) ? Math.Clamp((axis + 1) / 2, 0, 1) : 0;

    /// <summary>
    /// Values under 0.12 either way become 0, as do NaN and infinities. The rest is not rescaled,
    /// so output steps from 0 straight to 0.12, and 0.5 stays 0.5.
    /// </summary>
    public static float DeadZone(float axis) => !float.IsFinite(axis) || MathF.Abs(axis) < 0.12f ? 0 : Math.Clamp(axis, -1, 1);
}
