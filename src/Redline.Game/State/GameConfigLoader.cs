using Redline.Platform.Diagnostics;

namespace Redline.Game.State;

// Placeholder: the config file reader is built with the settings store.
public static class GameConfigLoader
{
    public static GameConfig Load(string path, GameLog log) => new();
}
