using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.MiniGames.TileMatch;

/// <summary>The tile match's own menu base: a view that fades in and out.</summary>
public class GameMenu : Component
{
    public Image? backgroundImage;
    public RectTransform? panel;
    public CanvasGroup? canvasGroup;

    protected override bool WantsUpdate => false;

    public virtual Tween? Show(float duration)
    {
        if (canvasGroup == null) return null;
        canvasGroup.interactable = true;
        canvasGroup.blocksRaycasts = true;
        canvasGroup.DOKill();
        if (!(duration > 0f))
        {
            canvasGroup.alpha = 1f;
            return null;
        }
        return canvasGroup.DOFade(1f, duration);
    }

    public virtual Tween? Hide(float duration)
    {
        if (canvasGroup == null) return null;
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
        canvasGroup.DOKill();
        if (!(duration > 0f))
        {
            canvasGroup.alpha = 0f;
            return null;
        }
        return canvasGroup.DOFade(0f, duration);
    }

    public void SetBackground(Sprite? sprite, Color color)
    {
        if (backgroundImage == null) return;
        backgroundImage.sprite = sprite;
        backgroundImage.color = color;
    }
}

/// <summary>
/// The out-of-space panel: continue (for an ad or an amount of currency) or try again. It is part of the scene
/// but no flow opens it: a full tray fails the level straight away.
/// </summary>
public sealed class OutOfSpaceMenuMenu : GameMenu
{
    public EmojiHolder? emojiHolder;
    public CurrencyUI? currencyUI;
    public Button? continueButton;
    public Button? tryAgainButton;
    public GameObject? adsInfo;
    public GameObject? currencyInfo;
    public Action<bool>? onButtonClickEvent;

    protected override void Start()
    {
        continueButton?.onClick.AddListener(() => onButtonClickEvent?.Invoke(true));
        tryAgainButton?.onClick.AddListener(() => onButtonClickEvent?.Invoke(false));
        Hide(0);
    }

    public void Show(int amount, Action<bool>? onClickEvent)
    {
        onButtonClickEvent = onClickEvent;
        adsInfo?.SetActive(amount <= 0);
        currencyInfo?.SetActive(amount > 0);
        if (amount > 0) currencyUI?.SetAmount(amount, 0);
        if (tryAgainButton != null)
        {
            var t = tryAgainButton.transform;
            t.DOKill();
            t.localScale = Vector3.Zero;
            Tweens.DelayedCall(1f, () => t.DOScale(1f, 0.3f).SetEase(Ease.OutBack)).SetTarget(this);
        }
        if (panel != null)
        {
            panel.DOKill();
            panel.pivot = new Vector2(panel.pivot.X, -1f);
            panel.DOPivotY(0.5f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.1f);
        }
        Show(0.2f);
    }

    public void Hide(Action? onComplete)
    {
        if (emojiHolder != null)
            foreach (var e in emojiHolder.gameObject.Children.ToArray())
                if (e.GetComponent<EmojiAnimation>() != null && e.activeSelf) Destroy(e);
        var fade = Hide(0.2f);
        if (onComplete == null) return;
        if (fade == null) onComplete();
        else fade.OnComplete(onComplete);
    }
}

/// <summary>The game's own bar: two counters. It has no operations; the shared bar shows the level.</summary>
public sealed class GameplayMenu : Component
{
    public CurrencyUI? currencyUI;
    public Label? levelUI;

    protected override bool WantsUpdate => false;
}

/// <summary>Writes the name of the tile under a press to the log (a scene-wiring aid).</summary>
public sealed class TileInputCheck : Component
{
    protected override bool WantsUpdate => false;

    public void OnPressed() => Log.Info("TileInputCheck : " + (gameObject.Parent?.name ?? ""));
}
