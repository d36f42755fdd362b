/*
 * Picks the car on display from Car_Selection each frame, then eases the camera towards a point
 * offset in that car's own space and turns it to face the car.
 */
using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>The car selection's display camera: glides to a placement near the car on display and turns to face it.</summary>
public sealed class SmoothFollow2 : Behaviour
{
    public Transform? target;
    public float distance = 3;
    public float height = 3;
    public float damping = 5;
    public bool smoothRotation = true;
    public bool followBehind = true;
    public float rotationDamping = 10;

    protected override void LateUpdate()
    {
        var screen = Car_Selection.instance;
        if (screen is null || screen.grageCarsArray.Count == 0)
        {
            return;
        }
        // car_in_display counts from 1: with three cars, 3 gives index 2, while 0 gives -1 and is
        // clamped to 0.
        var index = Math.Clamp(screen.car_in_display - 1, 0, screen.grageCarsArray.Count - 1);
        target = screen.grageCarsArray[index];
        if (target is null)
        {
            return;
        }
        var dt = Clock.DeltaTime;
        var wanted = target.TransformPoint(new Vector3(0, height, followBehind ? -distance : distance));
        // The clamp stops overshoot on long frames: 0.5 s at damping 5 gives 2.5, held to 1, which
        // lands exactly on the wanted point.
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, Math.Clamp(dt * damping, 0, 1));
        var look = Transform.LookRotation(target.Position - Transform.Position, target.Up);
        Transform.Rotation = smoothRotation
            ? Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, look, Math.Clamp(dt * rotationDamping, 0, 1)))
            : look;
    }
}
