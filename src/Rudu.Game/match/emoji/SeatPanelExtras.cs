using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// What a seat panel shows besides its seat: the emoji bubble over the picture and the opponent-search strip in
/// place of the picture. It sits on the panel's own object; the <see cref="SeatPanelEmoji"/> calls reach it from
/// the panel.
/// </summary>
public sealed class SeatPanelExtras : Component
{
    public const float BubbleHoldSeconds = 3f;
    public const string SearchingText = "Searching...";

    public PlayerUI? panel;
    /// <summary>The bubble's emoji holder.</summary>
    public EmojiHolder? emojiHolder;
    /// <summary>The bubble (scaled in and out).</summary>
    public RectTransform? bubble;
    public ProfileSearch? profileSearch;

    public bool BubbleShown => bubble != null && bubble.gameObject.activeSelf;
    public EmojiAnimation? BubbleEmoji => emojiHolder?.currentEmoji is { IsAlive: true } e && e.gameObject.activeSelf ? e : null;

    protected override bool WantsUpdate => false;

    /// <summary>A random emoji of one of the moods in the bubble.</summary>
    public EmojiAnimation? ShowEmoji(EmojiType[] emojiTypes)
    {
        if (emojiHolder == null) return null;
        emojiHolder.AllDeactivate();
        var e = emojiHolder.GetRandomEmojiAnimation(emojiTypes);
        EmojiAnimationPlay(e);
        return e;
    }

    /// <summary>The catalogue's emoji of that number (negative: any) in the bubble.</summary>
    public EmojiAnimation? ShowEmoji(int emojiIndex)
    {
        if (emojiHolder == null) return null;
        emojiHolder.AllDeactivate();
        var e = emojiHolder.GetEmojiAnimation(emojiIndex);
        EmojiAnimationPlay(e);
        return e;
    }

    /// <summary>Pops the bubble in, holds it for 3 seconds and pops it out again.</summary>
    void EmojiAnimationPlay(EmojiAnimation? emoji)
    {
        if (emoji == null || bubble == null) return;
        bubble.gameObject.SetActive(true);
        emoji.SetActive(true);
        emoji.RaycastAndMaskableDeactivate();
        bubble.DOKill();
        bubble.localScale = new Vector3(0, 0, 1);
        var b = bubble;
        b.DOScale(1f, 0.3f).SetEase(Ease.OutBack).OnComplete(() =>
            b.DOScale(0f, 0.2f).SetDelay(BubbleHoldSeconds).OnComplete(() =>
            {
                b.gameObject.SetActive(false);
                emojiHolder?.AllHide();
            }));
    }

    /// <summary>While searching the panel's body is hidden and the strip scrolls where the picture is.</summary>
    public void ProfileSearching(bool active, float duration, Action? action)
    {
        var ui = panel;
        if (ui?.m_CanvasGroup != null) ui.m_CanvasGroup.alpha = active ? 0f : 1f;
        if (ui?.m_DiceTransform != null) ui.m_DiceTransform.gameObject.SetActive(!active);
        if (profileSearch == null) return;
        if (active)
        {
            if (ui?.m_ProfileImage?.rectTransform is RectTransform pic && profileSearch.transform is RectTransform strip)
                strip.anchoredPosition = pic.anchoredPosition;
            profileSearch.StartSearching(duration, action);
        }
        else profileSearch.StopSearching();
    }

    // ---------------------------------------------------------------- building

    /// <summary>Adds the bubble and the search strip to a seat panel.</summary>
    public static SeatPanelExtras Build(PlayerUI ui, EmojiAnimation[] templates)
    {
        var root = ui.gameObject;
        var avatar = ui.m_ProfileImage?.rectTransform?.anchoredPosition ?? Vector2.Zero;
        bool top = ui.m_PlayerPosition is PlayerPosition.TOP_LEFT or PlayerPosition.TOP_RIGHT or PlayerPosition.TOP_CENTER;
        bool right = ui.m_PlayerPosition is PlayerPosition.TOP_RIGHT or PlayerPosition.BOTTOM_RIGHT;

        var extras = root.AddComponent<SeatPanelExtras>();
        extras.panel = ui;
        extras.profileSearch = BuildSearch(root, avatar, SeatPanels.PanelSize);

        // The bubble points at the picture: above it for the bottom seats, below it (tail up) for the top ones.
        var bubble = Ui.Create("EmojiBubble", root, new Vector2(176, 176));
        bubble.anchoredPosition = avatar + new Vector2(right ? -40 : 40, top ? -196 : 196);
        var art = Ui.Image(bubble.gameObject, "Bubble", "emoji_bubble", new Vector2(176, 176), UiSprites.Load("emoji_bubble") == null ? Color.White : null, 50f);
        art.raycastTarget = false;
        // The tail sits at the lower left of the art: mirror it to point at the picture.
        art.rectTransform!.localScale = new Vector3(right ? -1 : 1, top ? -1 : 1, 1);
        var holderRt = Ui.Create("EmojiHolder", bubble.gameObject, new Vector2(122, 122));
        holderRt.anchoredPosition = new Vector2(0, top ? -8 : 8);
        var holder = holderRt.gameObject.AddComponent<EmojiHolder>();
        holder.emojiAnimations = templates;
        extras.emojiHolder = holder;
        extras.bubble = bubble;
        bubble.gameObject.SetActive(false);
        return extras;
    }

    static ProfileSearch BuildSearch(GameObject root, Vector2 at, Vector2 panelSize)
    {
        var rt = Ui.Create("ProfileSearch", root, new Vector2(176, 176));
        rt.anchoredPosition = at;
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;
        var card = Ui.Image(rt.gameObject, "Card", "search_card", new Vector2(176, 176), UiSprites.Load("search_card") == null ? UiColors.Indigo : null, 40f);
        card.raycastTarget = false;
        var viewport = Ui.Create("Viewport", rt.gameObject, new Vector2(128, 128));
        viewport.gameObject.AddComponent<RectMask2D>();
        var strip = rt.gameObject.AddComponent<ProfileSearch>();
        strip.horizontal = false;
        strip.speed = 1100f;
        strip.canvasGroup = group;
        const int slots = 3;
        float w = 2 * ProfileSearch.WrapAt / slots;
        for (int i = 0; i < slots; i++)
        {
            var img = Ui.Image(viewport.gameObject, $"Slot {i}", null, new Vector2(w, w), Color.White, 0f);
            img.raycastTarget = false;
            img.preserveAspect = false;
            strip.images.Add(img);
        }
        var frame = Ui.Image(rt.gameObject, "Frame", "search_frame", new Vector2(176, 176), UiSprites.Load("search_frame") == null ? Color.Clear : null, 0f);
        frame.raycastTarget = false;
        var label = Ui.Label(rt.gameObject, "Searching", SearchingText, 32f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(panelSize.X - 20, 44), bold: true);
        label.rectTransform!.anchoredPosition = new Vector2(-at.X, -88 - at.Y);
        return strip;
    }
}

/// <summary>The emoji and search calls of a seat panel.</summary>
public static class SeatPanelEmoji
{
    public static SeatPanelExtras? Extras(this PlayerUI? ui) => ui?.GetComponent<SeatPanelExtras>();

    public static EmojiAnimation? ShowEmoji(this PlayerUI ui, EmojiType[] emojiTypes) => ui.Extras()?.ShowEmoji(emojiTypes);

    public static EmojiAnimation? ShowEmoji(this PlayerUI ui, int emojiIndex) => ui.Extras()?.ShowEmoji(emojiIndex);

    public static void ProfileSearching(this PlayerUI ui, bool active, float duration, Action? action)
    {
        var extras = ui.Extras();
        if (extras != null)
        {
            extras.ProfileSearching(active, duration, action);
            return;
        }
        // A panel without a strip is "found" at once.
        if (active) action?.Invoke();
    }
}
