using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Frontend;

/// <summary>The garage's display stop: a car coming to rest against it makes the screen ready for the next change.</summary>
public sealed class GarageTarget1Controller_Script : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) => GarageController_Script.isNotDisableFunction = true;
}
