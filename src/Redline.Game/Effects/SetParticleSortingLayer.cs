using Redline.Platform.Scenes;

namespace Redline.Game.Effects;

/// <summary>Puts the particle effect of its object into a named drawing layer when the scene starts.</summary>
public sealed class SetParticleSortingLayer : Behaviour
{
    public string sortingLayerName = "Default";

    protected override void Start()
    {
        if (Object.Particles is { } particles && !string.IsNullOrEmpty(sortingLayerName))
        {
            particles.SortingLayer = sortingLayerName;
        }
    }
}
