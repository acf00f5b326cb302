using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>An endless (or counted) rotation of <see cref="target"/>, started at creation or by code.</summary>
public sealed class RotationLoop : Component
{
    public bool rotationOnCreate;
    /// <summary>The rotated transform; the component's own when not set.</summary>
    public Transform? target;
    /// <summary>-1 loops forever.</summary>
    public int loopCount = -1;
    public LoopType loopType = LoopType.Incremental;
    public Ease ease = Ease.Linear;
    public RotateMode rotateMode = RotateMode.LocalAxisAdd;
    public Vector3 rotation = new(0, 0, 360);
    public float duration = 1f;
    /// <summary>Start delay in seconds.</summary>
    public float deltaTime;
    public Tween? currentTween;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (rotationOnCreate) StartRotation();
    }

    public void StartRotation()
    {
        var t = target ??= transform;
        currentTween = t.DOLocalRotate(rotation, duration, rotateMode).SetLoops(loopCount, loopType).SetEase(ease).SetDelay(deltaTime);
    }

    /// <summary>Kills the rotation when it is still running, then every tween of the target.</summary>
    public void StopRotation()
    {
        if (currentTween != null && currentTween.IsActive()) currentTween.Kill();
        currentTween = null;
        (target ?? transform).DOKill();
    }
}

/// <summary>An endless pulse: the object scales to <see cref="scale"/> and back, started at creation.</summary>
public sealed class YoyoScale : Component
{
    public bool ScaleOnCreate = true;
    public float delayTime;
    public float scale = 1.2f;
    public float time = 1f;
    /// <summary>-1 loops forever.</summary>
    public int loopCount = -1;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (ScaleOnCreate) transform.DOScale(scale, time).SetLoops(loopCount, LoopType.Yoyo).SetDelay(delayTime);
    }

    protected override void OnDestroy() => transform.DOKill();
}

/// <summary>Hides a scroll view's item while it is more than its own height outside the viewport.</summary>
public sealed class ScrollRectItemVisibility : Component
{
    public ScrollRect? scrollRect;
    public RectTransform? viewport;
    public RectTransform? itemRect;
    public CanvasGroup? canvasGroup;

    protected override bool WantsUpdate => true;

    protected override void Start()
    {
        scrollRect ??= gameObject.Parent?.GetComponentInParent<ScrollRect>();
        viewport ??= scrollRect?.viewport ?? scrollRect?.transform as RectTransform;
        itemRect ??= transform as RectTransform;
        canvasGroup ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
    }

    protected override void Update()
    {
        if (viewport == null || itemRect == null || canvasGroup == null) return;
        float y = viewport.InverseTransformPoint(itemRect.position).Y;
        float reach = viewport.rect.height / 2f + itemRect.rect.height;
        canvasGroup.alpha = y >= -reach && y <= reach ? 1f : 0f;
    }
}

/// <summary>Puts the theme's picture of <see cref="spriteType"/> on an image before its first frame.</summary>
public sealed class ImageAssetLoader : Component
{
    public SpriteType spriteType;
    public Image? image;
    public Sprite? sprite;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (spriteType == SpriteType.None) return;
        image ??= GetComponent<Image>();
        sprite = AssetsManager.Instance?.GetSprite(spriteType);
        if (sprite == null)
        {
            // Keep the image's own picture rather than blanking it.
            Log.Info($"no themed {spriteType} picture for '{gameObject.name}'; its own picture stays");
            return;
        }
        if (image != null) image.sprite = sprite;
    }
}

/// <summary>Layout refresh of a finished subtree.</summary>
public static class ExtensionsClass
{
    public static void Refresh(this Transform target) => RefreshRectTransform(target);

    /// <summary>
    /// Children first (depth first, in child order), then the target's own layout group (horizontal, then vertical),
    /// then an immediate rebuild when it has a content size fitter. Skips a missing, non-UI or inactive target.
    /// </summary>
    public static void RefreshRectTransform(Transform? target)
    {
        if (target is not RectTransform rt || !target.IsAlive || !target.gameObject.activeSelf) return;
        var children = target.gameObject.Children;
        for (int i = 0; i < children.Count; i++) RefreshRectTransform(children[i].transform);
        var group = target.GetComponent<LayoutGroup>();
        if (group != null)
        {
            group.SetLayoutHorizontal();
            group.SetLayoutVertical();
        }
        if (target.GetComponent<ContentSizeFitter>() != null) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
    }
}
