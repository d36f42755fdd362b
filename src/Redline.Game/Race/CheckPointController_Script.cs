using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>On each checkpoint trigger: records the checkpoint as the last one of the car that entered it.</summary>
public sealed class CheckPointController_Script : RaceBehaviour
{
    private bool _badNameLogged;

    protected override void OnTriggerEnter(Collider other)
    {
        var racer = Session.RacerByTag(other.Object.Tag);
        if (racer is null)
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
        // No order or direction check: a later entry simply overwrites.
        racer.LastCheckPoint = number;
    }
}
