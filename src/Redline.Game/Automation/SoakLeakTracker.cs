using System.Runtime.CompilerServices;
using Redline.Platform.Scenes;

namespace Redline.Game.Automation;

/// <summary>
/// Weak references to each loaded scene and a few of its objects. Once the same scene has been loaded again
/// and has run (which also replaces the class-wide instance references a screen sets at start), a full
/// collection must have freed the earlier visit.
/// </summary>
internal sealed class SoakLeakTracker(int objectsPerScene)
{
    private readonly List<Visit> _visits = [];
    private readonly Dictionary<string, int> _loads = new(StringComparer.Ordinal);

    public int Tracked => _visits.Count;

    // Not inlined, so no caller's frame keeps the scene reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void SceneLoaded(Scene scene)
    {
        var number = _loads.GetValueOrDefault(scene.Name) + 1;
        _loads[scene.Name] = number;
        var objects = scene.Objects;
        var picks = new List<(string, WeakReference)>();
        var count = Math.Min(objectsPerScene, objects.Count);
        for (var i = 0; i < count; i++)
        {
            var o = objects[i * objects.Count / count];
            picks.Add((o.Name, new WeakReference(o)));
        }
        _visits.Add(new Visit(scene.Name, number, new WeakReference(scene), [.. picks]));
    }

    /// <summary>Call after a full collection: one message per earlier visit that is still alive.</summary>
    public List<string> CollectLeaks()
    {
        var leaks = new List<string>();
        for (var i = _visits.Count - 1; i >= 0; i--)
        {
            var v = _visits[i];
            if (_loads[v.Name] <= v.Number)
            {
                continue;
            }
            _visits.RemoveAt(i);
            var alive = v.Objects.Where(o => o.Ref.IsAlive).Select(o => $"\"{o.Name}\"").ToList();
            if (v.Scene.IsAlive || alive.Count > 0)
            {
                leaks.Add($"scene \"{v.Name}\" (visit {v.Number}) outlived its next visit and a full collection: "
                    + (v.Scene.IsAlive ? "the scene" : "not the scene")
                    + (alive.Count > 0 ? " and objects " + string.Join(", ", alive) : " and none of the watched objects")
                    + " are still reachable");
            }
        }
        leaks.Reverse();
        return leaks;
    }

    private sealed record Visit(string Name, int Number, WeakReference Scene, (string Name, WeakReference Ref)[] Objects);
}
