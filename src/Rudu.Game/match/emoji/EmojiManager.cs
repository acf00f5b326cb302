using System.Collections;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The board's emoji menu and the computer seats' reactions. The person opens the menu from its button and sends
/// an emoji to their own seat's bubble; computer seats sometimes answer after a short delay and react to losing a
/// pawn. Active for the whole of a computer or online match, never in pass-and-play. Every delayed reaction is a
/// routine of this component, so it ends with the board scene.
/// </summary>
public sealed class EmojiManager : Component
{
    static EmojiManager() => StaticReset.Register(() => Instance = null);

    public static EmojiManager? Instance { get; private set; }

    public CanvasGroup? canvasGroup;
    /// <summary>The menu's holder: the catalogue.</summary>
    public EmojiHolder? emojiHolder;
    public ScrollRect? scrollRect;
    public RectTransform? rectTransform;
    public RectMask2D? mask;
    public Button? emojiButton;
    public Button? closeButton;
    public Button? backgroundButton;
    /// <summary>The person's seat panel, given by the match start.</summary>
    public PlayerUI? playerUI;
    public int timeCounter;
    public int timeLimit;
    public Vector2 showMenuSize = new(520, 800);
    public Vector2 hideMenuSize = new(120, 120);
    public IBoardManager? boardManager;
    public GameplayManager? gameplayManager;
    public List<EmojiAnimation> activeEmojis = new();

    bool _menuOpen;

    public bool IsMenuOpen => _menuOpen;
    public bool IsShown => canvasGroup != null && canvasGroup.alpha > 0.5f && canvasGroup.blocksRaycasts;

    protected override bool WantsUpdate => false;

    protected override void OnDestroy()
    {
        if (Runtime.HasCurrent) BackKeyRouter.Current.Remove(OnBack);
        if (Instance == this) Instance = null;
        if (MatchEmoji.SeatHandler == StaticShow) MatchEmoji.SeatHandler = null;
    }

    static void StaticShow(PawnColor color, EmojiType[] moods) => Show(color, moods);

    public void SetActive(bool active)
    {
        if (!active)
        {
            if (Instance == this) Instance = null;
            if (MatchEmoji.SeatHandler == StaticShow) MatchEmoji.SeatHandler = null;
            StopAllCoroutines();
            _menuOpen = false;
            BackKey(false);
            gameObject.SetActive(false);
            if (backgroundButton != null) backgroundButton.gameObject.SetActive(false);
            return;
        }
        Instance = this;
        MatchEmoji.SeatHandler = StaticShow;
        gameplayManager = GameplayManager.Instance;
        boardManager = gameplayManager?.boardManager ?? IBoardManager.Find();
        gameObject.SetActive(true);
        Bind(emojiButton, () => ShowMenu(true));
        Bind(closeButton, () => ShowMenu(false));
        Bind(backgroundButton, () => ShowMenu(false));
        CreateAllEmojis();
        Show(true);
        ShowMenu(false);
    }

    static void Bind(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    void CreateAllEmojis()
    {
        if (emojiHolder == null) return;
        foreach (var e in activeEmojis) if (e != null && e.IsAlive) GameObject.Destroy(e.gameObject);
        activeEmojis.Clear();
        var parent = scrollRect?.content?.gameObject ?? emojiHolder.gameObject;
        foreach (var template in emojiHolder.emojiAnimations.Where(t => t != null).OrderBy(t => t.index))
        {
            var cell = Ui.Create($"Cell {template.index}", parent, new Vector2(136, 136));
            var plate = cell.gameObject.AddComponent<Image>();
            plate.color = new Color(1, 1, 1, 0.08f);
            plate.cornerRadius = 30f;
            var copy = template.Copy(cell.gameObject);
            if (copy.transform is RectTransform rt) rt.Stretch(8, 8, 8, 8);
            copy.SetActive(true);
            copy.Setup();
            copy.gameObject.AddComponent<ButtonEffect>();
            copy.OnClickEvent += OnEmojiButtonClick;
            activeEmojis.Add(copy);
        }
    }

    /// <summary>Fades the whole corner in or out; only a shown manager takes input.</summary>
    public void Show(bool show)
    {
        if (canvasGroup == null) return;
        canvasGroup.DOKill();
        canvasGroup.DOFade(show ? 1f : 0f, 0.2f);
        canvasGroup.blocksRaycasts = show;
        canvasGroup.interactable = show;
        if (!show)
        {
            if (backgroundButton != null) backgroundButton.gameObject.SetActive(false);
            _menuOpen = false;
            BackKey(false);
        }
    }

    public void ShowMenu() => ShowMenu(true);

    public void ShowMenu(bool show)
    {
        _menuOpen = show;
        BackKey(show);
        var panel = rectTransform;
        var open = emojiButton?.transform;
        var close = closeButton?.transform;
        if (backgroundButton != null) backgroundButton.gameObject.SetActive(show);
        if (mask != null) mask.enabled = true;
        transform.DOKill();
        panel?.DOKill();
        open?.DOKill();
        close?.DOKill();
        if (show)
        {
            scrollRect?.gameObject.SetActive(true);
            if (close != null) close.localScale = Vector3.Zero;
            if (open != null) open.localScale = Vector3.One;
            transform.DOScale(1f, 0.1f);
            var grow = open != null ? open.DOScale(0f, 0.1f) : null;
            void Grow()
            {
                if (panel == null) return;
                panel.DOSizeDelta(showMenuSize, 0.2f).OnComplete(() =>
                {
                    if (mask != null) mask.enabled = false;
                    close?.DOScale(1f, 0.1f);
                    if (scrollRect != null) scrollRect.verticalNormalizedPosition = 1f;
                });
            }
            if (grow != null) grow.OnComplete(Grow);
            else Grow();
            return;
        }
        if (open != null) open.localScale = Vector3.Zero;
        if (close != null) close.localScale = Vector3.One;
        void Shrink()
        {
            if (panel == null) return;
            panel.DOSizeDelta(hideMenuSize, 0.2f).OnComplete(() =>
            {
                transform.DOScale(0.8f, 0.1f);
                open?.DOScale(1f, 0.1f);
                scrollRect?.gameObject.SetActive(false);
            });
        }
        if (close != null) close.DOScale(0f, 0.1f).OnComplete(Shrink);
        else Shrink();
    }

    public void SetPlayerUI(PlayerUI? panel) => playerUI = panel;

    /// <summary>The person sends an emoji: it shows on their bubble, the menu closes, and a computer seat may answer.</summary>
    public void OnEmojiButtonClick(int index)
    {
        if (playerUI == null) return;
        playerUI.ShowEmoji(index);
        StopAllCoroutines();
        ShowMenu(false);
        RandomEmojiShow(0.4f, CosmeticRandom.Range(1f, 2.5f), PlayerPosition.NONE);
        AnalyticsManager.ButtonLogEvent("emoji");
    }

    /// <summary>With <paramref name="chance"/>, a random computer seat other than <paramref name="without"/> shows any emoji after <paramref name="delay"/> real seconds.</summary>
    public void RandomEmojiShow(float chance, float delay, PlayerPosition without)
    {
        if (CosmeticRandom.Value > chance) return;
        var gm = gameplayManager ?? GameplayManager.Instance;
        if (gm == null) return;
        // As GetRandomPosition of the match, but drawn from the emoji's own stream.
        var pool = gm.activePlayers.Where(p => p.PlayerIndex != 0 && p.PlayerPosition != without).ToList();
        if (pool.Count == 0) return;
        var position = pool[CosmeticRandom.Range(0, pool.Count)].PlayerPosition;
        StartCoroutine(ShowLater(position, delay));
    }

    IEnumerator ShowLater(PlayerPosition position, float delay)
    {
        yield return new WaitForSecondsRealtime(delay);
        if (PanelAt(position) is PlayerUI panel) panel.ShowEmoji(-1);
    }

    PlayerUI? PanelAt(PlayerPosition position) =>
        (boardManager ?? IBoardManager.Find())?.PlayerUIList.FirstOrDefault(p => p.playerPosition == position) as PlayerUI;

    /// <summary>
    /// A capture reaction for the seat of <paramref name="pawnColor"/>: half of the time it shows one of the moods and
    /// another computer seat may chime in. The person's own seat never reacts by itself.
    /// </summary>
    public static void Show(PawnColor pawnColor, EmojiType[] emojiTypes)
    {
        if (CosmeticRandom.Value >= 0.5f) return;
        var m = Instance;
        if (m == null || !m.IsAlive || !m.gameObject.activeInHierarchy) return;
        var gm = m.gameplayManager ?? GameplayManager.Instance;
        if (gm == null) return;
        var position = GameplayManager.GetPlayerPositionToPawnColor(pawnColor);
        if (position == PlayerPosition.NONE || position == gm.PlayerPosition) return;
        if (m.PanelAt(position) is not PlayerUI panel) return;
        panel.ShowEmoji(emojiTypes);
        m.RandomEmojiShow(0.6f, CosmeticRandom.Range(1f, 2.5f), position);
    }

    /// <summary>The back key closes the open menu (before the match's quit dialog sees it).</summary>
    bool OnBack()
    {
        if (!_menuOpen) return false;
        ShowMenu(false);
        return true;
    }

    void BackKey(bool take)
    {
        var router = BackKeyRouter.Current;
        if (take) router.Push(OnBack);
        else router.Remove(OnBack);
    }
}
