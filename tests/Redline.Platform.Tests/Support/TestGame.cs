/*
 * Wraps a game runtime for tests, with settings kept in memory and scenes built by callbacks. A
 * test registers its scenes, boots one by name and then advances frames by hand, so game time
 * moves only by the seconds it passes in. Probes made here share one journal, which shows the
 * order of hooks across objects.
 */
using Redline.Platform.Diagnostics;
using Redline.Platform.Scenes;
using Redline.Platform.Settings;

namespace Redline.Platform.Tests.Support;

/// <summary>A runtime on an in-memory store with scenes made by the test.</summary>
public sealed class TestGame
{
    public const float Frame = 1f / 60f;

    public TestGame()
    {
        // Property initialisers run before the constructor body, so the log already exists here.
        Runtime = new GameRuntime(new MemorySettingsStore(), Log);
    }

    public GameLog Log { get; } = new();
    public GameRuntime Runtime { get; }
    public List<string> Journal { get; } = [];
    public Scene Current => Runtime.Scenes.Current!;
    public IEnumerable<LogLine> Errors => Log.Lines.Where(l => l.Level == LogLevel.Error);

    public TestGame AddScene(string name, Action<Scene> build)
    {
        Runtime.Scenes.Register(name, build);
        return this;
    }

    public TestGame Boot(string name)
    {
        Runtime.Boot(name);
        return this;
    }

    /// <summary>One scene of the given name holding what <paramref name="build"/> makes, booted.</summary>
    public static TestGame With(Action<TestGame, Scene> build, string name = "main")
    {
        var g = new TestGame();
        g.AddScene(name, s => build(g, s));
        return g.Boot(name);
    }

    public Probe Probe(Scene scene, string name, string tag = "Untagged", SceneObject? parent = null)
    {
        var p = scene.Create(name, tag, parent).AddBehaviour<Probe>();
        // Until this assignment the probe notes into a list of its own, and those entries don't
        // reach the shared journal.
        p.Journal = Journal;
        return p;
    }

    public void Step(int frames = 1, float seconds = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            Runtime.Frame(seconds);
        }
    }

    /// <summary>The journal of one frame.</summary>
    public List<string> StepJournal(float seconds = Frame)
    {
        Journal.Clear();
        Runtime.Frame(seconds);
        // Returned as a copy, because the next call clears the shared journal.
        return [.. Journal];
    }
}
