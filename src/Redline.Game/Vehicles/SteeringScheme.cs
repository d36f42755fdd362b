namespace Redline.Game.Vehicles;

/// <summary>How the player steers: by tilting, with the on-screen wheel, or with the on-screen left and right buttons.</summary>
public enum SteeringScheme
{
    Tilt,
    Wheel,
    Buttons,
}
