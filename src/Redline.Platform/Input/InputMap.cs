using Redline.Platform.Diagnostics;
using Redline.Platform.Settings;

namespace Redline.Platform.Input;

/// <summary>
/// The one table from actions to keys and gamepad buttons or axes, and the one place the game reads the keyboard and
/// the gamepad through. Every action has two keyboard slots and two gamepad slots; the driving actions can be rebound
/// (<see cref="Rebind"/>), the others keep their defaults.
/// </summary>
public sealed class InputMap
{
    public const int SlotCount = 4;

    /// <summary>Slots 0 and 1 hold keys, 2 and 3 gamepad buttons or axes.</summary>
    public static bool IsKeyboardSlot(int slot) => slot is 0 or 1;

    private const float AxisHeld = 0.5f;

    private static readonly InputAction[] AllActions = Enum.GetValues<InputAction>();
    private static readonly PadAxis[] AllAxes = [.. Enum.GetValues<PadAxis>().Where(a => a != PadAxis.None)];

    /// <summary>The actions the player may rebind, in the order the controls screen lists them.</summary>
    public static readonly InputAction[] Rebindable =
    [
        InputAction.Accelerate, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight,
        InputAction.Handbrake, InputAction.Camera, InputAction.Pause, InputAction.Reset,
    ];

    private static InputBinding K(Key k) => InputBinding.Of(k);
    private static InputBinding B(GamepadButton b) => InputBinding.Of(b);
    private static InputBinding A(PadAxis a) => InputBinding.Of(a);
    private static readonly InputBinding Nothing = InputBinding.None;

    /// <summary>The bindings a fresh installation has, slot by slot.</summary>
    public static InputBinding[] DefaultsOf(InputAction action) => action switch
    {
        InputAction.Accelerate => [K(Key.Up), K(Key.W), A(PadAxis.RightTrigger), Nothing],
        InputAction.Brake => [K(Key.Down), K(Key.S), A(PadAxis.LeftTrigger), Nothing],
        InputAction.SteerLeft => [K(Key.Left), K(Key.A), B(GamepadButton.DpadLeft), A(PadAxis.LeftStickLeft)],
        InputAction.SteerRight => [K(Key.Right), K(Key.D), B(GamepadButton.DpadRight), A(PadAxis.LeftStickRight)],
        InputAction.Handbrake => [K(Key.Space), Nothing, B(GamepadButton.East), Nothing],
        InputAction.Camera => [K(Key.C), Nothing, B(GamepadButton.North), Nothing],
        InputAction.Pause => [K(Key.Escape), Nothing, B(GamepadButton.Start), Nothing],
        InputAction.Reset => [K(Key.R), Nothing, B(GamepadButton.Select), Nothing],
        InputAction.MenuUp => [K(Key.Up), Nothing, B(GamepadButton.DpadUp), A(PadAxis.LeftStickUp)],
        InputAction.MenuDown => [K(Key.Down), Nothing, B(GamepadButton.DpadDown), A(PadAxis.LeftStickDown)],
        InputAction.MenuLeft => [K(Key.Left), Nothing, B(GamepadButton.DpadLeft), A(PadAxis.LeftStickLeft)],
        InputAction.MenuRight => [K(Key.Right), Nothing, B(GamepadButton.DpadRight), A(PadAxis.LeftStickRight)],
        InputAction.MenuConfirm => [K(Key.Enter), K(Key.Space), B(GamepadButton.South), Nothing],
        InputAction.MenuNext => [K(Key.Tab), Nothing, B(GamepadButton.RightShoulder), Nothing],
        InputAction.Back => [K(Key.Escape), Nothing, B(GamepadButton.East), Nothing],
        InputAction.Erase => [K(Key.Delete), Nothing, Nothing, Nothing],
        InputAction.Fullscreen => [K(Key.F11), Nothing, Nothing, Nothing],
        InputAction.Screenshot => [K(Key.F12), Nothing, Nothing, Nothing],
        _ => [Nothing, Nothing, Nothing, Nothing],
    };

    private readonly InputState _input;
    private readonly InputBinding[][] _slots;

    public InputMap(InputState input)
    {
        _input = input;
        _slots = new InputBinding[AllActions.Length][];
        for (var i = 0; i < AllActions.Length; i++)
        {
            _slots[i] = DefaultsOf(AllActions[i]);
        }
    }

    /// <summary>Counts changes of the bindings, so screens can redraw what they show.</summary>
    public int Version { get; private set; }

    public static bool IsRebindable(InputAction action) => Array.IndexOf(Rebindable, action) >= 0;

    public InputBinding Get(InputAction action, int slot) => _slots[(int)action][slot];

    /// <summary>The bound keys and buttons of an action, empty slots left out.</summary>
    public IEnumerable<InputBinding> BindingsOf(InputAction action) => _slots[(int)action].Where(b => !b.IsNone);

    // --- Reading -----------------------------------------------------------------------------------------------

    /// <summary>The device's sideways tilt in g (tilt steering); 0 when it reports nothing usable.</summary>
    public float SidewaysTilt => float.IsFinite(_input.Tilt.X) ? _input.Tilt.X : 0;

    /// <summary>0 … 1: a held key or button reads 1, an axis its travel; the largest of the action's bindings.</summary>
    public float Value(InputAction action)
    {
        var best = 0f;
        foreach (var b in _slots[(int)action])
        {
            var v = ValueOf(b);
            if (v > best)
            {
                best = v;
            }
        }
        return best;
    }

    /// <summary>The largest travel of the action's axis bindings alone (0 when none is bound or moved).</summary>
    public float AxisValue(InputAction action)
    {
        var best = 0f;
        foreach (var b in _slots[(int)action])
        {
            if (b.Kind == BindingKind.Axis)
            {
                best = MathF.Max(best, _input.Axis(b.Axis));
            }
        }
        return best;
    }

    public bool Held(InputAction action)
    {
        foreach (var b in _slots[(int)action])
        {
            if (b.Kind switch
            {
                BindingKind.Key => _input.KeyHeld(b.Key),
                BindingKind.Button => _input.ButtonHeld(b.Button),
                BindingKind.Axis => _input.Axis(b.Axis) > AxisHeld,
                _ => false,
            })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A binding of the action went down this frame (an axis: passed half travel).</summary>
    public bool WentDown(InputAction action)
    {
        foreach (var b in _slots[(int)action])
        {
            if (WentDown(b))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A key of the action went down this frame (its gamepad bindings left out).</summary>
    public bool KeyWentDown(InputAction action)
    {
        foreach (var b in _slots[(int)action])
        {
            if (b.IsKeyboard && _input.KeyWentDown(b.Key))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Any of the actions is held (a key, a button or an axis past a small travel).</summary>
    public bool AnyActive(ReadOnlySpan<InputAction> actions)
    {
        foreach (var a in actions)
        {
            if (Held(a) || AxisValue(a) > 0.2f)
            {
                return true;
            }
        }
        return false;
    }

    private float ValueOf(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => _input.KeyHeld(b.Key) ? 1 : 0,
        BindingKind.Button => _input.ButtonHeld(b.Button) ? 1 : 0,
        BindingKind.Axis => _input.Axis(b.Axis),
        _ => 0,
    };

    private bool WentDown(InputBinding b) => b.Kind switch
    {
        BindingKind.Key => _input.KeyWentDown(b.Key),
        BindingKind.Button => _input.ButtonWentDown(b.Button),
        BindingKind.Axis => _input.Axis(b.Axis) > AxisHeld && _input.PreviousAxis(b.Axis) <= AxisHeld,
        _ => false,
    };

    /// <summary>
    /// The first key, gamepad button or axis that went down this frame, for the controls screen's "press a key".
    /// </summary>
    public InputBinding Pressed()
    {
        foreach (var k in _input.KeysWentDown)
        {
            return InputBinding.Of(k);
        }
        foreach (var b in _input.ButtonsWentDown)
        {
            return InputBinding.Of(b);
        }
        // Called every frame while the controls screen waits for a press: the axes are listed once.
        foreach (var a in AllAxes)
        {
            if (WentDown(InputBinding.Of(a)))
            {
                return InputBinding.Of(a);
            }
        }
        return InputBinding.None;
    }

    // --- Changing ----------------------------------------------------------------------------------------------

    /// <summary>Keys that stay with the screens and the host: no driving action takes them.</summary>
    public static bool IsReserved(InputBinding b, InputAction forAction) => b.Key switch
    {
        // Escape is the back key; it pauses a race anyway, so only the pause action may list it.
        Key.Escape => forAction != InputAction.Pause,
        Key.Backspace or Key.F11 or Key.F12 => true,
        _ => false,
    };

    /// <summary>
    /// Bind <paramref name="binding"/> to a slot of a rebindable action. A binding another action holds moves here:
    /// that action takes this slot's old binding in its place (a swap), or just gives it up when it keeps another
    /// binding of the same kind; the change is refused when it would leave that action without a key (or without a
    /// gamepad binding). <see cref="InputBinding.None"/> clears the slot, unless it is the action's last one.
    /// </summary>
    public RebindResult Rebind(InputAction action, int slot, InputBinding binding)
    {
        if (!IsRebindable(action))
        {
            return RebindResult.Refused($"{ActionName(action)} keeps its keys");
        }
        if (slot is < 0 or >= SlotCount)
        {
            return RebindResult.Refused($"there is no slot {slot}");
        }
        var keyboard = IsKeyboardSlot(slot);
        var row = _slots[(int)action];
        var old = row[slot];
        if (binding.IsNone)
        {
            if (!old.IsNone && !HasOther(action, slot, keyboard))
            {
                return RebindResult.Refused($"{old.DisplayName} is the only {Device(keyboard)} for {ActionName(action)}");
            }
            row[slot] = InputBinding.None;
            Version++;
            return RebindResult.Done($"{ActionName(action)}: slot cleared");
        }
        if (binding.IsKeyboard != keyboard)
        {
            return RebindResult.Refused(keyboard ? "This slot takes a key" : "This slot takes a gamepad button or stick");
        }
        if (IsReserved(binding, action))
        {
            return RebindResult.Refused($"{binding.DisplayName} is kept for the menus");
        }
        if (binding == old)
        {
            return RebindResult.Done($"{ActionName(action)} already uses {binding.DisplayName}");
        }
        foreach (var other in Rebindable)
        {
            var otherRow = _slots[(int)other];
            for (var s = 0; s < SlotCount; s++)
            {
                if (otherRow[s] != binding || (other == action && s == slot))
                {
                    continue;
                }
                if (!old.IsNone)
                {
                    otherRow[s] = old;
                    row[slot] = binding;
                    Version++;
                    return other == action
                        ? RebindResult.Done($"{ActionName(action)}: {binding.DisplayName} and {old.DisplayName} swapped")
                        : RebindResult.Done($"{binding.DisplayName} moved from {ActionName(other)} to {ActionName(action)}; {ActionName(other)} now uses {old.DisplayName}");
                }
                if (other != action && !HasOther(other, s, keyboard))
                {
                    return RebindResult.Refused($"{binding.DisplayName} is the only {Device(keyboard)} for {ActionName(other)}");
                }
                otherRow[s] = InputBinding.None;
                row[slot] = binding;
                Version++;
                return other == action
                    ? RebindResult.Done($"{ActionName(action)} uses {binding.DisplayName}")
                    : RebindResult.Done($"{binding.DisplayName} moved from {ActionName(other)} to {ActionName(action)}");
            }
        }
        row[slot] = binding;
        Version++;
        return RebindResult.Done($"{ActionName(action)} uses {binding.DisplayName}");
    }

    private bool HasOther(InputAction action, int slot, bool keyboard)
    {
        var row = _slots[(int)action];
        for (var s = 0; s < SlotCount; s++)
        {
            if (s != slot && IsKeyboardSlot(s) == keyboard && !row[s].IsNone)
            {
                return true;
            }
        }
        return false;
    }

    private static string Device(bool keyboard) => keyboard ? "key" : "gamepad binding";

    public void ResetToDefaults()
    {
        for (var i = 0; i < AllActions.Length; i++)
        {
            _slots[i] = DefaultsOf(AllActions[i]);
        }
        Version++;
    }

    /// <summary>The name the screens and the log use for an action.</summary>
    public static string ActionName(InputAction a) => a switch
    {
        InputAction.Accelerate => "ACCELERATE",
        InputAction.Brake => "BRAKE / REVERSE",
        InputAction.SteerLeft => "STEER LEFT",
        InputAction.SteerRight => "STEER RIGHT",
        InputAction.Handbrake => "HANDBRAKE",
        InputAction.Camera => "CAMERA",
        InputAction.Pause => "PAUSE",
        InputAction.Reset => "RESET CAR",
        _ => a.ToString().ToUpperInvariant(),
    };

    // --- Storing -----------------------------------------------------------------------------------------------

    /// <summary>
    /// Read the rebindable actions' slots from the store (<paramref name="keyOf"/> names each slot's key). An absent
    /// slot keeps its default; a value that is no binding, the wrong kind for its slot or a reserved key falls back to
    /// the default, and one log line names every slot that did.
    /// </summary>
    public void Load(ISettingsStore store, Func<InputAction, int, string> keyOf, GameLog log)
    {
        ResetToDefaults();
        List<string>? bad = null;
        foreach (var action in Rebindable)
        {
            var row = _slots[(int)action];
            var defaults = DefaultsOf(action);
            for (var s = 0; s < SlotCount; s++)
            {
                var key = keyOf(action, s);
                if (!store.HasKey(key))
                {
                    continue;
                }
                var raw = store.GetInt(key);
                if (!InputBinding.TryDecode(raw, out var b) || (!b.IsNone && b.IsKeyboard != IsKeyboardSlot(s)) || IsReserved(b, action))
                {
                    (bad ??= []).Add($"\"{key}\" = {raw} ({ActionName(action)} uses {defaults[s].DisplayName})");
                    continue;
                }
                row[s] = b;
            }
            // Slots stored empty can't take away the last key (or gamepad binding) of an action.
            foreach (var keyboard in (ReadOnlySpan<bool>)[true, false])
            {
                if (!HasOther(action, -1, keyboard))
                {
                    for (var s = 0; s < SlotCount; s++)
                    {
                        if (IsKeyboardSlot(s) == keyboard)
                        {
                            row[s] = defaults[s];
                        }
                    }
                    (bad ??= []).Add($"the empty {Device(keyboard)} slots of {ActionName(action)}");
                }
            }
        }
        if (bad is not null)
        {
            log.Error($"The stored binding{(bad.Count > 1 ? "s" : "")} {string.Join(", ", bad)} {(bad.Count > 1 ? "are" : "is")} not usable; the defaults stand there");
        }
        Version++;
    }

    /// <summary>Write every rebindable slot to the store.</summary>
    public void Save(ISettingsStore store, Func<InputAction, int, string> keyOf)
    {
        foreach (var action in Rebindable)
        {
            var row = _slots[(int)action];
            for (var s = 0; s < SlotCount; s++)
            {
                store.SetInt(keyOf(action, s), row[s].Encode());
            }
        }
    }
}

/// <summary>What became of a rebinding: done or refused, with the message the screen shows.</summary>
public readonly record struct RebindResult(bool Applied, string Message)
{
    public static RebindResult Done(string message) => new(true, message);
    public static RebindResult Refused(string message) => new(false, message);
}
