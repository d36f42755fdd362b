using Redline.Game.State;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Vehicles;

/// <summary>The compass on the overhead map: its needle turns with the heading of the chosen car.</summary>
public sealed class MapCompass : Behaviour
{
    // One slot per player car number 1 … 6.
    public Transform? car1;
    public Transform? car2;
    public Transform? car3;
    public Transform? car4;
    public Transform? car5;
    public Transform? car6;

    public Transform? target;
    public Image? needle;

    protected override void OnCreated()
    {
        var slot = CarSlots.Pick(Settings.GetInt(Keys.SelectedPlayerCar), car1, car2, car3, car4, car5, car6);
        if (slot is not null)
        {
            target = slot;
        }
    }

    protected override void LateUpdate()
    {
        if (target is null || needle is null)
        {
            return;
        }
        // The map has +z at the top; the needle points where the car heads on it.
        needle.Rotation = -target.Yaw * 180f / MathF.PI;
    }
}
