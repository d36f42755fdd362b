using Redline.Platform.Audio;
using Redline.Platform.Diagnostics;
using Redline.Platform.Input;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Scenes;
using Redline.Platform.Services;
using Redline.Platform.Settings;
using Redline.Platform.Timing;
using Redline.Platform.Widgets;

namespace Redline.Platform;

/// <summary>
/// The platform in one place: scenes, behaviours, time, physics, input, widgets, audio,
/// the settings store and the outside services. One call of <see cref="Frame"/> is one frame.
/// </summary>
public sealed class GameRuntime
{
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<ParticleEmitter> _emitters = [];
    private long _creation;
    private bool _inFrame;

    public GameRuntime(ISettingsStore settings, GameLog? log = null, PlatformServices? services = null)
    {
        Settings = settings;
        Log = log ?? new GameLog();
        Services = services ?? new PlatformServices();
        Clock = new Clock();
        Timers = new TimerQueue(this, Clock);
        Input = new InputState();
        Controls = new InputMap(Input);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        Persistent = new Scene(this, "(kept across scenes)", -1);
    }

    public ISettingsStore Settings { get; }
    public GameLog Log { get; }
    public PlatformServices Services { get; }
    public Clock Clock { get; }
    public TimerQueue Timers { get; }
    public InputState Input { get; }

    /// <summary>Actions bound to keys and gamepad inputs: how the game reads <see cref="Input"/>'s keys and buttons.</summary>
    public InputMap Controls { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }

    /// <summary>Holder of objects that live across scene loads.</summary>
    public Scene Persistent { get; }

    /// <summary>Screen sleep timeout requested by the game (-1 = never sleep).</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Exceptions thrown by hooks, also logged as error lines.</summary>
    public int HookFailures { get; private set; }

    /// <summary>Raised for an exception thrown inside a hook (the monkey run fails on it).</summary>
    public event Action<Behaviour, string, Exception>? HookFailed;

    internal long NextCreationIndex() => ++_creation;

    internal void RegisterBehaviour(Behaviour b) => _behaviours.Add(b);

    public IEnumerable<Behaviour> AllBehaviours => _behaviours.Where(b => b.IsAttached && !b.Object.IsDestroyed);

    /// <summary>Every live behaviour of type T, in creation order.</summary>
    public IEnumerable<T> BehavioursOf<T>() where T : class => AllBehaviours.OfType<T>();

    /// <summary>Create an object that is kept across scene loads.</summary>
    public SceneObject CreatePersistent(string name, string tag = "Untagged")
    {
        var o = Persistent.Create(name, tag);
        o.KeepAcrossScenes = true;
        return o;
    }

    internal void RegisterEmitter(ParticleEmitter e)
    {
        if (!_emitters.Contains(e))
        {
            _emitters.Add(e);
        }
    }

    internal void UnregisterEmitter(ParticleEmitter e) => _emitters.Remove(e);

    /// <summary>Particle effects that are alive, for the host to draw.</summary>
    public IReadOnlyList<ParticleEmitter> Emitters => _emitters;

    internal void QueueDestroy(SceneObject o)
    {
        if (!_inFrame)
        {
            o.DestroyNow(sceneTeardown: false);
            return;
        }
        if (!_destroyQueue.Contains(o))
        {
            _destroyQueue.Add(o);
        }
    }

    internal void AfterSceneBuilt(Scene scene)
    {
        foreach (var b in _behaviours.ToArray())
        {
            if (b.IsAttached && b.Object.Scene == scene && !b.Created)
            {
                b.InvokeCreated();
            }
        }
        foreach (var b in _behaviours.ToArray())
        {
            if (b.IsAttached && b.Object.Scene == scene && b.IsActiveAndEnabled)
            {
                b.InvokeEnabled();
            }
        }
        Physics.SceneBuilt(scene);
    }

    /// <summary>Raised for an exception outside a hook (a button handler, a service callback).</summary>
    public event Action<string, Exception>? Failed;

    /// <summary>Log an exception caught outside a hook as one error line and count it.</summary>
    public void ReportFailure(string where, Exception ex)
    {
        HookFailures++;
        Log.Error($"{where} threw {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        Failed?.Invoke(where, ex);
    }

    internal void RunGuarded(Behaviour b, Action a, string hook)
    {
        try
        {
            a();
        }
        catch (Exception ex)
        {
            ReportHookFailure(b, hook, ex);
        }
    }

    internal void ReportHookFailure(Behaviour b, string hook, Exception ex)
    {
        var inner = ex is System.Reflection.TargetInvocationException { InnerException: { } ie } ? ie : ex;
        HookFailures++;
        Log.Error($"{b.GetType().Name}.{hook} on \"{(b.IsAttached ? b.Object.Name : "?")}\" threw {inner.GetType().Name}: {inner.Message}\n{inner.StackTrace}");
        HookFailed?.Invoke(b, hook, inner);
    }

    /// <summary>
    /// One frame: pending load, start hooks, physics steps with their enter events, widget input,
    /// per-frame updates, due deferred calls and routines, late updates, GUI pass.
    /// </summary>
    public void Frame(float unscaledSeconds)
    {
        _inFrame = true;
        Settings.BeginFrame();
        try
        {
            Scenes.ApplyPending();
            Clock.BeginFrame(unscaledSeconds);
            Audio.Update(Clock);

            // 2. Start hooks, in creation order; a start may create further behaviours.
            RunStarts();

            // 3. Physics.
            Physics.Advance(Clock.DeltaTime);

            // Widget input (pointer and keyboard navigation) before the updates, like any input.
            Ui.ProcessInput(Input);

            // 4. Per-frame updates.
            ForEachActive(b => b.Update(), nameof(Behaviour.Update));
            Clock.RefreshScaled();

            // 5. Deferred calls and timed routines.
            Timers.RunDue();

            // Particle effects move with game time (or real time, for effects meant to run while paused).
            for (var i = 0; i < _emitters.Count; i++)
            {
                var e = _emitters[i];
                e.Simulate(e.UnscaledTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime);
            }

            // 6. Late updates.
            ForEachActive(b => b.LateUpdate(), nameof(Behaviour.LateUpdate));

            // 7. GUI pass.
            ForEachActive(b => b.OnGui(), nameof(Behaviour.OnGui));

            FlushDestroyed();
            _behaviours.RemoveAll(b => !b.IsAttached || b.Object.IsDestroyed);
        }
        finally
        {
            _inFrame = false;
            Input.EndFrame();
            EndSettingsFrame();
        }
    }

    // The frame's settings writes reach storage together, once.
    private void EndSettingsFrame()
    {
        try
        {
            Settings.EndFrame();
        }
        catch (Exception ex)
        {
            ReportFailure("settings store", ex);
        }
    }

    private void RunStarts()
    {
        for (var i = 0; i < _behaviours.Count; i++)
        {
            var b = _behaviours[i];
            if (!b.Started && b.IsActiveAndEnabled)
            {
                b.Started = true;
                RunGuarded(b, b.Start, nameof(Behaviour.Start));
            }
        }
    }

    internal void ForEachActive(Action<Behaviour> hook, string name)
    {
        var kind = name switch
        {
            nameof(Behaviour.FixedUpdate) => Behaviour.FixedUpdateHook,
            nameof(Behaviour.Update) => Behaviour.UpdateHook,
            nameof(Behaviour.LateUpdate) => Behaviour.LateUpdateHook,
            nameof(Behaviour.OnGui) => Behaviour.OnGuiHook,
            _ => -1,
        };
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if ((b.Hooks & kind) != 0 && b.Started && b.IsActiveAndEnabled)
            {
                try
                {
                    hook(b);
                }
                catch (Exception ex)
                {
                    ReportHookFailure(b, name, ex);
                }
            }
        }
    }

    internal void FlushDestroyed()
    {
        if (_destroyQueue.Count == 0)
        {
            return;
        }
        var list = _destroyQueue.ToArray();
        _destroyQueue.Clear();
        foreach (var o in list)
        {
            o.DestroyNow(sceneTeardown: false);
        }
    }

    /// <summary>
    /// The end of a run (quit, window closed, terminated): tears the loaded scene down as a scene change would, so
    /// its teardown hooks write what they write, then flushes the settings store. Safe to call more than once.
    /// </summary>
    public void Shutdown()
    {
        Settings.BeginFrame();
        try
        {
            Scenes.UnloadCurrent();
        }
        catch (Exception ex)
        {
            ReportFailure("scene teardown at shutdown", ex);
        }
        finally
        {
            EndSettingsFrame();
        }
        Settings.Flush();
    }

    /// <summary>Start the game in a scene and run its first start hooks.</summary>
    public void Boot(string sceneName)
    {
        Settings.BeginFrame();
        try
        {
            Scenes.LoadNow(sceneName);
        }
        finally
        {
            EndSettingsFrame();
        }
    }
}
