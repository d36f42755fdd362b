using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

// Placeholder until the timed challenge is built.
public static class TimedChallengeSceneBuilder
{
    public static void Build(Scene scene, GameOptions options) => scene.Create("timed" + options.Seed);
}
