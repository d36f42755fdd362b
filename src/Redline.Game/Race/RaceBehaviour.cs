using Redline.Platform.Scenes;

namespace Redline.Game.Race;

/// <summary>A script of a race scene: it reads and writes the race of its own scene.</summary>
public abstract class RaceBehaviour : Behaviour
{
    private RaceSession? _session;

    /// <summary>The race of this script's scene (begun by the first script that asks).</summary>
    public RaceSession Session => _session ??= RaceSession.Of(Object.Scene);

    /// <summary>The scene is going: its race lets go of the scene's objects.</summary>
    protected override void OnDestroyed()
    {
        if (Object.Scene.IsUnloaded)
        {
            _session?.Release();
        }
    }
}
