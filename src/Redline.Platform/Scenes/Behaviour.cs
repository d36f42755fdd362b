using System.Collections;
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Redline.Platform.Diagnostics;
using Redline.Platform.Input;
using Redline.Platform.Physics;
using Redline.Platform.Settings;
using Redline.Platform.Timing;

namespace Redline.Platform.Scenes;

/// <summary>
/// Base of every script. The runtime calls the hooks in the frame order of the architecture notes.
/// </summary>
// Deferred calls, routines and button handlers find their methods by name: keep every method of every behaviour
// class in a trimmed build.
[DynamicallyAccessedMembers(Methods)]
public abstract class Behaviour
{
    private bool _enabled = true;
    private SceneObject? _owner;

    public SceneObject Object => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public bool IsAttached => _owner is not null;
    public Transform Transform => Object.Transform;
    public GameRuntime Runtime => Object.Runtime;
    public ISettingsStore Settings => Runtime.Settings;
    public Clock Clock => Runtime.Clock;
    public InputState Input => Runtime.Input;
    public GameLog Log => Runtime.Log;
    public SceneManager Scenes => Runtime.Scenes;

    internal bool Started { get; set; }
    internal bool Created { get; private set; }
    internal long Order { get; private set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (_owner is null || !_owner.ActiveInHierarchy || _owner.Scene.IsBuilding)
            {
                return;
            }
            if (value)
            {
                InvokeEnabled();
            }
            else
            {
                InvokeDisabled();
            }
        }
    }

    /// <summary>True when the behaviour's hooks run: enabled on an active object.</summary>
    public bool IsActiveAndEnabled => _owner is not null && !_owner.IsDestroyed && _enabled && _owner.ActiveInHierarchy;

    internal void Attach(SceneObject owner)
    {
        _owner = owner;
        Order = owner.Runtime.NextCreationIndex();
    }

    // The per-frame hooks this behaviour's class overrides; the runtime skips the calls of the empty ones.
    internal const int FixedUpdateHook = 1, UpdateHook = 2, LateUpdateHook = 4, OnGuiHook = 8;

    private static readonly ConcurrentDictionary<Type, int> OverriddenHooks = new();

    internal int Hooks { get; }

    private const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    protected Behaviour()
    {
        var type = GetType();
        if (!OverriddenHooks.TryGetValue(type, out var hooks))
        {
            hooks = OverriddenHooks[type] = HookScan.Find(type);
        }
        Hooks = hooks;
    }

    // Outside the class's own methods, which the trimming attribute keeps for lookups by name.
    private static class HookScan
    {
        public static int Find([DynamicallyAccessedMembers(Methods)] Type type)
        {
            static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string name, Type[] parameters)
            {
                try
                {
                    var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
                    return m is null || m.DeclaringType != typeof(Behaviour);
                }
                catch (AmbiguousMatchException)
                {
                    return true;
                }
            }
            var hooks = 0;
            hooks |= Overrides(type, nameof(Behaviour.FixedUpdate), [typeof(float)]) ? FixedUpdateHook : 0;
            hooks |= Overrides(type, nameof(Behaviour.Update), Type.EmptyTypes) ? UpdateHook : 0;
            hooks |= Overrides(type, nameof(Behaviour.LateUpdate), Type.EmptyTypes) ? LateUpdateHook : 0;
            hooks |= Overrides(type, nameof(Behaviour.OnGui), Type.EmptyTypes) ? OnGuiHook : 0;
            return hooks;
        }
    }

    internal void Detach() => Runtime.Timers.CancelAll(this);

    // Hooks. Every one is optional.
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate(float step) { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnGui() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    internal void InvokeCreated()
    {
        if (Created)
        {
            return;
        }
        Created = true;
        Guard(OnCreated, nameof(OnCreated));
    }

    internal void InvokeEnabled() => Guard(OnEnabled, nameof(OnEnabled));

    internal void InvokeDisabled()
    {
        Guard(OnDisabled, nameof(OnDisabled));
    }

    internal void InvokeDestroyed() => Guard(OnDestroyed, nameof(OnDestroyed));

    internal void Guard(Action hook, string name) => Runtime.RunGuarded(this, hook, name);

    // Deferred calls and timed routines.

    /// <summary>Call one of this behaviour's own methods by name after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds)
    {
        var method = FindMethod(methodName, null);
        if (method is null)
        {
            Log.Error($"{GetType().Name} on \"{Object.Name}\" has no method \"{methodName}\" to call later");
            return;
        }
        Runtime.Timers.Schedule(this, methodName, () => method.Invoke(this, null), delaySeconds);
    }

    public bool IsInvoking(string methodName) => Runtime.Timers.IsPending(this, methodName);

    public void CancelInvoke() => Runtime.Timers.CancelInvokes(this);

    /// <summary>Start a timed routine from an iterator. Yield null for the next frame or a <see cref="WaitSeconds"/>.</summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) =>
        Runtime.Timers.StartRoutine(this, routine, name ?? "routine");

    /// <summary>Start a timed routine by the name of one of this behaviour's iterator methods.</summary>
    public Routine StartRoutine(string methodName)
    {
        var method = FindMethod(methodName, typeof(IEnumerator));
        if (method is null)
        {
            Log.Error($"{GetType().Name} on \"{Object.Name}\" has no routine \"{methodName}\"");
            return StartRoutine(Enumerable.Empty<object>().GetEnumerator(), methodName);
        }
        IEnumerator? it = null;
        Runtime.RunGuarded(this, () => it = (IEnumerator?)method.Invoke(this, null), methodName);
        return StartRoutine(it ?? Enumerable.Empty<object>().GetEnumerator(), methodName);
    }

    public void StopRoutine(Routine routine) => Runtime.Timers.StopRoutine(routine);

    public void StopAllRoutines() => Runtime.Timers.StopRoutines(this);

    /// <summary>A parameterless method of this behaviour by name; any return type when <paramref name="returnType"/> is null.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base class on the way up is a behaviour, whose methods the class attribute keeps.")]
    private MethodInfo? FindMethod(string name, Type? returnType)
    {
        for (var t = GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null && (returnType is null || m.ReturnType == returnType))
            {
                return m;
            }
        }
        return null;
    }

    // Convenience lookups within the current scene.
    public SceneObject? Find(string name) => Runtime.Scenes.Current?.FindByName(name);
    public SceneObject? FindWithTag(string tag) => Runtime.Scenes.Current?.FindByTag(tag);
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag) => Runtime.Scenes.Current?.FindAllByTag(tag) ?? [];
}
