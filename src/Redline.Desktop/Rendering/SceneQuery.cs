/*
 * Gathers the live, active objects of the current scene, if there is one, followed by the
 * persistent ones, either into a list the caller reuses or as a lazy sequence.
 */
using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>The objects the renderer looks at: the loaded scene's and the kept-across-scenes ones, active only.</summary>
public static class SceneQuery
{
    /// <summary>Fill <paramref name="into"/> with the active objects, without allocating.</summary>
    public static void CollectActive(GameRuntime runtime, List<SceneObject> into)
    {
        // Only appends: the caller empties the list first, as SceneRenderer.Prepare does, or last
        // frame's objects stay in it.
        if (runtime.Scenes.Current is { } cur)
        {
            Add(cur.Objects, into);
        }
        Add(runtime.Persistent.Objects, into);
    }

    private static void Add(IReadOnlyList<SceneObject> objects, List<SceneObject> into)
    {
        // Indexed because foreach through the interface would box an enumerator on every call.
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                into.Add(o);
            }
        }
    }

    /// <summary>
    /// Same objects and order as CollectActive, but tested as the caller steps through, so one
    /// destroyed before its turn is left out.
    /// </summary>
    public static IEnumerable<SceneObject> ActiveObjects(GameRuntime runtime)
    {
        if (runtime.Scenes.Current is { } cur)
        {
            foreach (var o in cur.Objects)
            {
                if (!o.IsDestroyed && o.ActiveInHierarchy)
                {
                    yield return o;
                }
            }
        }
        foreach (var o in runtime.Persistent.Objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy)
            {
                yield return o;
            }
        }
    }
}
