using Redline.Game.State;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>
/// The finish trigger: each crossing adds a lap; a car's third crossing is its finish time; the player's
/// third crossing ends the race and opens the results with time frozen.
/// </summary>
public sealed class FinishLineController_Script : Behaviour
{
    /// <summary>The crossing that finishes a car's race: the first one starts lap 1, the third ends lap 2.</summary>
    public const int FinishingCrossing = 3;

    /// <summary>The race has ended here already (the benchmark sets it to keep counting every car's laps).</summary>
    internal bool Ended { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag(Tags.PlayerCar))
        {
            carsController_Script.player_lapCount++;
            if (carsController_Script.player_lapCount == FinishingCrossing)
            {
                Timer_Script.player_Timer = Timer_Script.timer;
            }
            if (TrackKey(Scenes.CurrentIndex) is { } key)
            {
                Settings.SetFloat(key, 1000f * MathF.Floor(Timer_Script.timer));
            }
        }
        if (o.CompareTag("enemyCar1") && ++carsController_Script.enemy1_lapCount == FinishingCrossing)
        {
            Timer_Script.enemy1_Timer = Timer_Script.timer;
        }
        if (o.CompareTag("enemyCar2") && ++carsController_Script.enemy2_lapCount == FinishingCrossing)
        {
            Timer_Script.enemy2_Timer = Timer_Script.timer;
        }
        if (o.CompareTag("enemyCar3") && ++carsController_Script.enemy3_lapCount == FinishingCrossing)
        {
            Timer_Script.enemy3_Timer = Timer_Script.timer;
        }
        if (o.CompareTag("enemyCar4") && ++carsController_Script.enemy4_lapCount == FinishingCrossing)
        {
            Timer_Script.enemy4_Timer = Timer_Script.timer;
        }
        if (o.CompareTag("enemyCar5") && ++carsController_Script.enemy5_lapCount == FinishingCrossing)
        {
            Timer_Script.enemy5_Timer = Timer_Script.timer;
        }
        if (carsController_Script.player_lapCount == FinishingCrossing && !Ended)
        {
            Ended = true;
            gameOver();
        }
    }

    /// <summary>The key that keeps the player's time on the track at a scene-list position, or null off the tracks.</summary>
    public static string? TrackKey(int sceneListPosition) => sceneListPosition is >= 3 and <= 6
        ? Keys.PlayerTimerTrack(sceneListPosition - 2)
        : null;

    /// <summary>Ends the race: fills in the unfinished times, builds the standings, opens the results, freezes time.</summary>
    public void gameOver()
    {
        Timer_Script.assignTimersToEachCar();
        Timer_Script.setPositionsAccordingToTime();
        Scenes.Load(SceneNames.GameOver);
        Clock.TimeScale = 0;
    }
}
