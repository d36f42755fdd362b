using System.Numerics;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>
/// The rear-view mirror: a small camera on the player's car looking back, drawn into a texture that an image on
/// the screen shows. At start its target becomes the chosen car from <see cref="cars_array"/>.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    /// <summary>The six player cars; entry n − 1 is player car n.</summary>
    public Transform?[] cars_array = [];

    public Transform? target;

    protected override void Start()
    {
        var n = Settings.GetInt(Keys.SelectedPlayerCar);
        // Any other number keeps the scene's target (the race says once which car it races with).
        if (n >= 1 && n <= cars_array.Length && cars_array[n - 1] is { } car)
        {
            target = car;
        }
    }

    protected override void LateUpdate()
    {
        if (target is null)
        {
            return;
        }
        var yaw = target.Yaw;
        var fwd = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // Just off the tail, so the car's own body stays out of the picture.
        Transform.Position = target.Position + new Vector3(0, 1.25f, 0) - (fwd * 2.6f);
        Transform.LookAt(Transform.Position - (fwd * 10f) - new Vector3(0, 0.45f, 0), Axes.Up);
    }
}
