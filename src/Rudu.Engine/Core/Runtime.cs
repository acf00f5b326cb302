namespace Rudu.Engine;

/// <summary>A per-frame system run by the runtime after the routines (tweens, delayed calls, UI events).</summary>
public interface IFrameSystem
{
    /// <summary>Lower runs first.</summary>
    int Order { get; }
    void Tick(Runtime runtime);
}

/// <summary>
/// The engine runtime: the clock, the scenes, the component lifecycle, the routines and the main-thread queue.
/// One runtime is current at a time; hosts create it and drive it with <see cref="Tick"/>.
/// Frame order: clock, main-thread queue, scene operations, starts, updates, routines, frame systems,
/// late updates, end-of-frame routines, destruction.
/// </summary>
public sealed class Runtime
{
    static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("no engine runtime is running");
    public static bool HasCurrent => _current != null;

    // The components whose Update, and whose LateUpdate, the frame calls: a component is only in the list of a
    // step its class overrides (the empty base methods are not called). Slots of disabled ones are holes until compacted.
    readonly UpdateList _updates = new(late: false);
    readonly UpdateList _lateUpdates = new(late: true);
    readonly List<Component> _startQueue = new();
    readonly List<object> _destroyQueue = new();
    readonly List<IFrameSystem> _systems = new();
    readonly Dictionary<Type, object> _services = new();

    public Clock Clock { get; } = new();
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public MainThreadContext MainThread { get; } = new();
    public InputState Input { get; } = new();
    public IRenderer? Renderer { get; set; }
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    /// <summary>Size of the host's window in pixels (the canvas is letterboxed into it).</summary>
    public Size2 WindowSize { get; set; } = new(540, 960);

    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }

    public event Action? Quitting;

    public Runtime()
    {
        Scenes = new SceneManager();
        Routines = new RoutineRunner(Clock);
    }

    /// <summary>Makes this runtime current and installs its main-thread context on the calling thread.</summary>
    public void MakeCurrent()
    {
        _current = this;
        SynchronizationContext.SetSynchronizationContext(MainThread);
    }

    public static void ClearCurrent(Runtime rt)
    {
        if (_current == rt) _current = null;
        if (SynchronizationContext.Current == rt.MainThread) SynchronizationContext.SetSynchronizationContext(null);
    }

    // ---------- services and frame systems ----------

    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        _services[system.GetType()] = system;
    }

    public T GetOrAddSystem<T>() where T : class, IFrameSystem, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var t = new T();
        AddSystem(t);
        return t;
    }

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    // ---------- the frame ----------

    public void Tick(float unscaledDelta)
    {
        var prev = SynchronizationContext.Current;
        if (prev != MainThread) SynchronizationContext.SetSynchronizationContext(MainThread);
        try
        {
            Clock.Advance(unscaledDelta);
            MainThread.Pump();
            Scenes.Tick();
            RunStarts();
            RunUpdates(late: false);
            Routines.Tick(endOfFrame: false);
            // Index loop: a system added during the pass runs from the next frame.
            for (int i = 0, n = _systems.Count; i < n && i < _systems.Count; i++)
            {
                var s = _systems[i];
                try { s.Tick(this); }
                catch (Exception e) { Log.Error($"{s.GetType().Name} failed: {e}"); }
            }
            RunUpdates(late: true);
            Routines.Tick(endOfFrame: true);
            FlushDestroys();
            Audio.Update(Clock.UnscaledDeltaTime);
            Input.EndFrame();
        }
        finally
        {
            if (prev != MainThread) SynchronizationContext.SetSynchronizationContext(prev);
        }
    }

    void RunStarts()
    {
        // Components queued while starting others start in the same pass.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.queuedForStart = false;
            if (c.started || c.destroyed || !c.isActiveAndEnabled) continue;
            c.started = true;
            Guard(c, "Start", c.Start);
        }
        _startQueue.Clear();
    }

    void RunUpdates(bool late)
    {
        var list = late ? _lateUpdates : _updates;
        var items = list.Items;
        int n = items.Count; // components added during the pass wait for the next frame
        for (int i = 0; i < n; i++)
        {
            var c = items[i];
            if (c == null || !c.started || c.destroyed) continue;
            try
            {
                if (late) c.LateUpdate();
                else c.Update();
            }
            catch (Exception e) { Log.Error($"{(late ? "LateUpdate" : "Update")} of {c} failed: {e}"); }
        }
        list.CompactIfSparse();
    }

    /// <summary>The components called at one step of the frame, in the order they were enabled.</summary>
    sealed class UpdateList(bool late)
    {
        public readonly List<Component> Items = new();
        int _holes;

        public int Live => Items.Count - _holes;

        ref int SlotOf(Component c) => ref late ? ref c.lateUpdateSlot : ref c.updateSlot;

        public void Add(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot >= 0) return;
            slot = Items.Count;
            Items.Add(c);
        }

        public void Remove(Component c)
        {
            ref int slot = ref SlotOf(c);
            if (slot < 0) return;
            Items[slot] = null!;
            slot = -1;
            _holes++;
        }

        public void CompactIfSparse()
        {
            if (_holes <= 64 || _holes <= Items.Count / 4) return;
            int w = 0;
            for (int r = 0; r < Items.Count; r++)
            {
                var c = Items[r];
                if (c == null) continue;
                SlotOf(c) = w;
                Items[w++] = c;
            }
            Items.RemoveRange(w, Items.Count - w);
            _holes = 0;
        }
    }

    static void Guard(Component c, string step, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Error($"{step} of {c} failed: {e}"); }
    }

    // ---------- lifecycle ----------

    internal void Activate(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c, "Awake", c.Awake);
            if (c.destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) EnableComponent(c);
    }

    internal void Deactivate(Component c)
    {
        if (c.enabledCalled) DisableComponent(c);
        Routines.StopAll(c);
    }

    internal void EnableComponent(Component c)
    {
        if (c.enabledCalled || c.destroyed) return;
        c.enabledCalled = true;
        if (c.WantsUpdate)
        {
            var steps = UpdateSteps.Of(c.GetType());
            if (steps.Update) _updates.Add(c);
            if (steps.LateUpdate) _lateUpdates.Add(c);
        }
        Guard(c, "OnEnable", c.OnEnable);
        if (!c.started && !c.queuedForStart && !c.destroyed)
        {
            c.queuedForStart = true;
            _startQueue.Add(c);
        }
    }

    internal void DisableComponent(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        Guard(c, "OnDisable", c.OnDisable);
    }

    internal void QueueDestroy(object target)
    {
        if (target is GameObject g) g.destroyQueued = true;
        _destroyQueue.Add(target);
    }

    internal void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed) return;
        go.MarkInactiveForDestroy();
        DestroyTree(go);
        if (go.Parent != null) { go.Parent.RemoveChildRecord(go); go.ClearParent(); }
        else go.Scene.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        foreach (var ch in go.Children.ToArray()) DestroyTree(ch);
        foreach (var c in go.Components.ToArray()) DestroyComponentNow(c);
        go.IsDestroyed = true;
    }

    void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        if (c.enabledCalled) DisableComponent(c);
        Routines.StopAll(c);
        bool wasAwake = c.awoken;
        c.destroyed = true;
        if (wasAwake) Guard(c, "OnDestroy", c.OnDestroy);
    }

    void FlushDestroys()
    {
        // Destroying can queue more destroys (OnDestroy handlers); run until quiet.
        for (int guard = 0; _destroyQueue.Count > 0 && guard < 16; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject g) DestroyNow(g);
                else if (t is Component c && !c.destroyed)
                {
                    DestroyComponentNow(c);
                    c.gameObject.RemoveComponentRecord(c);
                }
            }
        }
    }

    // ---------- application ----------

    /// <summary>Asks the host to quit at the end of the frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Tells every live component the app is quitting (once).</summary>
    public void NotifyQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in AllComponents()) Guard(c, "OnApplicationQuit", c.OnApplicationQuit);
        Quitting?.Invoke();
    }

    public void NotifyPause(bool paused)
    {
        foreach (var c in AllComponents()) Guard(c, "OnApplicationPause", () => c.OnApplicationPause(paused));
    }

    IEnumerable<Component> AllComponents()
    {
        var list = new List<Component>();
        foreach (var s in Scenes.AllScenes())
            foreach (var r in s.Roots.ToArray())
                list.AddRange(r.GetComponentsInChildren<Component>(includeInactive: true));
        return list;
    }

    /// <summary>Live components whose Update the frame calls (for diagnostics and benchmarks).</summary>
    public int UpdatingComponentCount => _updates.Live;

    /// <summary>Live components whose LateUpdate the frame calls.</summary>
    public int LateUpdatingComponentCount => _lateUpdates.Live;

    // ---------- start-up marks ----------

    readonly List<string> _screenMarks = new();

    /// <summary>
    /// Asks the host to note when the frame being built has reached the screen (the window host logs
    /// "<paramref name="what"/> on screen N ms after start" once that frame is presented).
    /// </summary>
    public void MarkOnScreen(string what) => _screenMarks.Add(what);

    /// <summary>The marks asked for since the last call, oldest first.</summary>
    public string[] TakeScreenMarks()
    {
        if (_screenMarks.Count == 0) return [];
        var marks = _screenMarks.ToArray();
        _screenMarks.Clear();
        return marks;
    }
}
