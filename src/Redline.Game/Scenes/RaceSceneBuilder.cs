using Redline.Game.Race;
using Redline.Game.State;
using Redline.Game.Tracks;
using Redline.Game.Vehicles;
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

/// <summary>
/// A race scene: the level's track, the six player cars (one per car choice; the race tracker switches the
/// chosen one on) at the back of the grid, five opponents ahead of it, the cameras and the map, the on-screen
/// controls, and the race view with its scripts.
/// </summary>
public static class RaceSceneBuilder
{
    /// <summary>The grid slot of the player's car: the back of the field.</summary>
    public const int PlayerGridSlot = 5;

    public static void Build(Scene scene, int level, GameOptions options)
    {
        var runtime = scene.Runtime;
        var sceneName = SceneNames.TrackOfLevel(level) ?? SceneNames.Test1;
        var track = TrackBuilder.Build(scene, TrackCatalog.LoadOrDefault(sceneName, runtime.Log), options.Seed);
        var (players, opponents) = AddCars(scene, track, level, options, opponentCount: 5);

        var rig = RaceCameras.Build(scene, players, opponents, track.Bounds);
        SetSky(rig, track);
        DrivingControls.Build(scene);
        RaceWiring.Attach(scene, new RaceWiringParts
        {
            PlayerCars = players,
            Opponents = opponents,
            CheckPoints = track.Checkpoints,
            RacingLine = track.RacingLine,
            FinishLine = track.FinishLine,
            Red = track.Red,
            Yellow = track.Yellow,
            Green = track.Green,
            Level = level,
        });
        SceneCommon.AddAnalytics(scene, sceneName);
    }

    /// <summary>
    /// The autopilot's skill: its own (the best) when <paramref name="shareOfOpponents"/> is null, else that share of
    /// the skill the level's opponents drive with.
    /// </summary>
    public static float AutopilotSkill(GameRuntime runtime, float? shareOfOpponents) =>
        AutopilotSkill(Math.Max(1, Array.IndexOf(SceneNames.Tracks, runtime.Scenes.CurrentName) + 1), shareOfOpponents);

    public static float AutopilotSkill(int level, float? shareOfOpponents)
    {
        if (shareOfOpponents is not { } share)
        {
            return CarFactory.AutopilotSkill;
        }
        var opponents = Enumerable.Range(1, 5).Average(i => AiDriver.SkillForLevel(level, i));
        return Math.Clamp((float)opponents * share, 0f, 1f);
    }

    /// <summary>The cameras clear to the track's own sky (the harbour races at night).</summary>
    internal static void SetSky(RaceCameraRig rig, BuiltTrack track)
    {
        foreach (var cam in new[] { rig.Chase.Object.Camera, rig.Mirror.Object.Camera })
        {
            if (cam is not null && track.Theme.Sky.A > 0)
            {
                cam.ClearColor = track.Theme.Sky;
            }
        }
    }

    /// <summary>
    /// The six player cars (switched off; entry n − 1 is car n) on the player's grid slot, and the opponents on
    /// the slots ahead of it, driven at the level's skill.
    /// </summary>
    internal static (List<SceneObject> Players, List<SceneObject> Opponents) AddCars(Scene scene, BuiltTrack track, int level,
        GameOptions options, int opponentCount)
    {
        var catalog = CarCatalog.Shared(scene.Runtime.Log);
        var flag = scene.Runtime.Settings.GetInt(Keys.Flag);
        var grid = track.Grid;
        var playerSlot = grid[Math.Min(PlayerGridSlot, grid.Count - 1)];
        var players = new List<SceneObject>();
        for (var n = 1; n <= 6; n++)
        {
            var car = CarFactory.CreatePlayerCar(scene, catalog.Player(n), n, playerSlot.Position, playerSlot.Yaw,
                track.RacingLine, track.Centre, options.Autopilot, flag);
            car.SetActive(false);
            if (options.AutopilotSkill is not null && car.GetBehaviour<AiDriver>() is { } ai)
            {
                ai.Skill = AutopilotSkill(level, options.AutopilotSkill);
                // Driving as one of the field, it also gets a field driver's quirks, seeded by the race like theirs.
                ai.Seed = (options.Seed * 31) + 6;
            }
            players.Add(car);
        }
        var opponents = new List<SceneObject>();
        for (var i = 1; i <= opponentCount; i++)
        {
            var slot = grid[Math.Min(i - 1, grid.Count - 1)];
            opponents.Add(CarFactory.CreateOpponent(scene, catalog.Opponent(i), i, slot.Position, slot.Yaw,
                track.RacingLine, track.Centre, AiDriver.SkillForLevel(level, i), options.Seed));
        }
        return (players, opponents);
    }
}
