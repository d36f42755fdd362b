using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

/// <summary>
/// "test1T": the first track with the challenge gate standing on the start line and the chosen car alone, a few
/// metres before it. Driving through the gate starts the countdown of the limit; back at the gate, the challenge is won.
/// </summary>
public static class TimedChallengeSceneBuilder
{
    /// <summary>A fair lap pace on the first track, in metres per second, from which the limit is set.</summary>
    public const float FairPace = 30f;

    public static void Build(Scene scene, GameOptions options)
    {
        var runtime = scene.Runtime;
        var track = TrackBuilder.Build(scene, TrackCatalog.LoadOrDefault(SceneNames.Test1, runtime.Log), options.Seed);

        // The lap race's finish line has no part in the challenge.
        track.FinishLine.Hide();

        var catalog = CarCatalog.Shared(runtime.Log);
        var flag = runtime.Settings.GetInt(Keys.Flag);
        var chosen = runtime.Settings.GetInt(Keys.SelectedPlayerCar);
        if (chosen is < 1 or > 6)
        {
            runtime.Log.Info($"Timed challenge: no car {chosen}; racing car 1");
            chosen = 1;
        }
        var start = track.PoseAt(track.FinishDistance - 10f);
        var gate = track.PoseAt(track.FinishDistance);
        var players = new List<SceneObject>();
        for (var n = 1; n <= 6; n++)
        {
            var car = CarFactory.CreatePlayerCar(scene, catalog.Player(n), n, start.Position, start.Yaw,
                track.RacingLine, track.Centre, options.Autopilot, flag);
            car.SetActive(false);
            players.Add(car);
        }

        var rig = RaceCameras.Build(scene, players, [], track.Bounds);
        RaceSceneBuilder.SetSky(rig, track);
        DrivingControls.Build(scene);
        TimedChallengeWiring.Attach(scene, new TimedChallengeParts
        {
            PlayerCar = players[chosen - 1],
            RacingLine = track.RacingLine,
            GatePosition = gate.Position,
            GateYaw = gate.Yaw,
            GateSize = new(track.Data.Width + 4f, 3f),
            ExpectedLapSeconds = track.LapLength / FairPace,
            Red = track.Red,
            Yellow = track.Yellow,
            Green = track.Green,
        });
        SceneCommon.AddAnalytics(scene, SceneNames.TimedChallenge);
    }
}
