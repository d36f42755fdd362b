using Redline.Platform;
using Redline.Platform.Scenes;

namespace Redline.Desktop.Rendering;

/// <summary>The objects the renderer looks at: the loaded scene's and the kept-across-scenes ones, active only.</summary>
public static class SceneQuery
{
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
