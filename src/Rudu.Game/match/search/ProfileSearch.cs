using System.Collections;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Match;

/// <summary>
/// The opponent-search strip inside a seat panel: a column of avatar pictures that scrolls past the picture window
/// while the seat "searches", each slot taking a new random picture when it wraps round.
/// </summary>
public sealed class ProfileSearch : Component
{
    /// <summary>Where a slot wraps: at or past -<see cref="WrapAt"/> it jumps to +<see cref="WrapAt"/>.</summary>
    public const float WrapAt = 200f;
    /// <summary>The bot avatars shipped with the game, used when the catalogue has too few pictures.</summary>
    public static readonly string[] ShippedAvatars = Enumerable.Range(1, 8).Select(i => $"inventory/bots/bot_{i}.jpg").ToArray();

    /// <summary>The strip scrolls along x; otherwise along y.</summary>
    public bool horizontal = true;
    /// <summary>Canvas pixels moved per second.</summary>
    public float speed = 1f;
    public List<Sprite> sprites = new();
    public List<Image> images = new();
    public bool isSearching;
    public CanvasGroup? canvasGroup;
    public List<Sprite> tempSprites = new();

    bool _started;
    Coroutine? _found;

    /// <summary>The search time of the running (or last) search.</summary>
    public float LastDuration { get; private set; }

    protected override bool WantsUpdate => true;

    protected override void Start()
    {
        _started = true;
        // A search that began before this first frame keeps its look.
        if (isSearching) return;
        if (canvasGroup != null) canvasGroup.alpha = 0f;
        gameObject.SetActive(false);
        Setup();
    }

    /// <summary>
    /// The avatar items' previews from the second item on; when the catalogue gives fewer than two, the bot avatars
    /// that ship with the game fill the list, so the strip always has pictures to scroll.
    /// </summary>
    public void LoadSprites()
    {
        sprites.Clear();
        var items = InventoryManager.Find()?.GetItemDataList(InventoryType.AVATAR) ?? new List<ItemData>();
        for (int i = 1; i < items.Count; i++)
            if (items[i]?.preview is Sprite s) sprites.Add(s);
        if (sprites.Count >= 2) return;
        var shipped = AssetsManager.Instance?.m_BotAvatarList.Where(s => s != null).ToList() ?? new List<Sprite>();
        if (shipped.Count == 0)
            foreach (var file in ShippedAvatars)
                if (ShippedImages.Load(file) is Sprite s) shipped.Add(s);
        foreach (var s in shipped) if (!sprites.Contains(s)) sprites.Add(s);
        if (sprites.Count < 2) Log.Warn($"search: only {sprites.Count} avatar pictures to scroll");
    }

    public void Setup()
    {
        LoadSprites();
        tempSprites = new List<Sprite>(sprites);
        ShuffleList.Shuffle(tempSprites);
        if (images.Count == 0) return;
        float w = images[0].rectTransform?.sizeDelta.X ?? 0f;
        Sprite? p = sprites.Count switch
        {
            0 => null,
            1 => sprites[0],
            _ => sprites[CosmeticRandom.Range(1, sprites.Count)],
        };
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            if (p != null) img.sprite = p;
            if (img.rectTransform is RectTransform rt)
                rt.anchoredPosition = horizontal ? new Vector2(w * i, 0) : new Vector2(0, w * i);
        }
    }

    /// <summary>Shows the strip and scrolls it; <paramref name="onAction"/> runs after <paramref name="duration"/> real seconds.</summary>
    public void StartSearching(float duration, Action? onAction)
    {
        LastDuration = duration;
        // The end of the search is scheduled first: whatever the pictures do, the seat is found on time.
        gameObject.SetActive(true);
        StopFound();
        _found = StartCoroutine(FoundAfter(duration, onAction));
        if (canvasGroup != null) canvasGroup.alpha = 1f;
        isSearching = true;
        try
        {
            Setup();
        }
        catch (Exception e)
        {
            Log.Error($"search: the strip could not be set up: {e.Message}");
        }
    }

    IEnumerator FoundAfter(float seconds, Action? onAction)
    {
        // A result preview runs its road fast, so its screenshot comes a couple of seconds after start.
        if (ResultPreview.Running) seconds /= ResultPreview.RoadTimeScale;
        yield return new WaitForSecondsRealtime(seconds);
        _found = null;
        onAction?.Invoke();
    }

    void StopFound()
    {
        if (_found != null) StopCoroutine(_found);
        _found = null;
    }

    public void SearchingActive(bool active)
    {
        if (active) Setup();
        isSearching = active;
    }

    /// <summary>Stops scrolling and hides the strip; a pending end of the search is dropped.</summary>
    public void StopSearching()
    {
        isSearching = false;
        StopFound();
        if (canvasGroup != null) canvasGroup.alpha = 0f;
        if (_started) gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!isSearching || images.Count == 0) return;
        float step = speed * Time.unscaledDeltaTime;
        foreach (var img in images)
        {
            if (img.rectTransform is not RectTransform rt) continue;
            var pos = rt.anchoredPosition;
            float v = (horizontal ? pos.X : pos.Y) - step;
            if (v <= -WrapAt)
            {
                v += 2 * WrapAt;
                if (tempSprites.Count > 0) img.sprite = tempSprites[CosmeticRandom.Range(0, tempSprites.Count)];
            }
            rt.anchoredPosition = horizontal ? new Vector2(v, pos.Y) : new Vector2(pos.X, v);
        }
    }
}
