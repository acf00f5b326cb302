/*
 * Floats a mood bubble over a pawn for a moment and keeps it there while the pawn moves. The pins
 * component registers its Show as the one pawn-mood handler; each call finds or builds that pawn's
 * pin, places it on the canvas and tells it to show one random face. The pin then runs by itself
 * on tweens and a hide coroutine. Its canvas group's alpha is the shared sign of being visible,
 * and LateUpdate follows the pawn only while it is above zero.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>The small bubble over a pawn that shows its mood for a moment when it captures, is captured or finishes.</summary>
public sealed class EmojiPin : Component
{
    public const float ShowSeconds = 1f;

    public CanvasGroup? canvasGroup;
    public EmojiHolder? emojiHolder;
    /// <summary>The pawn the pin floats over.</summary>
    public Pawn? pawn;

    Coroutine? _hide;

    /// <summary>
    /// Stays true through the 0.1 s shrink of Hide, because alpha drops to 0 only when that tween
    /// completes, so the pin follows its pawn to the end.
    /// </summary>
    public bool IsShown => canvasGroup != null && canvasGroup.alpha > 0f;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        if (canvasGroup != null)
        {
            // Keeps an alpha already raised by a Show that ran before Start; a plain reset to 0
            // would hide that first mood.
            canvasGroup.alpha = canvasGroup.alpha > 0f ? canvasGroup.alpha : 0f;
            canvasGroup.blocksRaycasts = false;
        }
    }

    public void Show(EmojiType[] emojiTypes)
    {
        emojiHolder?.AllDeactivate();
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        var e = emojiHolder?.GetRandomEmojiAnimation(emojiTypes);
        if (e == null) return;
        e.SetActive(true);
        e.RaycastAndMaskableDeactivate();
        // Ends a shrink left over from Hide, which would otherwise work against the new scale.
        transform.DOKill();
        transform.localScale = new Vector3(1f, 0f, 1f);
        transform.DOScaleY(1f, 0.2f).SetDelay(0.1f);
        // A second mood restarts the clock; without this the first mood's timer would cut it
        // short.
        if (_hide != null) StopCoroutine(_hide);
        // The tween's 0.1 s delay and 0.2 s growth make up the 0.3, so the bubble stands at full
        // height for ShowSeconds: 1.3 s in all.
        _hide = StartCoroutine(HideLater(0.3f + ShowSeconds));
    }

    System.Collections.IEnumerator HideLater(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _hide = null;
        Hide();
    }

    public void Hide()
    {
        transform.DOKill();
        transform.DOScale(0f, 0.1f).OnComplete(() =>
        {
            if (canvasGroup == null) return;
            canvasGroup.alpha = 0f;
            canvasGroup.blocksRaycasts = false;
        });
    }
}

/// <summary>
/// The pawn pins of a board scene, made the first time a pawn shows a mood and kept over it. It receives the turn
/// rules' pawn moods while the scene exists (pass-and-play included).
/// </summary>
public sealed class EmojiPins : Component
{
    /// <summary>How far above the pawn's foot the pin floats, in world units.</summary>
    public float lift = 0.62f;
    public EmojiAnimation[] templates = Array.Empty<EmojiAnimation>();

    readonly Dictionary<Pawn, EmojiPin> _pins = new();

    public IReadOnlyDictionary<Pawn, EmojiPin> Pins => _pins;

    protected override bool WantsUpdate => true;

    protected override void OnEnable() => MatchEmoji.PawnHandler = Show;

    protected override void OnDestroy()
    {
        // Clears the handler only while it is still this component's own, so a newer scene's pins
        // keep theirs.
        if (MatchEmoji.PawnHandler == Show) MatchEmoji.PawnHandler = null;
    }

    public void Show(Pawn pawn, EmojiType[] moods)
    {
        if (pawn == null || !pawn.IsAlive) return;
        // A pin whose object has been destroyed counts as missing and is replaced under the same
        // key.
        if (!_pins.TryGetValue(pawn, out var pin) || !pin.IsAlive)
            _pins[pawn] = pin = Build(gameObject, pawn, templates);
        Place(pin);
        pin.Show(moods);
    }

    void Place(EmojiPin pin)
    {
        if (pin.pawn == null || !pin.pawn.IsAlive || Camera.main is not Camera cam || pin.transform is not RectTransform rt) return;
        var at = cam.WorldToCanvasPoint(pin.pawn.transform.position + new Vector3(0, lift, 0));
        // Turns a point measured from the top left, y down, into an offset from the centre, y up:
        // on a 1000 by 2000 canvas (600, 400) becomes (100, 600).
        rt.anchoredPosition = new Vector2(at.X - RenderContext.CanvasWidth / 2f, RenderContext.CanvasHeight / 2f - at.Y);
    }

    protected override void LateUpdate()
    {
        foreach (var pin in _pins.Values)
            if (pin.IsAlive && pin.IsShown) Place(pin);
    }

    static EmojiPin Build(GameObject parent, Pawn pawn, EmojiAnimation[] templates)
    {
        var rt = Ui.Create($"EmojiPin {pawn.PawnColor}_{pawn.m_Index}", parent, new Vector2(104, 104));
        // The pivot at the bottom edge makes the bubble grow upwards from the point above the
        // pawn.
        rt.pivot = new Vector2(0.5f, 0f);
        var group = rt.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.blocksRaycasts = false;
        var art = Ui.Image(rt.gameObject, "Bubble", "emoji_bubble", new Vector2(104, 104), UiSprites.Load("emoji_bubble") == null ? Color.White : null, 30f);
        art.raycastTarget = false;
        var holderRt = Ui.Create("EmojiHolder", rt.gameObject, new Vector2(72, 72));
        holderRt.anchoredPosition = new Vector2(0, 5);
        var holder = holderRt.gameObject.AddComponent<EmojiHolder>();
        holder.emojiAnimations = templates;
        var pin = rt.gameObject.AddComponent<EmojiPin>();
        pin.canvasGroup = group;
        pin.emojiHolder = holder;
        pin.pawn = pawn;
        return pin;
    }
}
