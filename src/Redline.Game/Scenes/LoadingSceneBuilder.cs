using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

// Placeholder until the screen is built.
public static class LoadingSceneBuilder
{
    public static void Build(Scene scene) => scene.Create("LoadingSceneBuilder");
}
