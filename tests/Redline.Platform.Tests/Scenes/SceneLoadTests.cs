/*
 * Drives scene changes through the runtime: a load is asked for, and the following step carries it
 * out. The constructor registers "zero", "one" and "two" in that order, which gives them positions
 * 0, 1 and 2, and each test boots one of them before asking for another. xUnit makes a new
 * instance for each test case, so the game, its journal and the build count start afresh.
 */
using Redline.Platform.Settings;
using Redline.Platform.Tests.Support;

namespace Redline.Platform.Tests.Scenes;

public sealed class SceneLoadTests
{
    private readonly TestGame _g = new();
    /// <summary>
    /// Counts the runs of the builder of "two", which tells one arrival from two when the scene
    /// name alone would look the same.
    /// </summary>
    private int _builtTwo;

    public SceneLoadTests()
    {
        _g.AddScene("zero", s => _g.Probe(s, "z"));
        _g.AddScene("one", s => _g.Probe(s, "one"));
        _g.AddScene("two", s =>
        {
            _builtTwo++;
            _g.Probe(s, "two");
        });
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_happens_after_it_and_drops_the_old_scenes_pending_calls()
    {
        _g.Boot("one");
        var old = _g.Current.FindByName("one")!.GetBehaviour<Probe>()!;
        // Leaves a deferred call and two routines unfinished when it asks for the load, then
        // clears itself so that this happens once.
        old.OnUpdate = p =>
        {
            p.Invoke(nameof(Probe.Later), 0.2f);
            p.StartRoutine(p.EveryFrame());
            p.StartRoutine(p.Waits(0.1f));
            p.Scenes.Load("two");
            p.OnUpdate = null;
        };

        var during = _g.StepJournal();
        // The old scene is still current after the frame that asked, and its gui hook has run, so
        // the request did not cut the frame short. The next step makes the change.
        Assert.Equal("one", _g.Runtime.Scenes.CurrentName);
        Assert.Contains("one.gui", during);

        _g.Step();
        Assert.Equal("two", _g.Runtime.Scenes.CurrentName);
        Assert.True(old.Object.IsDestroyed);
        Assert.Contains("one.destroyed", _g.Journal);
        Assert.Equal(0, _g.Runtime.Timers.PendingCalls);
        Assert.Equal(0, _g.Runtime.Timers.RunningRoutines);

        _g.Journal.Clear();
        _g.Step(60);
        Assert.DoesNotContain(_g.Journal, e => e.StartsWith("one.", StringComparison.Ordinal));
        Assert.Null(_g.Current.FindByName("one"));
    }

    [Fact]
    public void An_object_made_by_a_teardown_hook_ends_with_the_old_scene()
    {
        _g.Boot("one");
        var maker = _g.Current.FindByName("one")!.AddBehaviour<MakesOnDisable>();
        // The object made during teardown hands on this same journal, so a hook it ran later would
        // show up as a "debris." line.
        maker.Journal = _g.Journal;
        _g.Runtime.Scenes.Load("two");
        _g.Step();
        Assert.NotNull(maker.Made);
        Assert.True(maker.Made!.Object.IsDestroyed);
        _g.Journal.Clear();
        _g.Step(5);
        Assert.DoesNotContain(_g.Journal, e => e.StartsWith("debris.", StringComparison.Ordinal));
    }

    private sealed class MakesOnDisable : Platform.Scenes.Behaviour
    {
        public List<string> Journal { get; set; } = [];
        public Probe? Made { get; private set; }

        protected internal override void OnDisabled()
        {
            // Object.Scene is the scene being torn down, so the new object is added to it while
            // its objects are already being disabled.
            Made = Object.Scene.Create("debris").AddBehaviour<Probe>();
            Made.Journal = Journal;
        }
    }

    [Fact]
    public void Shutdown_tears_the_scene_down_as_a_load_would_then_flushes_the_store()
    {
        _g.Boot("one");
        var probe = _g.Current.FindByName("one")!.GetBehaviour<Probe>()!;
        probe.Invoke(nameof(Probe.Later), 0.1f);
        // Still waiting when the shutdown comes. Shutdown must drop it, which the null PendingLoad
        // and the build count of zero confirm.
        probe.Scenes.Load("two");
        var store = (MemorySettingsStore)_g.Runtime.Settings;
        var flushes = store.Flushes;
        _g.Journal.Clear();

        _g.Runtime.Shutdown();
        // The second call must change nothing: the journal below holds a single disabled and
        // destroyed pair.
        _g.Runtime.Shutdown();
        Assert.Equal(["one.disabled", "one.destroyed"], _g.Journal);
        Assert.Null(_g.Runtime.Scenes.Current);
        Assert.Null(_g.Runtime.Scenes.PendingLoad);
        Assert.True(store.Flushes > flushes);
        Assert.Equal(0, _builtTwo);
    }

    [Fact]
    public void Two_delayed_loads_of_the_same_scene_arrive_once()
    {
        _g.Boot("one");
        var p = _g.Current.FindByName("one")!.AddBehaviour<Loader>();
        p.Invoke(nameof(Loader.LoadTwo), 4f);
        _g.Step(60);
        // Asked one second after the first, so the two calls fall due at 4 and 5 seconds. The load
        // at 4 seconds ends the loader's scene and its remaining call with it, and the six seconds
        // stepped next cover both times.
        p.Invoke(nameof(Loader.LoadTwo), 4f);
        _g.Step(60 * 6);
        Assert.Equal("two", _g.Runtime.Scenes.CurrentName);
        Assert.Equal(1, _builtTwo);
    }

    private sealed class Loader : Platform.Scenes.Behaviour
    {
        public void LoadTwo() => Scenes.Load("two");
    }

    [Fact]
    public void Scenes_load_by_name_or_by_list_position()
    {
        _g.Boot("zero");
        Assert.Equal(0, _g.Runtime.Scenes.CurrentIndex);
        _g.Runtime.Scenes.Load(2);
        _g.Step();
        Assert.Equal("two", _g.Runtime.Scenes.CurrentName);
        Assert.Equal(2, _g.Runtime.Scenes.CurrentIndex);
        _g.Runtime.Scenes.Load("one");
        _g.Step();
        Assert.Equal(1, _g.Runtime.Scenes.CurrentIndex);
        // Reloading the loaded scene builds it anew.
        var before = _g.Current;
        _g.Runtime.Scenes.Load(_g.Runtime.Scenes.CurrentIndex);
        _g.Step();
        Assert.NotSame(before, _g.Current);
        Assert.Equal("one", _g.Runtime.Scenes.CurrentName);
    }

    /// <summary>
    /// Names are matched by exact case, so "Two" is as unknown as the empty name or one that was
    /// not registered.
    /// </summary>
    [Theory]
    [InlineData("Two")]
    [InlineData("")]
    [InlineData("three")]
    public void An_unknown_name_logs_an_error_and_stays(string name)
    {
        _g.Boot("one");
        _g.Runtime.Scenes.Load(name);
        _g.Step();
        Assert.Equal("one", _g.Runtime.Scenes.CurrentName);
        Assert.Single(_g.Errors);
    }

    /// <summary>
    /// With three scenes registered the valid positions are 0 to 2, which makes 3 the first one
    /// past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(int.MaxValue)]
    public void A_position_outside_the_list_logs_an_error_and_stays(int index)
    {
        _g.Boot("one");
        _g.Runtime.Scenes.Load(index);
        _g.Step();
        Assert.Equal("one", _g.Runtime.Scenes.CurrentName);
        Assert.Single(_g.Errors);
    }

    [Fact]
    public void A_builder_that_throws_logs_and_the_game_goes_on()
    {
        _g.AddScene("broken", _ => throw new InvalidOperationException("no track"));
        _g.Boot("one");
        _g.Runtime.Scenes.Load("broken");
        _g.Step(2);
        // The failed scene still becomes the current one, with whatever its builder made before
        // throwing, and is stepped like any other. A later load must leave it normally.
        Assert.Equal("broken", _g.Runtime.Scenes.CurrentName);
        Assert.Contains(_g.Errors, e => e.Text.Contains("no track", StringComparison.Ordinal));
        _g.Runtime.Scenes.Load("two");
        _g.Step();
        Assert.Equal("two", _g.Runtime.Scenes.CurrentName);
    }
}
