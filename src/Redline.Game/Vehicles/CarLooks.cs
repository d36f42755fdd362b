using System.Numerics;
using Redline.Platform;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// What a car shows while it drives: wheels that roll with the speed and turn with the steering, exhaust smoke
/// with the throttle, tyre smoke while sliding and a shower of sparks on a hard hit. It runs its own particle
/// effects in game time, so they stop with a paused game.
/// </summary>
public sealed class CarLooks : Behaviour
{
    private const float MaxWheelTurn = 0.55f;

    public VehicleController? controller;
    public SceneObject[] wheels = [];
    public bool[] steered = [];
    public float wheelRadius = 0.33f;
    public ParticleEmitter? exhaust;
    public ParticleEmitter? dust;
    public ParticleEmitter? sparks;

    private double _lastHit = double.NegativeInfinity;

    protected override void LateUpdate()
    {
        var car = controller;
        if (car is null)
        {
            return;
        }
        var spin = car.Rolled / MathF.Max(0.1f, wheelRadius);
        var spinQ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin % MathF.Tau);
        var steerQ = Quaternion.CreateFromAxisAngle(Axes.Up, -car.WheelTurn * MaxWheelTurn);
        for (var i = 0; i < wheels.Length; i++)
        {
            var turns = i < steered.Length && steered[i];
            wheels[i].Transform.LocalRotation = turns ? steerQ * spinQ : spinQ;
        }

        var speed = MathF.Abs(car.Speed);
        if (exhaust is not null)
        {
            exhaust.Rate = 5f + (28f * car.Gas);
            exhaust.Emitting = speed < car.TopSpeed * 0.8f;
        }
        if (dust is not null)
        {
            dust.Emitting = car.Slip > 2.5f && speed > 3f;
            dust.Rate = Math.Clamp(car.Slip * 6f, 0, 60);
        }
        if (sparks is not null)
        {
            if (car.LastHitTime > _lastHit)
            {
                _lastHit = car.LastHitTime;
                if (car.LastHitSpeed > 6f)
                {
                    sparks.Owner.Transform.Position = car.LastHitPoint;
                    sparks.Burst((int)Math.Clamp(car.LastHitSpeed * 1.5f, 8, 40));
                }
            }
        }
    }
}
