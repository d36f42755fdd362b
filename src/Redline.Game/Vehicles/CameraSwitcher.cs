using Redline.Platform.Input;
using Redline.Platform.Scenes;

namespace Redline.Game.Vehicles;

/// <summary>Cycles the chase camera's views with the camera action (C, the gamepad's north button), for the car it was handed.</summary>
public sealed class CameraSwitcher : Behaviour
{
    private static readonly CameraView[] Order = [CameraView.Chase, CameraView.FarChase, CameraView.Bumper, CameraView.Top];

    public CameraView View { get; set; } = CameraView.Chase;

    /// <summary>The car the views are built around.</summary>
    public Transform? Car { get; private set; }

    public void SetCar(Transform? car) => Car = car;

    public void Next() => View = Order[(Array.IndexOf(Order, View) + 1) % Order.Length];

    protected override void Update()
    {
        if (Runtime.Controls.WentDown(InputAction.Camera))
        {
            Next();
        }
    }
}
