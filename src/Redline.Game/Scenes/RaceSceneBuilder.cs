using Redline.Platform.Scenes;

namespace Redline.Game.Scenes;

// Placeholder until the race is built.
public static class RaceSceneBuilder
{
    public static void Build(Scene scene, int level, GameOptions options) => scene.Create("race" + level + options.Seed);
}
