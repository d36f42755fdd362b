using Redline.Game.State;
using Redline.Platform;

namespace Redline.Game.Scenes;

/// <summary>Registers every scene builder in scene-list order.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameRuntime runtime, GameOptions options)
    {
        var s = runtime.Scenes;
        s.Register(SceneNames.MainMenu, MainMenuSceneBuilder.Build);
        s.Register(SceneNames.CarGarage, scene =>
        {
            if (options.Garage)
            {
                GarageSceneBuilder.Build(scene);
            }
            else
            {
                CarGarageSceneBuilder.Build(scene);
            }
        });
        s.Register(SceneNames.Level, LevelSceneBuilder.Build);
        for (var level = 1; level <= 4; level++)
        {
            var l = level;
            s.Register(SceneNames.TrackOfLevel(l)!, scene => RaceSceneBuilder.Build(scene, l, options));
        }
        s.Register(SceneNames.TimedChallenge, scene => TimedChallengeSceneBuilder.Build(scene, options));
        s.Register(SceneNames.GameOver, GameOverSceneBuilder.Build);
        s.Register(SceneNames.Loading, LoadingSceneBuilder.Build);
    }
}
