using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>
/// Stars that fly on a curve from one point to another, kept in a pool. A star is back in the pool (inactive)
/// only once both its flight and its scale-out have ended, so a star in the air is never handed out twice.
/// </summary>
public sealed class StarManager : Component
{
    static StarManager() => StaticReset.Register(() => Instance = null);

    public static StarManager? Instance { get; private set; }

    public readonly List<GameObject> stars = new();
    /// <summary>Builds a star object under the given parent.</summary>
    public Func<GameObject, GameObject>? starPrefab;

    /// <summary>The point every flight curves through.</summary>
    public Vector3 curvePoint = new(0, 5, 0);

    readonly Dictionary<GameObject, int> _pending = new();

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public GameObject GetStar()
    {
        foreach (var s in stars)
            if (!s.IsDestroyed && !s.activeSelf) return s;
        var star = starPrefab != null ? starPrefab(gameObject) : TileArt.NewStar(gameObject);
        star.transform.localScale = Vector3.Zero;
        star.SetActive(false);
        stars.Add(star);
        return star;
    }

    public GameObject SpawnStar(Vector3 spawnPosition, Vector3 targetPosition, float duration, Action? onComplete)
    {
        var star = GetStar();
        var t = star.transform;
        t.DOKill();
        Tweens.Kill(star);
        star.SetActive(true);
        t.localScale = Vector3.Zero;
        t.position = spawnPosition;
        _pending[star] = 2;
        void Ended()
        {
            if (!_pending.TryGetValue(star, out int left)) return;
            if (--left > 0) { _pending[star] = left; return; }
            _pending.Remove(star);
            if (!star.IsDestroyed) star.SetActive(false);
        }
        t.DOScale(1.2f, 0.2f).OnComplete(() =>
        {
            t.DOPath(new[] { spawnPosition, curvePoint, targetPosition }, duration, PathType.CatmullRom)
                .SetEase(Ease.OutBack)
                .OnComplete(() =>
                {
                    onComplete?.Invoke();
                    Ended();
                });
            Tweens.Sequence()
                .Append(t.DOScale(1f, 0.5f))
                .Append(t.DOScale(0f, 0.3f))
                .OnComplete(() => Tweens.DelayedCall(1f, Ended).SetTarget(star))
                .SetTarget(t);
        });
        return star;
    }

    /// <summary>Stars in the air or still shrinking.</summary>
    public int Busy => _pending.Count;
}
