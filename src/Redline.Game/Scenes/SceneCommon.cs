using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

/// <summary>What every scene carries besides its own screen: the analytics reporter with the scene's name.</summary>
public static class SceneCommon
{
    // Placeholder until analytics is built.
    public static void AddAnalytics(Scene scene, string sceneName) => scene.Create("Analytics_" + sceneName);
}
