using System.Collections;
using Redline.Platform.Physics;
using Redline.Platform.Scenes;

namespace Redline.Platform.Tests.Support;

/// <summary>A behaviour that writes every hook it gets into a shared journal as "object.hook".</summary>
public sealed class Probe : Behaviour
{
    public List<string> Journal { get; set; } = [];
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    public Action<Probe, Collider>? OnTrigger { get; set; }
    public List<Collision> Collisions { get; } = [];
    public List<Collider> Triggers { get; } = [];

    private void Note(string hook) => Journal.Add($"{Object.Name}.{hook}");

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");

    protected internal override void Start()
    {
        Note("start");
        OnStart?.Invoke(this);
    }

    protected internal override void FixedUpdate(float step) => Note("fixed");

    protected internal override void Update()
    {
        Note("update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void LateUpdate() => Note("late");
    protected internal override void OnGui() => Note("gui");

    protected internal override void OnTriggerEnter(Collider other)
    {
        Note("trigger");
        Triggers.Add(other);
        OnTrigger?.Invoke(this, other);
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Note("collision");
        Collisions.Add(collision);
    }

    /// <summary>Target of deferred calls by name.</summary>
    public void Later() => Note("deferred");

    public void Explode() => throw new InvalidOperationException("boom");

    /// <summary>A routine that notes every frame it runs.</summary>
    public IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
            Note("routine");
        }
    }

    /// <summary>A routine that waits a frame, then some game time.</summary>
    public IEnumerator FrameThenWait(float seconds)
    {
        yield return null;
        Note("asked");
        yield return new WaitSeconds(seconds);
        Note("waited");
    }

    /// <summary>A routine that notes after each wait of game time.</summary>
    public IEnumerator Waits(float seconds)
    {
        while (true)
        {
            yield return new WaitSeconds(seconds);
            Note("waited");
        }
    }
}
