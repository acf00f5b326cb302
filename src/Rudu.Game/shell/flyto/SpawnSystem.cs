using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>
/// A pool of icon objects made from a template under a holder. It hands out an idle icon (making one when it has
/// none) and activates it; an icon given back is deactivated and kept, up to <see cref="MaxIdle"/> idle icons,
/// beyond which it is destroyed. Returning an icon twice is not checked.
/// </summary>
public sealed class IconPool
{
    public const int MaxIdle = 100;

    readonly Func<GameObject, GameObject> _create;
    readonly GameObject _holder;
    readonly Stack<GameObject> _idle = new();

    public IconPool(Func<GameObject, GameObject> create, GameObject holder)
    {
        _create = create ?? throw new ArgumentNullException(nameof(create));
        _holder = holder ?? throw new ArgumentNullException(nameof(holder));
    }

    public int CountInactive => _idle.Count;
    public int CountCreated { get; private set; }

    public GameObject Get()
    {
        while (_idle.Count > 0)
        {
            var go = _idle.Pop();
            if (go.IsDestroyed) continue;
            go.SetActive(true);
            return go;
        }
        var made = _create(_holder);
        if (made.Parent != _holder) made.SetParent(_holder, false);
        made.SetActive(true);
        CountCreated++;
        return made;
    }

    public void Release(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        go.SetActive(false);
        if (_idle.Count >= MaxIdle)
        {
            GameObject.Destroy(go);
            return;
        }
        _idle.Push(go);
    }
}

/// <summary>One currency's icons: the template they are made from and their pool.</summary>
public sealed class PoolData
{
    public CurrencyType type;
    /// <summary>Makes one icon under the given parent.</summary>
    public Func<GameObject, GameObject>? objectTemplate;
    public IconPool? ObjectPool;

    public GameObject? Get() => ObjectPool?.Get();

    public void Release(GameObject target) => ObjectPool?.Release(target);
}

/// <summary>
/// The currency fly-to: a burst of icons pops up around where a reward came from and the icons fly one after
/// another along curved paths to the currency's counter. One pool per currency type. The scale-in and the flight
/// run on game time, the short pause between them on real time. A fly-to with no icons, or of a currency with no
/// pool, calls back at once (after the burst cue). A flash ease flies with a single flash, so the icons land on
/// the counter rather than flashing back to where they started.
/// </summary>
public sealed class SpawnSystem : Component
{
    public const float ScaleInSeconds = 0.3f;
    public const float PauseSeconds = 0.1f;
    public const float StaggerSeconds = 0.01f;

    public static SpawnSystem? Instance;

    /// <summary>Publish this component as <see cref="Instance"/> at creation (fields set after creation apply from <see cref="Start"/>).</summary>
    public bool isInstance;
    /// <summary>Parent of the icons; the component's own object when not set.</summary>
    public Transform? holder;
    /// <summary>Flight time of one icon.</summary>
    public float duration = 0.8f;
    /// <summary>Radius of the burst, in canvas units.</summary>
    public float spawnRadius = 200f;
    /// <summary>Multiplier of <see cref="spawnRadius"/> for the middle of the curve.</summary>
    public float pathRadius = 3f;
    public Ease moveEase = Ease.OutFlash;
    public List<PoolData> poolDataList = new();

    readonly Vector3[] _path = new Vector3[3];

    protected override bool WantsUpdate => false;

    protected override void Awake()
    {
        if (isInstance) Instance = this;
    }

    protected override void Start()
    {
        if (isInstance) Instance = this;
        foreach (var row in poolDataList) EnsurePool(row);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    IconPool? EnsurePool(PoolData? row)
    {
        if (row == null) return null;
        if (row.ObjectPool == null && row.objectTemplate != null)
            row.ObjectPool = new IconPool(row.objectTemplate, (holder ?? transform).gameObject);
        return row.ObjectPool;
    }

    public PoolData? GetPoolData(CurrencyType type)
    {
        foreach (var row in poolDataList)
            if (row != null && row.type == type) return row;
        return null;
    }

    public GameObject? GetPoolObject(CurrencyType type)
    {
        var row = GetPoolData(type);
        return EnsurePool(row) == null ? null : row!.Get();
    }

    public void ReleasePoolObject(CurrencyType type, GameObject target) => GetPoolData(type)?.Release(target);

    /// <summary>Flies <paramref name="maxCount"/> icons of <paramref name="type"/> from <paramref name="startPoint"/> to <paramref name="targetPoint"/> (world positions); <paramref name="onComplete"/> runs once, when the last arrives.</summary>
    public void Move(CurrencyType type, int maxCount, Vector3 startPoint, Vector3 targetPoint, Action? onComplete)
    {
        SettingManager.Play(AudioType.COIN_BURST);
        var row = GetPoolData(type);
        var pool = EnsurePool(row);
        if (maxCount <= 0 || pool == null)
        {
            if (maxCount > 0) Log.Warn($"no fly-to icons for {type}; the reward is not animated");
            onComplete?.Invoke();
            return;
        }

        int arrivals = 0;
        for (int i = 0; i < maxCount; i++)
        {
            var icon = pool.Get();
            var t = icon.transform;
            t.DOKill();
            t.position = startPoint + InsideUnitSphere() * spawnRadius;
            t.localScale = Vector3.Zero;
            float delay = i * StaggerSeconds;
            t.DOScale(1f, ScaleInSeconds).SetEase(Ease.OutBack).OnComplete(() =>
            {
                Tweens.DelayedCall(PauseSeconds, () => Fly(t, delay, targetPoint, () =>
                {
                    arrivals++;
                    if (arrivals >= maxCount) onComplete?.Invoke();
                    if (arrivals % 3 == 0) SettingManager.Play(AudioType.COIN_COLLECT, CosmeticRandom.Range(0.5f, 1f));
                    pool.Release(icon);
                }), ignoreTimeScale: true).SetTarget(t);
            });
        }
    }

    void Fly(Transform t, float delay, Vector3 targetPoint, Action onArrive)
    {
        if (!t.IsAlive) return;
        var from = t.position;
        _path[0] = from;
        _path[1] = from + InsideUnitSphere() * spawnRadius * pathRadius;
        _path[2] = targetPoint;
        var flight = t.DOPath(_path, duration, PathType.CatmullRom).SetEase(moveEase).SetDelay(delay).OnComplete(onArrive);
        // A flash ease with the library's default overshoot flashes twice and so ends back where it began: one
        // flash brings the icon to the counter.
        if (Easing.EndFactor(moveEase, TweenSettings.DefaultOvershoot) < 1f) flight.SetEase(moveEase, 1f);
    }

    /// <summary>A random point inside the unit sphere, from the shared generator.</summary>
    static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(CosmeticRandom.Range(-1f, 1f), CosmeticRandom.Range(-1f, 1f), CosmeticRandom.Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    /// <summary>Design data: an icon of <paramref name="sprite"/> (the coin or gem art) of <paramref name="size"/> canvas pixels.</summary>
    public static Func<GameObject, GameObject> IconTemplate(string sprite, float size = 96f) => parent =>
    {
        var img = Ui.Image(parent, sprite + "_icon", sprite, new Vector2(size, size), UiSprites.Load(sprite) == null ? UiColors.Gold : null, size / 2);
        img.raycastTarget = false;
        return img.gameObject;
    };

    /// <summary>
    /// A fly-to layer on a canvas of its own above the shell bars, with coin and gem pools. World positions of a
    /// canvas are canvas pixels with y up (<see cref="RectTransformUtility.CanvasToUiWorld"/>).
    /// </summary>
    public static SpawnSystem Build(GameObject? parent = null, int sortingOrder = UiLayers.Popups + 50)
    {
        var canvas = Ui.CreateCanvas("SpawnSystem", sortingOrder, parent);
        var s = canvas.gameObject.AddComponent<SpawnSystem>();
        s.poolDataList.Add(new PoolData { type = CurrencyType.COIN, objectTemplate = IconTemplate("coin") });
        s.poolDataList.Add(new PoolData { type = CurrencyType.GEMS, objectTemplate = IconTemplate("gem") });
        return s;
    }
}
