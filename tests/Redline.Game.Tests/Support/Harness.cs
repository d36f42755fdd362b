using Redline.Game.State;
using Redline.Platform;
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;

namespace Redline.Game.Tests.Support;

/// <summary>A headless game for tests: the real scenes on an in-memory store, stepped frame by frame.</summary>
public sealed class Harness
{
    public const float Frame = 1f / 60f;

    public Harness(GameOptions? options = null, MemorySettingsStore? store = null)
    {
        Store = store ?? new MemorySettingsStore();
        Log = new GameLog();
        App = new GameApp(Store, options, new GameConfig(), Log);
    }

    public GameApp App { get; }
    public GameRuntime Runtime => App.Runtime;
    public MemorySettingsStore Store { get; }
    public GameLog Log { get; }
    public Scene Scene => Runtime.Scenes.Current!;

    public Harness Boot(string scene)
    {
        App.Boot(scene);
        Step();
        return this;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    /// <summary>Step for this many seconds of unscaled time.</summary>
    public void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    /// <summary>Press a shown button by object name; fails the test when there is none.</summary>
    public void Press(string name)
    {
        Assert.True(Runtime.Ui.Press(name), $"no shown, interactable button \"{name}\" in {Runtime.Scenes.CurrentName}");
        Step();
    }

    public SceneObject Find(string name) => Scene.FindByName(name) ?? throw new Xunit.Sdk.XunitException($"no object \"{name}\" in {Runtime.Scenes.CurrentName}");
}
