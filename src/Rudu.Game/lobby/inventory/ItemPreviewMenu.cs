/*
 * Holds the inventory's preview popup and the loader of its offer. For the preview, Setup fills
 * one of two cards and switches its holder on, then ShowItem opens the popup with the action to
 * run, and Hide closes it; UpdateItem refreshes a card when its record changes. The popup decides
 * nothing about buying: it passes a tap on the action button to the callback it was given. The
 * offer works alone: on its first enable it reads a remote record, finds or creates the item, and
 * downloads a created one in a coroutine.
 */
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.InventorySystem;

namespace Rudu.Game.Lobby.Inventory;

/// <summary>
/// The item preview: a board over the match background it will be played on, a frame over the avatar in use, any
/// other item large on its card; the card's action button does what the inventory controller gave it.
/// </summary>
public sealed class ItemPreviewMenu : PopupMenu
{
    /// <summary>
    /// Set on Awake and cleared on destroy only if it still points here, so an old popup going away
    /// does not wipe out a newer one.
    /// </summary>
    public static ItemPreviewMenu? Instance;

    public GameObject? commonHolder;
    public GameObject? boardHolder;
    public GameObject? avatarHolder;
    public InventoryItemUI? commonItemUI;
    public InventoryItemUI? boardItemUI;
    public Image? gameplayBackground;
    public Image? avatarImage;
    public Button? closeButton;
    /// <summary>
    /// Replaced by each ShowItem and kept after Hide. Both cards call the same action, so it must
    /// find out for itself which item is meant.
    /// </summary>
    public Action? OnButtonClicked;

    /// <summary>Whether the popup is open (between <see cref="ShowItem"/> and <see cref="Hide"/>).</summary>
    public bool IsOpen { get; private set; }

    bool _wired;
    /// <summary>
    /// Made at the first ShowItem and reused, so the router is asked to remove the same handler it
    /// was given.
    /// </summary>
    Func<bool>? _back;

    protected override void Awake() => Instance = this;

    protected override void OnEnable()
    {
        // The object can be enabled many times; a second subscription would run the action twice
        // for one tap.
        if (_wired) return;
        _wired = true;
        if (commonItemUI != null) commonItemUI.OnItemClickedEvent += OnItemUIClickedEvent;
        if (boardItemUI != null) boardItemUI.OnItemClickedEvent += OnItemUIClickedEvent;
        closeButton?.onClick.AddListener(Hide);
    }

    protected override void OnDestroy()
    {
        if (commonItemUI != null) commonItemUI.OnItemClickedEvent -= OnItemUIClickedEvent;
        if (boardItemUI != null) boardItemUI.OnItemClickedEvent -= OnItemUIClickedEvent;
        RemoveBack();
        if (Instance == this) Instance = null;
    }

    void OnItemUIClickedEvent(InventoryType type, string itemId, bool isPreview)
    {
        // A tap on the picture asks for a preview, which is already what is on screen.
        if (isPreview) return;
        OnButtonClicked?.Invoke();
    }

    public void Setup(ItemData itemData)
    {
        if (itemData == null) return;
        // The saved record decides the kind when there is one; otherwise the item's own info does.
        var kind = itemData.saveInfo?.type ?? itemData.info.type;
        if (kind == InventoryType.BOARD)
        {
            boardHolder?.SetActive(true);
            commonHolder?.SetActive(false);
            avatarHolder?.SetActive(false);
            boardItemUI?.Setup(itemData);
            var board = itemData as BoardItemData;
            if (gameplayBackground != null)
            {
                // The board's own background comes first, then the game's shared one. With
                // neither, the image is disabled rather than drawn blank.
                var bg = board?.background ?? AssetsManager.Instance?.gameplayBackground;
                gameplayBackground.sprite = bg;
                gameplayBackground.enabled = bg != null;
            }
            // Must follow the card's Setup, which puts the item's ordinary preview in the same
            // icon. If the board has no four-player picture, that preview stays.
            var picture = board?.GetBoardSprite(BoardType.FOUR_PLAYER, false);
            if (picture != null) boardItemUI?.SetIcon(picture);
            return;
        }
        commonHolder?.SetActive(true);
        boardHolder?.SetActive(false);
        commonItemUI?.Setup(itemData);
        bool frame = kind == InventoryType.FRAME;
        avatarHolder?.SetActive(frame);
        if (frame && avatarImage != null)
        {
            // A frame is seen round the avatar in use; without a picture of it the frame stands alone.
            var avatar = InventoryManager.Find()?.GetSelectedItem(InventoryType.AVATAR)?.preview;
            avatarImage.sprite = avatar == null ? null : UI.RoundPicture.Of(avatar);
            avatarImage.gameObject.SetActive(avatar != null);
        }
    }

    public void UpdateItem(ItemInfo itemInfo)
    {
        // The card is chosen by the record's kind, not by what is on screen, so a record of
        // another item of that kind would replace the one shown.
        if (itemInfo == null) return;
        if (itemInfo.type == InventoryType.BOARD) boardItemUI?.UpdateItem(itemInfo);
        else commonItemUI?.UpdateItem(itemInfo);
    }

    /// <summary>The item shown by <see cref="Setup"/> (kind and id), or nothing while closed.</summary>
    public (InventoryType type, string? itemId) Shown =>
        !IsOpen ? (InventoryType.NONE, null)
        : boardHolder is { activeSelf: true } ? (InventoryType.BOARD, boardItemUI?.itemId)
        : (commonItemUI?.type ?? InventoryType.NONE, commonItemUI?.itemId);

    /// <summary>
    /// Opens the popup but does not fill it: call Setup first, or the card still holds the item
    /// before.
    /// </summary>
    public void ShowItem(Action? onButtonClicked)
    {
        SettingManager.Play(AudioType.POPUP_MENU);
        OnButtonClicked = onButtonClicked;
        IsOpen = true;
        _back ??= OnBack;
        BackKeyRouter.Current.Push(_back);
        SetActive(true, null);
        // Once the panel has scaled in, say where its buttons are (for testers' tools).
        Tweens.DelayedCall(ScaleSeconds + 0.05f, () =>
        {
            // The popup may have been closed or destroyed during the delay, and the places would
            // then mean nothing.
            if (!IsAlive || !IsOpen) return;
            var card = boardHolder is { activeSelf: true } ? boardItemUI : commonItemUI;
            if (card?.bottomButton?.transform is RectTransform a && closeButton?.transform is RectTransform c)
            {
                var p = a.GetCanvasCenter();
                var q = c.GetCanvasCenter();
                Log.Tap(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"inventory: preview {card.type} {card.itemId} open; action at {p.X:0},{p.Y:0}; close at {q.X:0},{q.Y:0}"));
            }
        }, ignoreTimeScale: true).SetTarget(this);
    }

    public void Hide()
    {
        // Reached from the close button and the back key alike, so both make the click sound. The
        // sound plays even if the popup is already closed; only the log line depends on IsOpen.
        SettingManager.Play(AudioType.BUTTON_CLICK);
        if (IsOpen) Log.Info("inventory: preview closed");
        IsOpen = false;
        RemoveBack();
        SetActive(false, null);
    }

    bool OnBack()
    {
        // Returns false when closed, to leave the key unused, and true once it has closed the
        // popup.
        if (!IsOpen) return false;
        Hide();
        return true;
    }

    void RemoveBack()
    {
        // OnDestroy comes through here as well, possibly when no runtime is current any more; the
        // router is then left alone.
        if (_back != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }
}

/// <summary>The remote record of the inventory offer.</summary>
public sealed class InventoryOfferData
{
    public int activeTime;
    public string message = null!;
    /// <summary>
    /// Can still be null after reading, if the record lacks it; Load checks before using it.
    /// </summary>
    public ItemInfo itemInfo = null!;
}

/// <summary>
/// The inventory offer: it reads its record and makes its item ready (downloading its pictures when needed), but
/// nothing in the game shows it yet.
/// </summary>
public sealed class InventoryOfferMenu : Component
{
    public const string RemoteKey = "inventory_offer";

    public static InventoryOfferMenu? Instance;

    public CanvasGroup? canvasGroup;
    public InventoryItemUI? inventoryItem;
    public Button? closeButton;
    public InventoryOfferData? offerData;
    /// <summary>
    /// Either the item the inventory already knows or one made from the record. A made one is set
    /// before its pictures have arrived.
    /// </summary>
    public ItemData? itemData;

    /// <summary>The record has been read and its item made ready.</summary>
    public Task? LoadTask { get; private set; }

    bool _wired;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable()
    {
        if (_wired) return;
        _wired = true;
        closeButton?.onClick.AddListener(Close);
        // Runs once per component because of the flag above. The task is not awaited here, and
        // Load catches its own errors, so a failure ends as a warning in the log.
        LoadTask = Load();
    }

    System.Collections.IEnumerator DownloadNextFrame(ItemData item)
    {
        // Lets one frame pass before the download starts, then checks the task once a frame.
        yield return null;
        var t = item.Download();
        while (!t.IsCompleted) yield return null;
        if (t.IsFaulted) Log.Warn($"inventory offer: {item} could not be downloaded: {t.Exception?.GetBaseException().Message}");
    }

    void Close()
    {
        if (canvasGroup == null) return;
        // The fade takes a tenth of a second, but input is cut at once so the fading popup cannot
        // be tapped.
        canvasGroup.DOFade(0f, 0.1f);
        canvasGroup.interactable = false;
        canvasGroup.blocksRaycasts = false;
    }

    async Task Load()
    {
        try
        {
            // Gives up only if there is no manager and no fetch has completed; either one is
            // enough to try the read.
            if (RemoteManager.Instance == null && !RemoteManager.IsFetchCompleted) return;
            offerData = await RemoteManager.LoadAsync<InventoryOfferData>(RemoteKey);
            var info = offerData?.itemInfo;
            if (info == null || string.IsNullOrEmpty(info.itemId)) return;
            itemData = InventoryManager.Find()?.GetItemData(info.type, info.itemId);
            // An item the inventory already has is used as it is, with no download started here.
            if (itemData != null) return;
            var fresh = InventoryLoader.GetItemData(info);
            itemData = fresh;
            // The object may have been destroyed while the record was awaited, and a coroutine
            // needs a living owner.
            if (IsAlive) StartCoroutine(DownloadNextFrame(fresh));
        }
        catch (Exception e)
        {
            Log.Warn($"inventory offer: the record '{RemoteKey}' could not be used: {e.Message}");
        }
    }
}
