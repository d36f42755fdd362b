using System.Numerics;

namespace Redline.Platform.Input;

/// <summary>
/// What the player did this frame. The desktop host fills it from the keyboard, mouse and gamepad;
/// tests and the script runner fill it by hand. Pointer positions are in window pixels.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<GamepadButton> _padDown = [];
    private readonly HashSet<GamepadButton> _padHeld = [];

    public Vector2 PointerPosition { get; set; } = new(-1, -1);
    public bool PointerHeld { get; private set; }
    public bool PointerWentDown { get; private set; }
    public bool PointerWentUp { get; private set; }
    public float WheelDelta { get; set; }

    /// <summary>Device acceleration in g; x is the sideways tilt.</summary>
    public Vector3 Tilt { get; set; } = new(0, -1, 0);

    public bool GamepadPresent { get; set; }
    public float GamepadLeftX { get; set; }
    public float GamepadLeftY { get; set; }

    /// <summary>Triggers from 0 (released) to 1 (fully pressed).</summary>
    public float GamepadLeftTrigger { get; set; }
    public float GamepadRightTrigger { get; set; }

    /// <summary>Window size in pixels, which the widgets scale to.</summary>
    public Vector2 WindowSize { get; set; } = new(1280, 720);

    public bool WindowFocused { get; set; } = true;

    public bool KeyWentDown(Key key) => _down.Contains(key);
    public bool KeyHeld(Key key) => _held.Contains(key);
    public bool ButtonWentDown(GamepadButton b) => _padDown.Contains(b);
    public bool ButtonHeld(GamepadButton b) => _padHeld.Contains(b);
    public bool AnyKeyWentDown => _down.Count > 0;
    public IReadOnlyCollection<Key> KeysWentDown => _down;
    public IReadOnlyCollection<GamepadButton> ButtonsWentDown => _padDown;

    /// <summary>The pointer moved, or a button of it went down, this frame.</summary>
    public bool PointerMoved { get; private set; }

    /// <summary>One direction of a gamepad axis this frame, 0 … 1 (the host reports 0 without a gamepad).</summary>
    public float Axis(PadAxis axis) => AxisOf(axis, GamepadLeftX, GamepadLeftY, GamepadLeftTrigger, GamepadRightTrigger);

    /// <summary>The same direction as it stood at the end of the frame before.</summary>
    public float PreviousAxis(PadAxis axis) => AxisOf(axis, _prevX, _prevY, _prevLt, _prevRt);

    private float _prevX, _prevY, _prevLt, _prevRt;

    private static float AxisOf(PadAxis axis, float x, float y, float lt, float rt)
    {
        var v = axis switch
        {
            PadAxis.LeftStickLeft => -x,
            PadAxis.LeftStickRight => x,
            PadAxis.LeftStickUp => -y,
            PadAxis.LeftStickDown => y,
            PadAxis.LeftTrigger => lt,
            PadAxis.RightTrigger => rt,
            _ => 0,
        };
        return float.IsFinite(v) ? Math.Clamp(v, 0, 1) : 0;
    }

    public void PressKey(Key key)
    {
        _down.Add(key);
        _held.Add(key);
    }

    public void ReleaseKey(Key key) => _held.Remove(key);

    public void SetKeyHeld(Key key, bool held)
    {
        if (held)
        {
            if (_held.Add(key))
            {
                _down.Add(key);
            }
        }
        else
        {
            _held.Remove(key);
        }
    }

    public void SetButtonHeld(GamepadButton b, bool held)
    {
        if (held)
        {
            if (_padHeld.Add(b))
            {
                _padDown.Add(b);
            }
        }
        else
        {
            _padHeld.Remove(b);
        }
    }

    public void SetPointer(Vector2 position, bool held)
    {
        PointerMoved |= position != PointerPosition || (held && !PointerHeld);
        PointerPosition = position;
        if (held && !PointerHeld)
        {
            PointerWentDown = true;
        }
        if (!held && PointerHeld)
        {
            PointerWentUp = true;
        }
        PointerHeld = held;
    }

    /// <summary>A whole click at a point within one frame (scripts and tests).</summary>
    public void Click(Vector2 position)
    {
        PointerPosition = position;
        PointerMoved = true;
        PointerWentDown = true;
        PointerWentUp = true;
        PointerHeld = false;
    }

    internal void EndFrame()
    {
        _down.Clear();
        _padDown.Clear();
        PointerWentDown = false;
        PointerWentUp = false;
        PointerMoved = false;
        WheelDelta = 0;
        _prevX = GamepadLeftX;
        _prevY = GamepadLeftY;
        _prevLt = GamepadLeftTrigger;
        _prevRt = GamepadRightTrigger;
    }
}
