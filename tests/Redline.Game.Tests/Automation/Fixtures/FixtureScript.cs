using Redline.Platform.Scenes;

namespace Redline.Game.Tests.Automation.Fixtures;

/// <summary>A configurable script for the small fixture games: start and update actions and a delayed load.</summary>
public sealed class FixtureScript : Behaviour
{
    public Action<FixtureScript>? OnStart;
    public Action<FixtureScript>? OnUpdate;
    public string? LoadTarget;
    public float LoadAfter;

    public float Age { get; private set; }

    protected override void Start()
    {
        OnStart?.Invoke(this);
        if (LoadTarget is not null)
        {
            Invoke(nameof(LoadNext), LoadAfter);
        }
    }

    protected override void Update()
    {
        Age += Clock.DeltaTime;
        OnUpdate?.Invoke(this);
    }

    public void LoadNext() => Scenes.Load(LoadTarget!);
}
