using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

public enum LayoutType
{
    NONE = 0,
    HORIZONTAL = 1,
    VERTICAL = 2,
}

/// <summary>
/// An animated line of children centred on the object, <see cref="Spacing"/> apart: the first child ends at the
/// right end (horizontal) or at the top (vertical), and the children arrive one after another, 0.1 s apart.
/// It lays out before its first frame and, with <see cref="m_IsUpdate"/>, again whenever the set of its active
/// children changes (the old moves are stopped first), so the children always settle.
/// </summary>
public sealed class GroupLayout : Component
{
    public const float MoveSeconds = 0.3f;
    public const float StaggerSeconds = 0.1f;

    public float Spacing;
    public LayoutType LayoutType;
    /// <summary>Watch the children every frame and lay out again when the active ones change.</summary>
    public bool m_IsUpdate;
    /// <summary>The children laid out last, in child order.</summary>
    public readonly List<Transform> childList = new();

    readonly List<Transform> _scratch = new();

    protected override bool WantsUpdate => true;

    protected override void Start() => UpdateLayout();

    protected override void Update()
    {
        if (!m_IsUpdate || LayoutType == LayoutType.NONE) return;
        CollectActive(_scratch);
        if (!SameChildren(_scratch)) UpdateLayout();
    }

    void CollectActive(List<Transform> into)
    {
        into.Clear();
        var ch = gameObject.Children;
        for (int i = 0; i < ch.Count; i++)
            if (ch[i].activeInHierarchy && !ch[i].IsDestroyed) into.Add(ch[i].transform);
    }

    bool SameChildren(List<Transform> now)
    {
        if (now.Count != childList.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (!ReferenceEquals(now[i], childList[i])) return false;
        return true;
    }

    /// <summary>Lays the active children out now, stopping the moves of an earlier layout.</summary>
    public void UpdateLayout()
    {
        if (LayoutType == LayoutType.NONE) return;
        foreach (var old in childList)
            if (old.IsAlive) old.DOKill();
        CollectActive(childList);
        int n = childList.Count;
        float start = -Spacing * (n - 1) / 2f;
        for (int i = 0; i < n; i++)
        {
            var child = childList[i];
            child.DOKill();
            var p = child.localPosition; // before this layout's first tween
            child.DOLocalMoveY(start, 0.001f);
            float slot = -(start + i * Spacing);
            var target = LayoutType == LayoutType.HORIZONTAL ? new Vector3(slot, p.Y, p.Z) : new Vector3(p.X, slot, p.Z);
            child.DOLocalMove(target, MoveSeconds).SetDelay(i * StaggerSeconds).SetEase(Ease.OutBack);
        }
    }
}

/// <summary>
/// A staggered vertical list of opacity groups: after a real-time delay the entries slide into a centred column
/// and fade in one after another (or slide together and fade out when hiding). Driven by the scenes.
/// </summary>
public sealed class VerticalLayoutUI : Component
{
    public float Spacing;
    public bool isShow;
    public float delayTime;
    public float delayTimePerItem;
    public List<CanvasGroup> childList = new();

    Tween? _pending;
    readonly List<CanvasGroup> _active = new();

    protected override bool WantsUpdate => false;

    public void UpdatePosition(bool isShow, float delayTime, float delayTimePerItem)
    {
        this.isShow = isShow;
        this.delayTime = delayTime;
        this.delayTimePerItem = delayTimePerItem;
        UpdatePosition();
    }

    public void UpdatePosition()
    {
        _active.Clear();
        foreach (var g in childList)
            if (g != null && g.IsAlive && g.gameObject.activeSelf) _active.Add(g);
        foreach (var g in _active) g.alpha = 0f;
        if (_pending != null && _pending.IsActive()) _pending.Kill();
        _pending = Tweens.DelayedCall(delayTime, Arrange).SetTarget(this);
    }

    void Arrange()
    {
        _pending = null;
        int n = _active.Count;
        float start = -Spacing * (n - 1) / 2f;
        for (int i = 0; i < n; i++)
        {
            var g = _active[i];
            if (!g.IsAlive) continue;
            var t = g.transform;
            g.DOKill();
            t.DOKill();
            if (isShow) t.DOLocalMoveY(start, 0.001f);
            g.DOFade(isShow ? 0f : 1f, 0.001f);
            float y = isShow ? -(start + i * Spacing) : start;
            t.DOLocalMoveY(y, isShow ? 0.3f : 0.1f).SetDelay(i * 0.1f).SetEase(Ease.OutBack);
            g.DOFade(isShow ? 1f : 0f, isShow ? 0.8f : 0.1f).SetDelay(delayTimePerItem + i * 0.05f);
        }
    }
}
