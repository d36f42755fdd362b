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

    // The check stands apart from the load: the load's closure would otherwise be made on every frame's call.
    internal bool ApplyPending() => _pending is not null && ApplyPendingNow();

    private bool ApplyPendingNow()
    {
        var name = _pending!;
        _pending = null;
        var old = Current;
        if (old is not null)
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
