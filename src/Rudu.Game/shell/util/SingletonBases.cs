using Rudu.Engine;

namespace Rudu.Game.Util;

/// <summary>Publishes the newest instance; cleared when the app quits.</summary>
public abstract class StaticInstance<T> : Component where T : StaticInstance<T>
{
    static StaticInstance() => StaticReset.Register(() => Instance = null);

    public static T? Instance { get; protected set; }

    protected override void Awake() => Instance = (T)this;

    protected override void OnApplicationQuit()
    {
        Instance = null;
        GameObject.Destroy(gameObject);
    }
}

/// <summary>Keeps the first instance; a later one destroys itself.</summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake()
    {
        if (Instance != null && Instance.IsAlive)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        base.Awake();
    }
}

/// <summary>A <see cref="Singleton{T}"/> that survives scene loads.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    protected override void Awake()
    {
        bool wasFirst = Instance == null || !Instance.IsAlive;
        base.Awake();
        if (wasFirst) GameObject.DontDestroyOnLoad(gameObject);
    }
}
