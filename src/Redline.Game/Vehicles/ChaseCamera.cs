using System.Numerics;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// The main race camera: follows the player's car from behind, pulls back and widens with speed, and shows the
/// view its <see cref="CameraSwitcher"/> has chosen. At start it takes the chosen car from <see cref="cars_array"/>.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    /// <summary>The six player cars; entry n − 1 is player car n.</summary>
    public Transform?[] cars_array = [];

    /// <summary>The car followed (set in the scene; replaced by the chosen car at start).</summary>
    public Transform? target;

    public RigidBody? targetBody;
    public CameraSwitcher? switcher;

    private float _yaw;
    private (Vector3 Eye, float Bonnet) _bonnet = (new Vector3(0, 1.2f, 0.6f), 0.86f);
    private bool _placed;

    protected override void Start()
    {
        var n = Settings.GetInt(Keys.SelectedPlayerCar);
        // Any other number keeps the scene's target (the race says once which car it races with).
        if (n >= 1 && n <= cars_array.Length && cars_array[n - 1] is { } car)
        {
            target = car;
        }
        targetBody = target?.Owner.Body;
        if (target?.Owner.GetBehaviour<VehicleController>() is { } vc)
        {
            _bonnet = CarModels.BonnetView(vc.CarSpec);
        }
        switcher ??= Object.GetBehaviour<CameraSwitcher>();
        switcher?.SetCar(target);
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var cam = Object.Camera;
        var dt = Clock.UnscaledDeltaTime;
        var carPos = target.Position;
        var carYaw = target.Yaw;
        var v = targetBody?.Velocity ?? Vector2.Zero;
        var speed = v.Length();
        var view = switcher?.View ?? CameraView.Chase;

        if (!_placed)
        {
            _yaw = carYaw;
        }
        // Swing round behind the car, a little lazily, so turns read on screen.
        _yaw += WrapAngle(carYaw - _yaw) * MathF.Min(1, (view == CameraView.Bumper ? 30f : 5f) * dt);
        var back = new Vector3(-MathF.Sin(_yaw), 0, -MathF.Cos(_yaw));
        var fwd = -back;
        Vector3 want;
        Vector3 look;
        // The view widens gently as the speed builds, from a brisk pace on.
        var rush = Math.Clamp((speed - 12f) / 40f, 0, 1);
        var fov = 58f + (12f * rush * rush * (3 - (2 * rush)));
        switch (view)
        {
            case CameraView.FarChase:
                want = carPos + (back * (10.5f + (speed * 0.08f))) + new Vector3(0, 4.2f, 0);
                look = carPos + (fwd * 6f) + new Vector3(0, 1f, 0);
                break;
            case CameraView.Bumper:
                {
                    // Just above the bonnet at the foot of the windscreen, looking a little down the road so the
                    // bonnet fills the foot of the picture.
                    var ahead = new Vector3(MathF.Sin(carYaw), 0, MathF.Cos(carYaw));
                    var (eye, bonnet) = _bonnet;
                    want = carPos + (ahead * eye.Z) + new Vector3(0, eye.Y, 0);
                    look = want + (ahead * 20f) - new Vector3(0, 1.0f + (eye.Y - bonnet), 0);
                    fov += 8;
                    break;
                }
            case CameraView.Top:
                want = carPos + (back * 6f) + new Vector3(0, 30f, 0);
                look = carPos + (fwd * 4f);
                fov = 55;
                break;
            default:
                want = carPos + (back * (6.2f + (speed * 0.05f))) + new Vector3(0, 2.3f + (speed * 0.008f), 0);
                look = carPos + (fwd * 4f) + new Vector3(0, 0.9f, 0);
                break;
        }
        if (!_placed || view == CameraView.Bumper)
        {
            Transform.Position = want;
            _placed = true;
        }
        else
        {
            Transform.Position = Vector3.Lerp(Transform.Position, want, MathF.Min(1, 8f * dt));
        }
        Transform.LookAt(look, Axes.Up);
        if (cam is not null)
        {
            cam.FovY += (fov - cam.FovY) * MathF.Min(1, 3f * dt);
        }
    }

    internal static float WrapAngle(float a)
    {
        while (a > MathF.PI)
        {
            a -= MathF.Tau;
        }
        while (a < -MathF.PI)
        {
            a += MathF.Tau;
        }
        return a;
    }
}
