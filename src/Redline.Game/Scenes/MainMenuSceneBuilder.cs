using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

// Placeholder until the screen is built.
public static class MainMenuSceneBuilder
{
    public static void Build(Scene scene) => scene.Create("MainMenuSceneBuilder");
}
