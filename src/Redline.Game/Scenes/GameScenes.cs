/*
 * Maps each scene name to the code that builds it. RegisterAll passes the builders through
 * Registrar, whose wrapper runs the builder and then marks as default the buttons named in
 * DefaultButtons. Builders run when a scene is built, not during registration, so the options they
 * capture are read at that later moment.
 */
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Scenes;
using Redline.Platform.Widgets;

namespace Redline.Game.Scenes;

/// <summary>Registers every scene builder in scene-list order.</summary>
public static class GameScenes
{
    /// <summary>The main action of each screen and panel, where keyboard focus starts.</summary>
    public static readonly string[] DefaultButtons =
    [
        "PlayButton", "RaceModeButton", "SelectMapButton", "RaceAgainButton", "ResumeButton", "SettingsCloseButton", "NoButton",
        "CompleteTryAgainButton", "FailedTryAgainButton", "AdsNotAvailOk", "PopUpBackButton",
    ];

    /// <summary>
    /// The order of the calls becomes the scene-list order, so a new scene belongs where its index
    /// should be.
    /// </summary>
    public static void RegisterAll(GameRuntime runtime, GameOptions options)
    {
        var s = new Registrar(runtime.Scenes);
        s.Register(SceneNames.MainMenu, MainMenuSceneBuilder.Build);
        s.Register(SceneNames.CarGarage, scene =>
        {
            // Tested on each build of the scene, because the check is inside the lambda.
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
            // A for loop has one shared variable; without this copy each lambda would see its
            // final value, 5, when it runs.
            var l = level;
            s.Register(SceneNames.TrackOfLevel(l)!, scene => RaceSceneBuilder.Build(scene, l, options));
        }
        s.Register(SceneNames.TimedChallenge, scene => TimedChallengeSceneBuilder.Build(scene, options));
        s.Register(SceneNames.GameOver, GameOverSceneBuilder.Build);
        s.Register(SceneNames.Loading, LoadingSceneBuilder.Build);
        // Goes straight to the scene manager to stay out of the scene list, so its buttons skip
        // the default marking.
        runtime.Scenes.Register(Records.ReplayViewer.SceneName, scene => ReplaySceneBuilder.Build(scene, options), inSceneList: false);
    }

    /// <summary>Registers builders and marks each built scene's main actions.</summary>
    private sealed class Registrar(SceneManager scenes)
    {
        /// <summary>
        /// Matches names exactly, including case, and looks only at objects that exist when the
        /// builder returns.
        /// </summary>
        public void Register(string name, Action<Scene> builder) => scenes.Register(name, scene =>
        {
            builder(scene);
            foreach (var o in scene.Objects)
            {
                if (o.Widget is Button b && Array.IndexOf(DefaultButtons, o.Name) >= 0)
                {
                    b.IsDefault = true;
                }
            }
        });
    }
}
