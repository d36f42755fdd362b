namespace Redline.Game.Vehicles;

/// <summary>The views the camera switcher cycles through.</summary>
public enum CameraView
{
    Chase,
    FarChase,
    Bumper,
    Top,
}
