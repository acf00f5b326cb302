using System.Collections;

namespace Rudu.Engine;

/// <summary>
/// Base of everything attached to a <see cref="GameObject"/>. Lifecycle, in order:
/// <see cref="Awake"/> once, when the object first becomes active; <see cref="OnEnable"/>;
/// <see cref="Start"/> once, before its first update, after every creation step of the same batch;
/// <see cref="Update"/> and <see cref="LateUpdate"/> each frame; <see cref="OnDisable"/>;
/// <see cref="OnDestroy"/> at the end of the frame in which it was destroyed.
/// </summary>
public abstract class Component
{
    bool _enabled = true;
    internal bool awoken, started, destroyed, enabledCalled, queuedForStart;
    internal int updateSlot = -1, lateUpdateSlot = -1;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>True until the component or its object is destroyed.</summary>
    public bool IsAlive => !destroyed && gameObject is { IsDestroyed: false };

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (gameObject.activeInHierarchy && awoken && !destroyed)
            {
                if (value) Runtime.Current.EnableComponent(this);
                else Runtime.Current.DisableComponent(this);
            }
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Whether the runtime should call <see cref="Update"/>/<see cref="LateUpdate"/> (saves work for passive
    /// components). Either is only called where the class overrides it.</summary>
    protected internal virtual bool WantsUpdate => true;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // ---- timed routines ----
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Routines.Start(routine, this);
    public void StopCoroutine(Coroutine? routine) => routine?.Stop();
    public void StopAllCoroutines() => Runtime.Current.Routines.StopAll(this);

    public static void Destroy(Component? c) => c?.gameObject?.DestroyComponent(c);
    public static void Destroy(GameObject? go) => GameObject.Destroy(go);

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
