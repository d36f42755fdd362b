/*
 * Ties a transform, behaviours and engine parts into one object, and turns changes of its active
 * flag or lifetime into behaviour hooks. Adding a collider, emitter or audio source also registers
 * it with the runtime, and DestroyNow undoes that. Activity is worked out up the parent chain on
 * each read, so SetActive records the subtree's states, changes the flag, then notifies the
 * objects whose state differs. While the scene is building, SetActive and AttachBehaviour run no
 * hooks.
 */
using Redline.Platform.Audio;
using Redline.Platform.Physics;
using Redline.Platform.Rendering;
using Redline.Platform.Widgets;

namespace Redline.Platform.Scenes;

/// <summary>
/// One object of a scene: a name, a tag, an active flag, a placement, its behaviours and its parts.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Behaviour> _behaviours = [];
    private readonly List<AudioSource> _audioSources = [];
    private bool _activeSelf = true;

    internal SceneObject(Scene scene, string name, string tag)
    {
        Scene = scene;
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
        // Behaviours take their Order from the same counter, so objects and behaviours share one
        // creation sequence.
        CreationIndex = scene.Runtime.NextCreationIndex();
    }

    public Scene Scene { get; internal set; }
    public GameRuntime Runtime => Scene.Runtime;
    public string Name { get; set; }
    public string Tag { get; set; }
    public Transform Transform { get; }
    public bool IsDestroyed { get; private set; }
    internal long CreationIndex { get; }

    /// <summary>Objects kept across scene loads (the ad overlay, for one) belong to the runtime, not a scene.</summary>
    public bool KeepAcrossScenes { get; internal set; }

    public IReadOnlyList<Behaviour> Behaviours => _behaviours;
    public IReadOnlyList<AudioSource> AudioSources => _audioSources;

    public Widget? Widget { get; private set; }
    public ModelPart? Model { get; set; }
    public Camera? Camera { get; private set; }
    public Collider? Collider { get; private set; }
    public RigidBody? Body { get; private set; }
    public ParticleEmitter? Particles { get; private set; }
    public Light? Light { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive or destroyed object on the way to the root makes this false. Under a hidden
    /// parent, a child with its own flag on has ActiveSelf true but reads false here.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.Owner._activeSelf || t.Owner.IsDestroyed)
                {
                    return false;
                }
            }
            return true;
        }
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }
        // The snapshot has to precede the flag change: ActiveInHierarchy reads the flag live, so a
        // later one would match the new state and no hook would run.
        var before = CollectActiveStates();
        _activeSelf = active;
        NotifyActivationChanges(before);
    }

    public void Show() => SetActive(true);
    public void Hide() => SetActive(false);

    private List<(SceneObject Obj, bool Was)> CollectActiveStates()
    {
        var list = new List<(SceneObject, bool)>();
        void Walk(SceneObject o)
        {
            list.Add((o, o.ActiveInHierarchy));
            foreach (var c in o.Transform.Children)
            {
                Walk(c.Owner);
            }
        }
        Walk(this);
        return list;
    }

    private void NotifyActivationChanges(List<(SceneObject Obj, bool Was)> before)
    {
        if (Scene.IsBuilding)
        {
            return;
        }
        foreach (var (obj, was) in before)
        {
            var now = obj.ActiveInHierarchy;
            // A child whose own flag is off was inactive before and still is, so it gets no hook;
            // nor does anything here when a parent further up is inactive.
            if (was == now)
            {
                continue;
            }
            obj.Collider?.ActivationChanged(now);
            // Loops over a copy because a hook may attach another behaviour, which would break
            // enumeration of the live list.
            foreach (var b in obj._behaviours.ToArray())
            {
                if (!b.Enabled)
                {
                    continue;
                }
                if (now)
                {
                    b.InvokeEnabled();
                }
                else
                {
                    b.InvokeDisabled();
                }
            }
        }
    }

    public T AddBehaviour<T>() where T : Behaviour, new()
    {
        var b = new T();
        AttachBehaviour(b);
        return b;
    }

    public void AttachBehaviour(Behaviour b)
    {
        // Attaching comes first because the hooks reach the runtime through the owner.
        b.Attach(this);
        _behaviours.Add(b);
        Runtime.RegisterBehaviour(b);
        if (!Scene.IsBuilding)
        {
            b.InvokeCreated();
            // Tested after OnCreated, which may have switched the behaviour or the object off.
            if (ActiveInHierarchy && b.Enabled)
            {
                b.InvokeEnabled();
            }
        }
    }

    /// <summary>
    /// Returns the earliest attached match; T may also be a base class or an interface.
    /// </summary>
    public T? GetBehaviour<T>() where T : class
    {
        foreach (var b in _behaviours)
        {
            if (b is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T AddWidget<T>(T widget) where T : Widget
    {
        widget.Attach(this);
        // Only the first widget raises the count; a replacement leaves it at one for this object.
        if (Widget is null)
        {
            Transform.CountWidgets(1);
        }
        Widget = widget;
        return widget;
    }

    public Camera AddCamera(Camera camera)
    {
        camera.Owner = this;
        Camera = camera;
        return camera;
    }

    public Collider AddCollider(Collider collider)
    {
        collider.Attach(this);
        Collider = collider;
        Runtime.Physics.Register(collider);
        return collider;
    }

    public RigidBody AddBody(RigidBody body)
    {
        body.Owner = this;
        Body = body;
        // A collider added before the body was registered without it, so it is rebuilt now.
        if (Collider is not null)
        {
            Runtime.Physics.Rebuild(Collider);
        }
        return body;
    }

    public ParticleEmitter AddParticles(ParticleEmitter emitter)
    {
        // A replaced emitter must be unregistered here, since DestroyNow only reaches the one
        // still in Particles.
        if (Particles is { } old && !ReferenceEquals(old, emitter))
        {
            Runtime.UnregisterEmitter(old);
        }
        emitter.Owner = this;
        Particles = emitter;
        Runtime.RegisterEmitter(emitter);
        return emitter;
    }

    public AudioSource AddAudioSource(AudioClip? clip, bool loop, bool playOnCreation, float volume)
    {
        var src = new AudioSource(this, clip, loop, volume);
        _audioSources.Add(src);
        Runtime.Audio.Register(src);
        if (playOnCreation)
        {
            src.Play();
        }
        return src;
    }

    /// <summary>
    /// Searches depth first: a grandchild under the first child is found before a second child of
    /// the same name. Inactive objects count too.
    /// </summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in Transform.Children)
        {
            if (c.Owner.Name == name)
            {
                return c.Owner;
            }
            var deeper = c.Owner.FindChild(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    /// <summary>Destroy this object and its children at the end of the current frame step.</summary>
    public void Destroy() => Runtime.QueueDestroy(this);

    internal void DestroyNow(bool sceneTeardown)
    {
        if (IsDestroyed)
        {
            return;
        }
        // Children go first, while this object isn't yet marked destroyed; otherwise they would
        // read as inactive and miss OnDisabled. The copy is needed because each child unlinks
        // itself from this transform.
        foreach (var c in Transform.Children.ToArray())
        {
            c.Owner.DestroyNow(sceneTeardown);
        }
        // Read once before the hooks, so one that hides the object doesn't change which of the
        // remaining behaviours get OnDisabled.
        var wasActive = ActiveInHierarchy;
        foreach (var b in _behaviours.ToArray())
        {
            if (wasActive && b.Enabled)
            {
                b.InvokeDisabled();
            }
            b.InvokeDestroyed();
            // Detaching after OnDestroyed also cancels calls scheduled by that hook.
            b.Detach();
        }
        IsDestroyed = true;
        if (Collider is not null)
        {
            Runtime.Physics.Unregister(Collider);
        }
        if (Particles is not null)
        {
            Runtime.UnregisterEmitter(Particles);
        }
        foreach (var s in _audioSources)
        {
            s.Stop();
            Runtime.Audio.Unregister(s);
        }
        Transform.SetParentKeepLocal(null);
        Scene.Remove(this);
    }

    public override string ToString() => $"{Name} ({Tag})";
}
