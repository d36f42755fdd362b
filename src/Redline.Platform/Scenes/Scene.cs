namespace Redline.Platform.Scenes;

/// <summary>The objects of one loaded scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];

    internal Scene(GameRuntime runtime, string name, int index)
    {
        Runtime = runtime;
        Name = name;
        Index = index;
    }

    public GameRuntime Runtime { get; }
    public string Name { get; }

    /// <summary>Position in the scene list, or -1 for a scene outside it.</summary>
    public int Index { get; }

    public bool IsBuilding { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Create an object in this scene, optionally under a parent.</summary>
    public SceneObject Create(string name, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, tag);
        _objects.Add(o);
        if (parent is not null)
        {
            o.Transform.SetParentKeepLocal(parent.Transform);
        }
        return o;
    }

    /// <summary>Objects without a parent, in creation order.</summary>
    public IEnumerable<SceneObject> Roots()
    {
        foreach (var o in _objects.ToArray())
        {
            if (o.Transform.Parent is null && !o.IsDestroyed)
            {
                yield return o;
            }
        }
    }

    internal void Remove(SceneObject o) => _objects.Remove(o);

    internal void Adopt(SceneObject o)
    {
        o.Scene = this;
        _objects.Add(o);
    }

    public SceneObject? FindByName(string name)
    {
        foreach (var o in _objects)
        {
            if (o.Name == name && !o.IsDestroyed)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>Find the first active object with a tag, as a script's tag lookup does.</summary>
    public SceneObject? FindByTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (o.CompareTag(tag) && o.ActiveInHierarchy)
            {
                return o;
            }
        }
        return null;
    }

    /// <summary>All active objects with a tag, in creation order.</summary>
    public IReadOnlyList<SceneObject> FindAllByTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in _objects)
        {
            if (o.CompareTag(tag) && o.ActiveInHierarchy)
            {
                list.Add(o);
            }
        }
        return list;
    }
}
