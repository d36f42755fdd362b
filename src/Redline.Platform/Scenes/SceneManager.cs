namespace Redline.Platform.Scenes;

/// <summary>
/// Scene builders by name, the scene list, and loading. A load requested during a frame
/// takes effect at the start of the next frame and replaces every object with its pending calls.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _list = [];
    private readonly GameRuntime _runtime;
    private string? _pending;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public Scene? Current { get; private set; }
    public IReadOnlyList<string> SceneList => _list;
    public IEnumerable<string> RegisteredNames => _builders.Keys;
    public string? PendingLoad => _pending;

    /// <summary>Raised after a scene has been built and its creation hooks have run.</summary>
    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder, bool inSceneList = true)
    {
        _builders[name] = builder;
        if (inSceneList && !_list.Contains(name))
        {
            _list.Add(name);
        }
    }

    /// <summary>Replace a builder without changing the scene list (tests and launch options use this).</summary>
    public void Replace(string name, Action<Scene> builder)
    {
        if (!_builders.ContainsKey(name))
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }
        _builders[name] = builder;
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    public int IndexOf(string name) => _list.IndexOf(name);

    /// <summary>Position of the loaded scene in the scene list.</summary>
    public int CurrentIndex => Current?.Index ?? -1;

    public string CurrentName => Current?.Name ?? "";

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _runtime.Log.Error($"Scene \"{name}\" couldn't be loaded: it is not registered");
            return;
        }
        _pending = name;
    }

    public void Load(int index)
    {
        if (index < 0 || index >= _list.Count)
        {
            _runtime.Log.Error($"Scene at list position {index} couldn't be loaded: the list has {_list.Count} scenes");
            return;
        }
        _pending = _list[index];
    }

    /// <summary>Build a scene at once (start of the runtime and tests).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPending();
    }

    /// <summary>
    /// Ends the loaded scene as a scene change would (its deferred calls end, every object is destroyed with its
    /// teardown hooks) and loads nothing after it: the way out when the game quits. A pending load is dropped.
    /// </summary>
    public void UnloadCurrent()
    {
        _pending = null;
        if (Current is { } old)
        {
            TearDown(old);
            Current = null;
        }
    }

    private void TearDown(Scene old)
    {
        old.IsUnloaded = true;
        _runtime.Timers.CancelWhere(b => b.IsAttached && b.Object.Scene == old);
        // Teardown hooks may make objects of their own; they end with the scene too.
        for (var pass = 0; pass < 8 && old.Objects.Count > 0; pass++)
        {
            foreach (var o in old.Objects.ToArray())
            {
                if (o.Parent is null || o.Parent.Scene != old)
                {
                    o.DestroyNow(sceneTeardown: true);
                }
            }
        }
    }

    internal bool ApplyPending()
    {
        if (_pending is null)
        {
            return false;
        }
        var name = _pending;
        _pending = null;
        if (Current is { } old)
        {
            TearDown(old);
        }
        var scene = new Scene(_runtime, name, _list.IndexOf(name)) { IsBuilding = true };
        Current = scene;
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            _runtime.Log.Error($"Scene \"{name}\" failed to build: {ex}");
        }
        scene.IsBuilding = false;
        _runtime.AfterSceneBuilt(scene);
        Loaded?.Invoke(scene);
        return true;
    }
}
