using Redline.Game.Scenes;
using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Services;
using Redline.Platform.Settings;

namespace Redline.Game;

/// <summary>
/// The game put together on a runtime: services, scenes and the first scene. The desktop host, the benchmark
/// and the tests all start the game through this.
/// </summary>
public sealed class GameApp
{
    public GameApp(ISettingsStore settings, GameOptions? options = null, GameConfig? config = null, GameLog? log = null, PlatformServices? services = null)
    {
        Options = options ?? new GameOptions();
        Config = config ?? new GameConfig();
        Runtime = new GameRuntime(settings, log, services);
        Runtime.Services.Register(Config);
        Runtime.Services.Register(Options);
        Ads.Networks.AdNetworks.Install(Runtime);
        Runtime.Services.NativeBridge = new Ads.DesktopNativeBridge(Runtime);
        GameScenes.RegisterAll(Runtime, Options);
        OptionKeys.LoadBindings(Runtime);
        OptionKeys.ApplyVolumes(Runtime);
    }

    public GameRuntime Runtime { get; }
    public GameOptions Options { get; }
    public GameConfig Config { get; }

    /// <summary>Load the first scene (the main menu unless told otherwise).</summary>
    public void Boot(string scene = SceneNames.MainMenu) => Runtime.Boot(scene);

    public void Frame(float seconds) => Runtime.Frame(seconds);
}
