using System.Numerics;
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Game.Effects;

/// <summary>Slowly circles its camera around a point about the vertical axis and keeps it looking there.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center;
    public float degreesPerSecond = 6;

    /// <summary>Metres the view is aimed to the left of the centre, so the subject sits right of the screen's middle.</summary>
    public float aimLeft;

    protected override void LateUpdate()
    {
        Transform.RotateAround(center, Axes.Up, degreesPerSecond * Clock.DeltaTime);
        var toCentre = center - Transform.Position;
        toCentre.Y = 0;
        // With y up, the camera's left is +x when it faces +z: turn the flat view direction a quarter to the left.
        var left = toCentre.LengthSquared() > 1e-6f ? Vector3.Normalize(new Vector3(toCentre.Z, 0, -toCentre.X)) : Vector3.Zero;
        Transform.LookAt(center + (left * aimLeft), Axes.Up);
    }
}
