namespace Rudu.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal Scene(string name, int handle) { Name = name; Handle = handle; }

    public string Name { get; }
    public int Handle { get; }
    public bool IsLoaded { get; internal set; }
    public List<GameObject> Roots { get; } = new();
    public bool IsPersistent => Handle == 0;

    internal void AddRoot(GameObject g) => Roots.Add(g);
    internal void RemoveRoot(GameObject g) => Roots.Remove(g);

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>An asynchronous scene load or unload, observed by its caller.</summary>
public sealed class SceneOperation
{
    internal int framesLeft;
    internal Action? onActivate;

    public string SceneName { get; internal set; } = "";
    public bool IsUnload { get; internal set; }

    /// <summary>0..0.9 while loading; stays at 0.9 while activation is held; 1 when done (as the original engine reports).</summary>
    public float progress { get; internal set; }

    /// <summary>When false, a load stops at 0.9 and waits.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }
    public event Action<SceneOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }

    /// <summary>Awaitable form: completes on the main thread when the operation is done.</summary>
    public Task AsTask()
    {
        if (isDone) return Task.CompletedTask;
        var tcs = new TaskCompletionSource();
        completed += _ => tcs.TrySetResult();
        return tcs.Task;
    }
}

/// <summary>
/// Named scene builders and the loaded scenes. The persistent scene (handle 0) holds what survives scene loads.
/// Loads are additive: a load adds a scene on top of those loaded.
/// </summary>
public sealed class SceneManager
{
    readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    readonly List<Scene> _loaded = new();
    readonly List<SceneOperation> _ops = new();
    readonly Stack<Scene> _building = new();
    int _nextHandle = 1;

    /// <summary>Frames an async load spends "loading" before it can activate.</summary>
    public int AsyncLoadFrames { get; set; } = 3;

    internal SceneManager()
    {
        Persistent = new Scene("DontDestroyOnLoad", 0) { IsLoaded = true };
    }

    public Scene Persistent { get; }

    /// <summary>Loaded scenes in load order (the persistent scene not included).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public event Action<Scene>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;

    internal Scene SceneForNewObjects =>
        _building.Count > 0 ? _building.Peek() : _loaded.Count > 0 ? _loaded[^1] : Persistent;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) != null;

    /// <summary>Builds and adds a scene now.</summary>
    public Scene LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"no scene named '{name}' is registered");
        var scene = new Scene(name, _nextHandle++);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        _building.Push(scene);
        try { builder(scene); }
        finally { _building.Pop(); }
        sceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Starts an additive load that reports progress over a few frames and can hold its activation.</summary>
    public SceneOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"no scene named '{name}' is registered");
        var op = new SceneOperation { SceneName = name, framesLeft = Math.Max(1, AsyncLoadFrames) };
        op.onActivate = () => LoadScene(name);
        _ops.Add(op);
        return op;
    }

    /// <summary>Starts removing a loaded scene; its objects are destroyed at the end of the next frame. Null if not loaded.</summary>
    public SceneOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene == null) return null;
        var op = new SceneOperation { SceneName = name, IsUnload = true, framesLeft = 1 };
        op.onActivate = () => UnloadNow(scene);
        _ops.Add(op);
        return op;
    }

    /// <summary>Removes a scene now: its objects are destroyed at the end of this frame.</summary>
    public void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return;
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        foreach (var root in scene.Roots.ToArray()) GameObject.Destroy(root);
        sceneUnloaded?.Invoke(scene);
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Parent != null) go.SetParent(null, true);
        if (go.Scene == Persistent) return;
        go.Scene.RemoveRoot(go);
        Persistent.AddRoot(go);
        go.SetSceneRecursive(Persistent);
    }

    internal void Tick()
    {
        if (_ops.Count == 0) return;
        foreach (var op in _ops.ToArray())
        {
            if (op.framesLeft > 0)
            {
                op.framesLeft--;
                if (!op.IsUnload)
                {
                    int total = Math.Max(1, AsyncLoadFrames);
                    op.progress = 0.9f * (total - op.framesLeft) / total;
                }
                if (op.framesLeft > 0) continue;
            }
            if (!op.IsUnload && !op.allowSceneActivation) continue;
            _ops.Remove(op);
            op.onActivate?.Invoke();
            op.Complete();
        }
    }

    /// <summary>All live components of a type across loaded scenes and the persistent scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
            {
                var c = root.GetComponentInChildren<T>(includeInactive);
                if (c != null) return c;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var s in AllScenes())
            foreach (var root in s.Roots)
                list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    public IEnumerable<Scene> AllScenes()
    {
        yield return Persistent;
        foreach (var s in _loaded.ToArray()) yield return s;
    }
}
