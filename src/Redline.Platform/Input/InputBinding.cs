/*
 * Represents one input an action answers to as a small value, a kind plus a code, and converts it
 * to and from a settings number and a script name. The factories cast an enum member into the
 * code, and the typed properties cast it back. InputMap compares these values to find clashes,
 * stores them through the number form and checks the kind before asking InputState about the
 * device. Both readers report bad input by returning false with an empty binding, and do not
 * throw.
 */
using System.Globalization;

namespace Redline.Platform.Input;

/// <summary>
/// The numeric values are the thousands digit of stored bindings, so their order must hold. None
/// has to stay zero because the default struct value serves as the empty binding.
/// </summary>
public enum BindingKind
{
    None,
    Key,
    Button,
    Axis,
}

/// <summary>One key, gamepad button or gamepad axis direction that an action answers to.</summary>
public readonly record struct InputBinding(BindingKind Kind, int Code)
{
    public static InputBinding None => default;

    public static InputBinding Of(Key key) => key == Input.Key.None ? None : new(BindingKind.Key, (int)key);

    public static InputBinding Of(GamepadButton button) => new(BindingKind.Button, (int)button);

    public static InputBinding Of(PadAxis axis) => axis == PadAxis.None ? None : new(BindingKind.Axis, (int)axis);

    public bool IsNone => Kind == BindingKind.None;
    /// <summary>
    /// False for an empty binding too, so InputMap tests IsNone before it compares this with the
    /// kind a slot takes.
    /// </summary>
    public bool IsKeyboard => Kind == BindingKind.Key;
    public bool IsGamepad => Kind is BindingKind.Button or BindingKind.Axis;

    /// <summary>
    /// Gives Key.None for other kinds, which lets InputMap.IsReserved switch on it for a gamepad
    /// binding without mistaking a button code for a key.
    /// </summary>
    public Key Key => Kind == BindingKind.Key ? (Key)Code : Input.Key.None;
    /// <summary>
    /// Has no empty value to fall back on, since code 0 is South; check Kind before reading it.
    /// </summary>
    public GamepadButton Button => (GamepadButton)Code;
    public PadAxis Axis => Kind == BindingKind.Axis ? (PadAxis)Code : PadAxis.None;

    /// <summary>The number kept in the settings store: 0 for none, else kind × 1000 + code.</summary>
    public int Encode() => IsNone ? 0 : ((int)Kind * 1000) + Code;

    /// <summary>Reads a stored number; false for anything that is not a known key, button or axis.</summary>
    public static bool TryDecode(int value, out InputBinding binding)
    {
        // Set first, so each false return below leaves the caller with an empty binding.
        binding = None;
        // Zero is a slot stored empty and counts as success; InputMap.Load keeps it empty, while a
        // false result puts the default back.
        if (value == 0)
        {
            return true;
        }
        // For example, 2008 splits into kind 2 and code 8, which is Button and DpadLeft. Codes
        // must stay below 1000 or they would run into the kind.
        var kind = value / 1000;
        var code = value % 1000;
        if (value < 0 || code < 0)
        {
            return false;
        }
        switch (kind)
        {
            case (int)BindingKind.Key when code != 0 && Enum.IsDefined((Key)code):
                binding = Of((Key)code);
                return true;
            // No zero test here, unlike keys and axes: 2000 is a valid South, while 1000 and 3000
            // are refused.
            case (int)BindingKind.Button when Enum.IsDefined((GamepadButton)code):
                binding = Of((GamepadButton)code);
                return true;
            case (int)BindingKind.Axis when code != 0 && Enum.IsDefined((PadAxis)code):
                binding = Of((PadAxis)code);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A binding by name, as scripts write it: a key ("W", "Up", "Digit1"; "back" for Escape), or a gamepad
    /// button or axis with "Pad" in front ("PadSouth", "PadRightTrigger", "PadLeftStickLeft").
    /// </summary>
    public static bool TryParse(string? name, out InputBinding binding)
    {
        binding = None;
        // Enum.TryParse also accepts numeric text, so plain numbers are turned away before they
        // can pass as key codes.
        if (string.IsNullOrWhiteSpace(name) || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            return false;
        }
        if (string.Equals(name, "back", StringComparison.OrdinalIgnoreCase))
        {
            binding = Of(Input.Key.Escape);
            return true;
        }
        // A longer name starting with "pad" is settled in this block and never tried as a key.
        if (name.StartsWith("pad", StringComparison.OrdinalIgnoreCase) && name.Length > 3)
        {
            var rest = name[3..];
            // The number test is repeated on the remainder, or "Pad3" would be read as North.
            if (Enum.TryParse<GamepadButton>(rest, true, out var b) && Enum.IsDefined(b) && !int.TryParse(rest, out _))
            {
                binding = Of(b);
                return true;
            }
            if (Enum.TryParse<PadAxis>(rest, true, out var a) && a != PadAxis.None && Enum.IsDefined(a) && !int.TryParse(rest, out _))
            {
                binding = Of(a);
                return true;
            }
            return false;
        }
        // Key.None is refused, so a true result never carries an empty binding, unlike TryDecode.
        if (Enum.TryParse<Key>(name, true, out var k) && k != Input.Key.None && Enum.IsDefined(k))
        {
            binding = Of(k);
            return true;
        }
        return false;
    }

    /// <summary>What the controls screen shows for the binding.</summary>
    public string DisplayName => Kind switch
    {
        BindingKind.Key => Key switch
        {
            Input.Key.Escape => "ESC",
            Input.Key.Backspace => "BACKSPACE",
            >= Input.Key.Digit0 and <= Input.Key.Digit9 => ((int)Key - (int)Input.Key.Digit0).ToString(CultureInfo.InvariantCulture),
            Input.Key.LeftShift => "L SHIFT",
            Input.Key.RightShift => "R SHIFT",
            Input.Key.LeftControl => "L CTRL",
            Input.Key.RightControl => "R CTRL",
            Input.Key.LeftAlt => "L ALT",
            Input.Key.RightAlt => "R ALT",
            Input.Key.PageUp => "PG UP",
            Input.Key.PageDown => "PG DN",
            _ => Key.ToString().ToUpperInvariant(),
        },
        BindingKind.Button => Button switch
        {
            GamepadButton.South => "PAD A",
            GamepadButton.East => "PAD B",
            GamepadButton.West => "PAD X",
            GamepadButton.North => "PAD Y",
            GamepadButton.Start => "PAD START",
            GamepadButton.Select => "PAD BACK",
            GamepadButton.DpadUp => "D-PAD UP",
            GamepadButton.DpadDown => "D-PAD DOWN",
            GamepadButton.DpadLeft => "D-PAD LEFT",
            GamepadButton.DpadRight => "D-PAD RIGHT",
            GamepadButton.LeftShoulder => "PAD LB",
            GamepadButton.RightShoulder => "PAD RB",
            _ => "PAD ?",
        },
        BindingKind.Axis => Axis switch
        {
            PadAxis.LeftStickLeft => "STICK LEFT",
            PadAxis.LeftStickRight => "STICK RIGHT",
            PadAxis.LeftStickUp => "STICK UP",
            PadAxis.LeftStickDown => "STICK DOWN",
            PadAxis.LeftTrigger => "PAD LT",
            PadAxis.RightTrigger => "PAD RT",
            _ => "PAD ?",
        },
        _ => "—",
    };

    /// <summary>The script name of the binding (the inverse of <see cref="TryParse"/>).</summary>
    public string ScriptName => Kind switch
    {
        BindingKind.Key => Key.ToString(),
        BindingKind.Button => "Pad" + Button,
        BindingKind.Axis => "Pad" + Axis,
        _ => "none",
    };
}
