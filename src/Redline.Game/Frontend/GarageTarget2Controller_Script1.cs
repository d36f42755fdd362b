using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>The garage's exit stop: the outgoing car reaching it completes the change.</summary>
public sealed class GarageTarget2Controller_Script1 : Behaviour
{
    /// <summary>Class-wide: the outgoing car has arrived. Kept across visits.</summary>
    public static bool setTriggerOFF
    {
        get => TriggerOff.Value;
        set => TriggerOff.Value = value;
    }

    private static readonly RunLocal<bool> TriggerOff = new();

    protected override void OnCollisionEnter(Collision collision) => setTriggerOFF = true;
}
