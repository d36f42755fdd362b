using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Effects;

/// <summary>Slowly circles its camera around a point about the vertical axis and keeps it looking there.</summary>
public sealed class OrbitCamera : Behaviour
{
    public Vector3 center;
    public float degreesPerSecond = 6;

    protected override void LateUpdate()
    {
        Transform.RotateAround(center, Vector3.UnitY, degreesPerSecond * Clock.DeltaTime);
        Transform.LookAt(center, Vector3.UnitY);
    }
}
