using Redline.Game.State;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>On each checkpoint trigger: records the checkpoint as the last one of the car that entered it.</summary>
public sealed class CheckPointController_Script : Behaviour
{
    private bool _badNameLogged;

    protected override void OnTriggerEnter(Collider other)
    {
        var tag = other.Object.Tag;
        if (Array.IndexOf(Tags.RaceOrder, tag) < 0)
        {
            return;
        }
        if (!SortingGO_Script.TryNumber(Object.Name, out var number))
        {
            if (!_badNameLogged)
            {
                _badNameLogged = true;
                Log.Error($"Checkpoint \"{Object.Name}\" is not named by a number; entries into it are ignored");
            }
            return;
        }
        // Each tag is tested on its own: no order or direction check, a later entry simply overwrites.
        if (other.Object.CompareTag(Tags.PlayerCar))
        {
            carsController_Script.player_checkPoint = number;
        }
        if (other.Object.CompareTag("enemyCar1"))
        {
            carsController_Script.enemy1_checkPoint = number;
        }
        if (other.Object.CompareTag("enemyCar2"))
        {
            carsController_Script.enemy2_checkPoint = number;
        }
        if (other.Object.CompareTag("enemyCar3"))
        {
            carsController_Script.enemy3_checkPoint = number;
        }
        if (other.Object.CompareTag("enemyCar4"))
        {
            carsController_Script.enemy4_checkPoint = number;
        }
        if (other.Object.CompareTag("enemyCar5"))
        {
            carsController_Script.enemy5_checkPoint = number;
        }
    }
}
