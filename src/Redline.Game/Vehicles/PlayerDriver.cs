using Redline.Platform.Input;

namespace Redline.Game.Vehicles;

/// <summary>
/// The player's hands on a car: the actions of the input map (keys, gamepad buttons, triggers and stick) and the
/// on-screen controls, turned into a <see cref="CarInput"/> by the car's steering scheme. Tilt: the steering keys
/// ease a virtual tilt, and a real tilt or the stick steer directly. Wheel: the on-screen wheel, which the keys turn
/// too. Buttons: the on-screen left and right buttons, which the keys hold too.
/// </summary>
public sealed class PlayerDriver : ICarDriver
{
    private const float SteerEase = 3.2f;
    private const float SteerReturn = 5f;

    private bool _controlsSearched;
    private float _virtualTilt;

    public CarInput Drive(VehicleController car, float step)
    {
        var map = car.Runtime.Controls;
        var left = map.Held(InputAction.SteerLeft);
        var right = map.Held(InputAction.SteerRight);
        if (car.Controls is null && !_controlsSearched)
        {
            _controlsSearched = true;
            car.Controls = car.Runtime.BehavioursOf<DrivingControls>().FirstOrDefault();
        }
        var controls = car.Controls;
        controls?.Poll(car, left, right);

        var gas = map.Value(InputAction.Accelerate);
        var brake = map.Value(InputAction.Brake);
        if (controls is not null)
        {
            gas = MathF.Max(gas, controls.GasHeld ? 1 : 0);
            brake = MathF.Max(brake, controls.BrakeHeld ? 1 : 0);
        }
        var handbrake = map.Held(InputAction.Handbrake);

        float steer;
        switch (car.Scheme)
        {
            case SteeringScheme.Tilt:
                var target = (right ? 1f : 0f) - (left ? 1f : 0f);
                var rate = target == 0 || MathF.Sign(target) != MathF.Sign(_virtualTilt) ? SteerReturn : SteerEase;
                _virtualTilt = MoveTowards(_virtualTilt, target, rate * step);
                steer = _virtualTilt;
                var stick = map.AxisValue(InputAction.SteerRight) - map.AxisValue(InputAction.SteerLeft);
                if (MathF.Abs(stick) > 0.12f)
                {
                    steer = stick;
                }
                else if (target == 0 && MathF.Abs(map.SidewaysTilt) > 0.04f)
                {
                    // A real device reports a tilt: about 25 degrees of tilt is full lock.
                    steer = Math.Clamp(map.SidewaysTilt * 2.4f, -1, 1);
                }
                break;
            case SteeringScheme.Wheel:
                steer = controls?.WheelSteer ?? 0;
                break;
            default:
                var l = left || (controls?.LeftHeld ?? false);
                var r = right || (controls?.RightHeld ?? false);
                steer = (r ? 1f : 0f) - (l ? 1f : 0f);
                break;
        }
        // Held at (nearly) a standstill, the brake backs the car up.
        var reverse = brake > 0 && gas <= 0 && car.Speed <= 0.6f;
        return new CarInput(steer, gas, brake, handbrake, reverse);
    }

    private static float MoveTowards(float v, float target, float maxDelta) =>
        MathF.Abs(target - v) <= maxDelta ? target : v + (MathF.Sign(target - v) * maxDelta);
}
