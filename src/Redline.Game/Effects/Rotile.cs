using System.Numerics;
using Redline.Platform.Scenes;

namespace Redline.Game.Effects;

/// <summary>Circles its object around <see cref="Radar"/> about the world x axis, 200 degrees a second of game time.</summary>
public sealed class Rotile : Behaviour
{
    public const float DegreesPerSecond = 200;

    public SceneObject? Radar;

    protected override void Update()
    {
        if (Radar is null)
        {
            return;
        }
        Transform.RotateAround(Radar.Transform.Position, Vector3.UnitX, DegreesPerSecond * Clock.DeltaTime);
    }
}
