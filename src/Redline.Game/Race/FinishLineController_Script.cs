using System.Numerics;
using Redline.Game.State;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>
/// The finish trigger: each forward crossing adds a lap (backing over the line takes one back); a car's third
/// crossing is its finish time; the player's third crossing ends the race and opens the results with time frozen.
/// </summary>
public sealed class FinishLineController_Script : RaceBehaviour
{
    /// <summary>The crossing that finishes a car's race: the first one starts lap 1, the third ends lap 2.</summary>
    public const int FinishingCrossing = RaceSession.FinishingCrossing;


    /// <summary>The race has ended here already (the benchmark sets it to keep counting every car's laps).</summary>
    internal bool Ended { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        var session = Session;
        if (session.RacerByTag(o.Tag) is { } racer)
        {
            var forward = MovingForward(o, Transform.Forward);
            if (forward && !session.CameRound(racer))
            {
                Log.Info($"{o.Name} came through the line without driving the lap; no lap counted");
            }
            session.CrossFinishLine(racer, forward);
            if (racer.IsPlayer && TrackKey(Scenes.CurrentIndex) is { } key)
            {
                Settings.SetFloat(key, 1000f * MathF.Floor(session.Time));
            }
        }
        if (session.Player.Laps == FinishingCrossing && !Ended)
        {
            Ended = true;
            gameOver();
        }
    }

    /// <summary>
    /// Whether a car moves along a line's forward axis, or stands; a car with no body counts as moving forward.
    /// </summary>
    internal static bool MovingForward(SceneObject car, Vector3 lineForward)
    {
        var v = car.Body?.Velocity ?? Vector2.Zero;
        return (v.X * lineForward.X) + (v.Y * lineForward.Z) >= 0;
    }

    /// <summary>The key that keeps the player's time on the track at a scene-list position, or null off the tracks.</summary>
    public static string? TrackKey(int sceneListPosition) => sceneListPosition is >= 3 and <= 6
        ? Keys.PlayerTimerTrack(sceneListPosition - 2)
        : null;

    /// <summary>
    /// Ends the race: fills in the unfinished times, builds the standings, keeps the player's place in them as
    /// "PlayerPosition", opens the results and freezes time.
    /// </summary>
    public void gameOver()
    {
        var session = Session;
        session.FillInTimes();
        session.BuildStandings();
        if (session.PlayerStandingPlace() is > 0 and var place)
        {
            Settings.SetInt(Keys.PlayerPosition, place);
        }
        session.SetPhase(RacePhase.Finished);
        Scenes.Load(SceneNames.GameOver);
        Clock.TimeScale = 0;
    }
}
