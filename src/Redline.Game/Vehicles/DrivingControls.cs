using System.Numerics;
using Redline.Platform.Input;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>
/// The on-screen driving controls: a steering wheel that is dragged sideways, left and right buttons, and the gas
/// and brake pedals. Which of them show follows the player car's steering scheme; the keyboard and the gamepad
/// move the same widgets, so what the player sees is what steers. While the keyboard or a gamepad drives they fade
/// out, and they come back at the first touch of the mouse.
/// </summary>
public sealed class DrivingControls : Behaviour
{
    private const float WheelTurnDegrees = 130f;

    public SceneObject? wheel;
    public SceneObject? leftButton;
    public SceneObject? rightButton;
    public SceneObject? gasPedal;
    public SceneObject? brakePedal;

    private static readonly InputAction[] DrivingActions =
    [
        InputAction.Accelerate, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight, InputAction.Handbrake,
    ];

    private const float FadeSeconds = 0.35f;
    private const float WheelOpacity = 0.85f;
    private const float ButtonOpacity = 0.8f;

    private long _polledFrame = -1;
    private bool _keysDrive;

    /// <summary>1 while the on-screen controls are in use, falling to 0 while the keys or a gamepad drive.</summary>
    public float Visibility { get; private set; } = 1f;
    private bool _dragging;
    private float _keyWheel;
    private VehicleController? _car;

    /// <summary>-1 … 1 from the wheel (dragged or turned by the keys).</summary>
    public float WheelSteer { get; private set; }
    public bool LeftHeld { get; private set; }
    public bool RightHeld { get; private set; }
    public bool GasHeld { get; private set; }
    public bool BrakeHeld { get; private set; }

    /// <summary>
    /// Lay the controls out in a scene: the wheel and the steering buttons at the bottom left, the pedals at the
    /// bottom right. The player car finds them on its own. Object names start with "_" so keyboard focus skips them.
    /// </summary>
    public static DrivingControls Build(Scene scene, int layer = 5)
    {
        var root = scene.Create("DrivingControls");
        root.AddWidget(new Panel { Anchor = Anchor.Stretch, Color = Rgba.Transparent, Layer = layer });

        SceneObject Img(string name, string picture, Anchor anchor, Vector2 pos, Vector2 size)
        {
            var o = scene.Create(name, "Untagged", root);
            o.AddWidget(new Image { Picture = picture, Anchor = anchor, Position = pos, Size = size, Opacity = 0.85f, Layer = layer });
            return o;
        }

        SceneObject Btn(string name, string picture, Anchor anchor, Vector2 pos, Vector2 size)
        {
            var o = scene.Create(name, "Untagged", root);
            o.AddWidget(new Button
            {
                Picture = picture,
                Anchor = anchor,
                Position = pos,
                Size = size,
                Style = ButtonStyle.Ghost,
                Opacity = 0.8f,
                Layer = layer,
                MethodName = "",
            });
            return o;
        }

        var c = root.AddBehaviour<DrivingControls>();
        c.wheel = Img("_SteeringWheel", "icon:wheel", Anchor.BottomLeft, new Vector2(40, 30), new Vector2(220, 220));
        c.leftButton = Btn("_SteerLeft", "icon:left", Anchor.BottomLeft, new Vector2(40, 40), new Vector2(140, 140));
        c.rightButton = Btn("_SteerRight", "icon:right", Anchor.BottomLeft, new Vector2(200, 40), new Vector2(140, 140));
        c.brakePedal = Btn("_BrakePedal", "icon:brake", Anchor.BottomRight, new Vector2(200, 40), new Vector2(120, 150));
        c.gasPedal = Btn("_GasPedal", "icon:gas", Anchor.BottomRight, new Vector2(40, 40), new Vector2(130, 190));
        return c;
    }

    protected override void Update()
    {
        _car ??= VehicleController.PlayerOf(Runtime);
        ShowFor(_car);
        Fade();
    }

    private void Fade()
    {
        var input = Input;
        if (input.PointerWentDown || input.PointerMoved)
        {
            _keysDrive = false;
        }
        else if (Runtime.Controls.AnyActive(DrivingActions))
        {
            _keysDrive = true;
        }
        var step = Clock.UnscaledDeltaTime / FadeSeconds;
        Visibility = Math.Clamp(Visibility + (_keysDrive ? -step : step), 0, 1);
        SetOpacity(wheel, WheelOpacity);
        SetOpacity(leftButton, ButtonOpacity);
        SetOpacity(rightButton, ButtonOpacity);
        SetOpacity(gasPedal, ButtonOpacity);
        SetOpacity(brakePedal, ButtonOpacity);
    }

    private void SetOpacity(SceneObject? o, float full)
    {
        if (o?.Widget is { } w)
        {
            w.Opacity = full * Visibility;
        }
    }

    private void ShowFor(VehicleController? car)
    {
        var driven = car is { PlayerDriven: true };
        var scheme = car?.Scheme ?? SteeringScheme.Tilt;
        wheel?.SetActive(driven && scheme == SteeringScheme.Wheel);
        leftButton?.SetActive(driven && scheme == SteeringScheme.Buttons);
        rightButton?.SetActive(driven && scheme == SteeringScheme.Buttons);
        gasPedal?.SetActive(driven);
        brakePedal?.SetActive(driven);
    }

    /// <summary>Read the widgets for the player car (once a frame), with the steering keys that hold them.</summary>
    public void Poll(VehicleController car, bool keyLeft, bool keyRight)
    {
        if (_polledFrame == Clock.FrameCount)
        {
            return;
        }
        _polledFrame = Clock.FrameCount;
        _car = car;
        ShowFor(car);
        var input = Input;
        var ui = Runtime.Ui;
        var point = ui.ToReference(input.PointerPosition);
        var pointerOn = input.PointerPosition.X >= 0 && input.PointerHeld;
        var hit = pointerOn ? ui.HitTest(point) : null;

        bool Held(SceneObject? o, bool key)
        {
            if (o?.Widget is not Button b || !o.ActiveInHierarchy)
            {
                return false;
            }
            var held = key || (pointerOn && ReferenceEquals(hit, b));
            b.IsHeld = held;
            return held;
        }

        LeftHeld = Held(leftButton, keyLeft);
        RightHeld = Held(rightButton, keyRight);
        GasHeld = Held(gasPedal, false);
        BrakeHeld = Held(brakePedal, false);

        var dt = Clock.UnscaledDeltaTime;
        var keyTarget = (keyRight ? 1f : 0f) - (keyLeft ? 1f : 0f);
        _keyWheel = MoveTowards(_keyWheel, keyTarget, (keyTarget == 0 ? 5f : 3f) * dt);
        if (wheel is { Widget: Image img } && wheel.ActiveInHierarchy)
        {
            var rect = img.Layout(ui.Root);
            if (input.PointerWentDown && rect.Contains(point))
            {
                _dragging = true;
            }
            if (!input.PointerHeld)
            {
                _dragging = false;
            }
            if (_dragging)
            {
                WheelSteer = Math.Clamp((point.X - rect.Center.X) / (rect.Width * 0.45f), -1, 1);
            }
            else if (keyTarget != 0 || _keyWheel != 0)
            {
                WheelSteer = _keyWheel;
            }
            else
            {
                // Let go, the wheel springs back.
                WheelSteer = MoveTowards(WheelSteer, 0, 4f * dt);
            }
            img.Rotation = WheelSteer * WheelTurnDegrees;
        }
        else
        {
            _dragging = false;
            WheelSteer = _keyWheel;
        }
    }

    private static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + (MathF.Sign(target - v) * maxDelta);
}
