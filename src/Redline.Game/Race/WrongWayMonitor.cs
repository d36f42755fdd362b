using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>Runs the tracker's wrong-way check a few times a second while the race is on.</summary>
public sealed class WrongWayMonitor : RaceBehaviour
{
    /// <summary>Seconds of race time between checks; often enough to feel instant, rarely enough to keep the log readable.</summary>
    public float interval = 0.5f;

    public carsController_Script? tracker;

    private float _untilNext;

    protected override void Update()
    {
        if (tracker is null || !Session.Started)
        {
            return;
        }
        _untilNext -= Clock.DeltaTime;
        if (_untilNext > 0)
        {
            return;
        }
        _untilNext = interval;
        tracker.wrongWayIndication();
    }
}
