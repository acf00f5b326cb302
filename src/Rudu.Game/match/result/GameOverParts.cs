using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using TweenLib = Rudu.Engine.Tweens.Tweens;

namespace Rudu.Game.Match;

/// <summary>One answer button of the result screen, with the coins it pays when it has any.</summary>
public sealed class GameOverButton : Component
{
    public GameOverButtonType type;
    public CanvasGroup? canvasGroup;
    public RectTransform? rectTransform;
    public Button? button;
    public Label? captionText;
    public Label? coinText;
    public Image? coinIcon;
    /// <summary>What the button pays (twice the given amount for the doubled collect).</summary>
    public int coinAmount;

    public event Action<GameOverButton>? onButtonAction;

    protected override bool WantsUpdate => false;

    bool _bound;

    /// <summary>Listens to the button (once).</summary>
    public void Bind()
    {
        if (_bound || button == null) return;
        _bound = true;
        button.onClick.AddListener(Clicked);
    }

    protected override void OnDestroy()
    {
        button?.onClick.RemoveListener(Clicked);
        if (canvasGroup != null) TweenLib.Kill(canvasGroup);
        if (rectTransform != null) TweenLib.Kill(rectTransform);
    }

    void Clicked() => onButtonAction?.Invoke(this);

    /// <summary>Shows (ready for input) or hides the button; the doubled collect pays twice <paramref name="coin"/>.</summary>
    public void Setup(bool isActive, int coin)
    {
        coinAmount = type == GameOverButtonType.CollectMulti ? coin * 2 : coin;
        gameObject.SetActive(isActive);
        if (!isActive) return;
        if (rectTransform != null)
        {
            TweenLib.Kill(rectTransform);
            rectTransform.pivot = new Vector2(0.5f, 0.5f);
        }
        if (canvasGroup != null)
        {
            TweenLib.Kill(canvasGroup);
            canvasGroup.alpha = 1f;
        }
        SetInputActive(true);
        bool coins = coinAmount > 0;
        if (coinText != null)
        {
            coinText.gameObject.SetActive(coins);
            coinText.text = KMBFormat.ToKMBString(Math.Max(0, coinAmount));
        }
        if (coinIcon != null) coinIcon.gameObject.SetActive(coins);
        // Without coins the caption takes the whole face.
        if (captionText != null) captionText.rectTransform!.anchoredPosition = new Vector2(0, coins ? 22 : 4);
    }

    public void SetInputActive(bool active)
    {
        if (button != null) button.interactable = active;
        if (canvasGroup == null) return;
        canvasGroup.interactable = active;
        canvasGroup.blocksRaycasts = active;
    }

    /// <summary>Slides in from horizontal pivot <paramref name="posX"/> to its place while fading in, after <paramref name="delay"/>.</summary>
    public void Show(float posX, float delay)
    {
        gameObject.SetActive(true);
        SetInputActive(true);
        if (rectTransform != null)
        {
            TweenLib.Kill(rectTransform);
            rectTransform.pivot = new Vector2(posX, 0.5f);
            rectTransform.DOPivotX(0.5f, 0.2f).SetEase(Ease.OutBack).SetDelay(delay).SetTarget(rectTransform);
        }
        if (canvasGroup != null)
        {
            TweenLib.Kill(canvasGroup);
            canvasGroup.alpha = 0f;
            canvasGroup.DOFade(1f, 0.3f).SetDelay(delay).SetTarget(canvasGroup);
        }
    }

    /// <summary>Fades out after <paramref name="delay"/>, then switches off.</summary>
    public void Hide(float delay)
    {
        SetInputActive(false);
        if (canvasGroup == null || !gameObject.activeInHierarchy)
        {
            gameObject.SetActive(false);
            return;
        }
        TweenLib.Kill(canvasGroup);
        canvasGroup.DOFade(0f, 0.3f).SetDelay(delay).SetTarget(canvasGroup).OnComplete(() =>
        {
            if (IsAlive) gameObject.SetActive(false);
        });
    }
}

/// <summary>One row of the result screen: place or trophy, picture, name, pawn and prize.</summary>
public sealed class GameOverProfile : Component
{
    public CanvasGroup? canvasGroup;
    public Label? positionText;
    public Label? nameText;
    public Label? prizeText;
    public Image? profileImage;
    public Image? coinImage;
    public Image? pawnImage;
    public Image? frameImage;
    public Image? trophyImage;
    public Image? defaultBackgroundImage;
    public Image? playerBackgroundImage;
    public int rank;
    public List<Sprite?> trophySprites = new();

    protected override bool WantsUpdate => false;

    protected override void OnDestroy()
    {
        if (pawnImage != null) TweenLib.Kill(pawnImage);
    }

    /// <summary>Shows a ranked record at place <paramref name="place"/> (from 1); places after the third show their ordinal.</summary>
    public void Fill(PlayerData data, int place)
    {
        rank = place;
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        if (positionText != null) positionText.text = place <= 3 ? "" : StringUtility.GetText(place);
        if (nameText != null) nameText.text = data.PlayerName;
        if (profileImage != null && data.profilePicture != null) profileImage.sprite = data.profilePicture;
        if (frameImage != null && data.frameIcon != null) frameImage.sprite = data.frameIcon;
        if (pawnImage != null)
        {
            if (data.pawnIcon != null) pawnImage.sprite = data.pawnIcon;
            else pawnImage.color = MatchColors.Of(data.pawnColor);
            TweenLib.Kill(pawnImage);
            var c = pawnImage.color;
            pawnImage.color = c.WithAlpha(0f);
            pawnImage.DOFade(1f, 0.3f).SetTarget(pawnImage);
        }
    }

    public const string UndecidedText = "Playing...";
    public const float UndecidedAlpha = 0.4f;

    /// <summary>Nothing to show (a team member that does not exist): the row keeps its room, transparent.</summary>
    public void Blank()
    {
        if (canvasGroup != null) canvasGroup.alpha = 0f;
    }

    /// <summary>A place not decided yet (the others still play): a faint row with the place and no one in it.</summary>
    public void Undecided(int place)
    {
        rank = place;
        if (canvasGroup != null) canvasGroup.alpha = UndecidedAlpha;
        if (positionText != null) positionText.text = place <= 3 ? "" : StringUtility.GetText(place);
        if (nameText != null) nameText.text = UndecidedText;
        if (profileImage != null) profileImage.sprite = UiSprites.Load("user");
        if (frameImage != null) frameImage.sprite = UiSprites.Load("avatar_frame_default");
        if (pawnImage != null) pawnImage.color = pawnImage.color.WithAlpha(0f);
        if (playerBackgroundImage != null) playerBackgroundImage.gameObject.SetActive(false);
        SetPrize(-1);
    }

    /// <summary>The trophy of places 1 to 3 (with the place text small at the top), else the place text large; the person's highlight.</summary>
    public void SetTrophy(int index, bool isPlayer) =>
        GameOverTrophy.Set(trophyImage, trophySprites, positionText, playerBackgroundImage, index, isPlayer);

    /// <summary>The prize with its coin (the name moves up to make room), or no prize for an amount below 0.</summary>
    public void SetPrize(int amount)
    {
        bool shown = amount >= 0;
        if (prizeText != null)
        {
            prizeText.gameObject.SetActive(shown);
            prizeText.text = shown ? amount.ToString(CultureInfo.InvariantCulture) : "";
        }
        if (coinImage != null) coinImage.gameObject.SetActive(shown);
        if (nameText != null)
        {
            var at = nameText.rectTransform!.anchoredPosition;
            nameText.rectTransform.anchoredPosition = new Vector2(at.X, shown ? 30f : 0f);
        }
    }
}

/// <summary>One team block of the result screen: the team's label, captures, trophy and its member rows.</summary>
public sealed class GameOverTeamProfile : Component
{
    public Label? positionText;
    public Label? teamText;
    public Label? killText;
    public Image? trophyImage;
    public Image? defaultBackgroundImage;
    public Image? playerBackgroundImage;
    public List<Sprite?> trophySprites = new();
    public List<GameOverProfile> profiles = new();
    public List<Sprite?> backgroundSprites = new();

    protected override bool WantsUpdate => false;

    public void SetTrophy(int index, bool isPlayer) =>
        GameOverTrophy.Set(trophyImage, trophySprites, positionText, playerBackgroundImage, index, isPlayer);
}

static class GameOverTrophy
{
    public static void Set(Image? trophy, List<Sprite?> sprites, Label? positionText, Image? playerBackground, int index, bool isPlayer)
    {
        bool has = index >= 0 && index < sprites.Count;
        if (trophy != null)
        {
            trophy.gameObject.SetActive(has);
            if (has && sprites[index] != null) trophy.sprite = sprites[index];
        }
        if (positionText != null)
        {
            positionText.fontSize = has ? 25f : 40f;
            positionText.alignment = has ? TextAnchor.UpperCenter : TextAnchor.MiddleCenter;
        }
        if (playerBackground != null) playerBackground.gameObject.SetActive(isPlayer);
    }
}
