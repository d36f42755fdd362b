using System.Numerics;
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>A turntable: turns its object about its own up axis at a steady rate.</summary>
public sealed class Car_Display_Rotate : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10;

    protected override void Update() => Transform.Rotate(Axes.Up, speed * Clock.DeltaTime);
}
