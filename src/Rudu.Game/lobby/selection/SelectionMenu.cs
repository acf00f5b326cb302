using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Game.InventorySystem;
using Rudu.Game.Match;

namespace Rudu.Game.Lobby;

/// <summary>
/// The game set-up popup: the player chooses the seat count, the own colour, the mode, team play, the names of the
/// people at the device and, online, the entry fee; Play hands the finished <see cref="SelectionData"/> to the
/// lobby's start callback. When a saved match of the opponent type exists it also offers to continue it after a
/// rewarded ad. Every opening starts from 2 seats, RED, CLASSIC, no teams.
/// </summary>
public sealed class SelectionMenu : Component
{
    public const string ToastNotEnoughCoins = "Not Enough Coins";
    /// <summary>Refusal of a selection that lacks a colour or two seats.</summary>
    public const string ToastIncomplete = "Choose your colour and players first";
    /// <summary>Refusal of a friends match, which has no set-up.</summary>
    public const string ToastFriends = "Playing with friends is not available yet";
    public const float FadeSeconds = 0.3f;

    public SelectionData selectionData = new(2, PawnColor.RED);
    public SelectionEntryFee? entryFee;
    public CanvasGroup? canvasGroup;
    public Image? popupPanel;
    /// <summary>Holder of the choice sections; scaled by the screen's shape.</summary>
    public VerticalLayoutGroup? infoHolder;
    public Button? PlayButton;
    /// <summary>"Continue": starts the saved match; shown only when one exists.</summary>
    public Button? lastPlayButton;
    public Button? CloseButton;
    public Button? settingButton;
    public Sprite? yellowSprite;
    public Sprite? graySprite;
    public GameObject? colorSelection;
    public GameObject? nameSelection;
    public CanvasGroup? teamToggleInfo;
    public Toggle? teamToggle;
    public TeamNameHolder? teamNameHolder;
    public List<SelectionItemUI> playerCountButtons = new();
    public List<SelectionItemUI> colorButtons = new();
    public List<SelectionItemUI> gameModeButtons = new();
    public Action<SelectionData>? onPlayButtonClickedAction;
    public bool isInitialized;
    /// <summary>True when the popup opens, false when it closes.</summary>
    public event Action<bool>? OnMenuShowEvent;
    public List<SelectionItemUI> playerNameInputFields = new();
    public PawnItemData? pawnItemData;
    /// <summary>True once the popup has handed a selection to the lobby.</summary>
    public bool gameplayActive;
    /// <summary>The title band's label, which names the opponent type.</summary>
    public Label? titleText;
    /// <summary>Title per opponent type (scene data).</summary>
    public Dictionary<PlayerType, string> titles = new();

    bool _open, _prepared;
    readonly Func<bool> _back;

    public SelectionMenu() => _back = OnBack;

    public bool IsOpen => _open;

    protected override bool WantsUpdate => false;

    protected override void Start() => Prepare();

    /// <summary>Once, before the popup is first used: its scale for the screen's shape, closed, listening to the fee.</summary>
    void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        // The choice sections grow a little on tall screens. The canvas keeps its 1080x1920 shape in any window
        // (a taller window only adds bars around it), so the shape that counts is the canvas's: with the
        // window's, a tall window would scale the sections past the panel's edges.
        if (infoHolder != null)
        {
            float scale = SectionScale(RenderContext.CanvasHeight / RenderContext.CanvasWidth, out float extraSpacing);
            infoHolder.transform.localScale = new Vector3(scale, scale, scale);
            infoHolder.spacing += extraSpacing;
        }
        if (canvasGroup != null)
        {
            canvasGroup.alpha = 0f;
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        if (entryFee != null) entryFee.OnAmountChanged += OnEntryFeeAmountChanged;
    }

    /// <summary>The sections' scale by the screen's height over its width: 1 below 1.8, 1.1 up to 2.2, then 1.2 with 20 more spacing.</summary>
    public static float SectionScale(float ratio, out float extraSpacing)
    {
        extraSpacing = ratio > 2.2f ? 20f : 0f;
        return ratio < 1.8f ? 1f : ratio <= 2.2f ? 1.1f : 1.2f;
    }

    protected override void OnDestroy()
    {
        if (_prepared && entryFee != null) entryFee.OnAmountChanged -= OnEntryFeeAmountChanged;
        if (Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
    }

    // ---------------------------------------------------------------- opening and closing

    /// <summary>Opens the popup for one opponent type; <paramref name="lastGame"/> offers the continue choice.</summary>
    public void Show(PlayerType playerType, Action<SelectionData>? onPlayButtonClickedAction, bool lastGame)
    {
        Prepare();
        gameplayActive = false;
        lastPlayButton?.gameObject.SetActive(lastGame);
        Init();
        if (PlayButton != null) PlayButton.interactable = true;
        if (lastPlayButton != null) lastPlayButton.interactable = true;
        if (canvasGroup != null)
        {
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
        }
        popupPanel?.gameObject.SetActive(true);
        this.onPlayButtonClickedAction = onPlayButtonClickedAction;
        selectionData = new SelectionData(2, PawnColor.RED) { playerType = playerType };
        if (titleText != null) titleText.text = titles.TryGetValue(playerType, out var t) ? t : playerType.ToString();

        nameSelection?.SetActive(playerType == PlayerType.PVP);
        colorSelection?.SetActive(playerType is PlayerType.COMPUTER or PlayerType.ONLINE);
        entryFee?.SetActive(playerType == PlayerType.ONLINE);
        teamNameHolder?.gameObject.SetActive(false);

        SetPlayerCount(2);
        SetColor(PawnColor.RED);
        SetGameMode(GameMode.CLASSIC);

        FitPanel();
        EntityFeeUpdate();
        ShowPopup();
        LogTapPoints();
    }

    /// <summary>Where the choices sit on the canvas, for testers driving the window.</summary>
    void LogTapPoints()
    {
        var parts = new List<string>();
        foreach (var b in playerCountButtons.Concat(colorButtons).Concat(gameModeButtons).Where(b => b != null && b.gameObject.activeInHierarchy))
        {
            string name = b.ItemType switch
            {
                SelectionItemType.COUNT => b.ItemInfo.Index + "p",
                SelectionItemType.COLOR => b.ItemInfo.pawnColor.ToString(),
                _ => b.ItemInfo.gameMode.ToString(),
            };
            parts.Add(At(name, b.rectTransform));
        }
        foreach (var f in playerNameInputFields.Where(f => f?.InputField != null && f.gameObject.activeInHierarchy))
            parts.Add(At(f.ItemInfo.pawnColor + " name", f.InputField!.transform as RectTransform));
        if (entryFee != null && entryFee.gameObject.activeInHierarchy)
        {
            if (entryFee.minusButton != null) parts.Add(At("fee minus", entryFee.minusButton.transform as RectTransform));
            if (entryFee.plusButton != null) parts.Add(At("fee plus", entryFee.plusButton.transform as RectTransform));
        }
        if (PlayButton != null) parts.Add(At(SelectionMenuView.PlayLabel, PlayButton.rectTransform));
        if (lastPlayButton != null && lastPlayButton.gameObject.activeInHierarchy) parts.Add(At(SelectionMenuView.ContinueLabel, lastPlayButton.rectTransform));
        Log.Tap($"set-up: {selectionData.playerType} open; " + string.Join("; ", parts));
    }

    static string At(string name, RectTransform? rt)
    {
        var c = rt?.GetCanvasCenter() ?? Vector2.Zero;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name} at {c.X:0},{c.Y:0}");
    }

    /// <summary>Opens for the current opponent type with no callback and no continue.</summary>
    public void ShowNow() => Show(selectionData.playerType, null, false);

    public void Refresh() { }

    public void ShowPopup()
    {
        _open = true;
        BackKeyRouter.Current.Push(_back);
        OnMenuShowEvent?.Invoke(true);
        if (canvasGroup == null) return;
        canvasGroup.DOKill();
        canvasGroup.alpha = 0f;
        canvasGroup.DOFade(1f, FadeSeconds);
    }

    public void Hide()
    {
        onPlayButtonClickedAction = null;
        _open = false;
        if (Runtime.HasCurrent) BackKeyRouter.Current.Remove(_back);
        if (canvasGroup != null)
        {
            canvasGroup.DOKill();
            canvasGroup.DOFade(0f, FadeSeconds);
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
        OnMenuShowEvent?.Invoke(false);
    }

    /// <summary>Escape closes the popup, unless a match is already being started from it.</summary>
    bool OnBack()
    {
        if (!_open) return false;
        if (!gameplayActive)
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            Hide();
        }
        return true;
    }

    /// <summary>Runs at every opening: a fresh selection, the labels and icons, and one listener per control.</summary>
    public void Init()
    {
        var assets = AssetsManager.Instance ?? Runtime.Current.Scenes.FindObjectOfType<AssetsManager>();
        pawnItemData = assets?.PawnItemData();
        selectionData = new SelectionData(2, PawnColor.RED);
        onPlayButtonClickedAction = null;

        for (int i = 0; i < playerCountButtons.Count; i++) playerCountButtons[i]?.SetIndex(i + 2);
        for (int i = 0; i < colorButtons.Count; i++)
        {
            var b = colorButtons[i];
            if (b == null) continue;
            var color = (PawnColor)i;
            b.ItemInfo.pawnColor = color;
            b.SetIconSprite(PawnIcon(pawnItemData, color));
            b.SetHolderSprite(assets?.GetHolderSprite(color));
            if (b.IconHolder != null) b.IconHolder.color = HolderTint(color);
        }
        PlayerNameInit(assets);
        foreach (var b in playerCountButtons.Concat(colorButtons).Concat(gameModeButtons))
        {
            if (b == null) continue;
            b.OnValueChanged -= OnValueChanged;
            b.OnValueChanged += OnValueChanged;
        }
        Rewire(PlayButton, () => OnGamePlay(false));
        Rewire(lastPlayButton, () => OnGamePlay(true));
        Rewire(CloseButton, () =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            Hide();
        });
        Rewire(settingButton, () =>
        {
            SettingManager.Play(AudioType.BUTTON_CLICK);
            LobbyManager.ShowSettings();
        });
        SetTeamToggleQuietly(false);
        isInitialized = true;
    }

    static void Rewire(Button? b, Action a)
    {
        if (b == null) return;
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(a);
    }

    public void PlayerNameInit() => PlayerNameInit(AssetsManager.Instance);

    void PlayerNameInit(AssetsManager? assets)
    {
        for (int i = 0; i < playerNameInputFields.Count; i++)
        {
            var f = playerNameInputFields[i];
            if (f == null) continue;
            var color = (PawnColor)i;
            f.ItemInfo.pawnColor = color;
            f.SetIconSprite(PawnIcon(pawnItemData, color));
            f.SetHolderSprite(assets?.GetHolderSprite(color));
            if (f.IconHolder != null) f.IconHolder.color = HolderTint(color);
            f.OnValueChanged -= OnPlayerNameChanged;
            f.OnValueChanged += OnPlayerNameChanged;
        }
        teamNameHolder?.AddEventListener(OnPlayerNameChanged);
    }

    // ---------------------------------------------------------------- choices

    public void OnValueChanged(SelectionItemInfo info)
    {
        switch (info.ItemType)
        {
            case SelectionItemType.COUNT:
                SettingManager.Play(AudioType.BUTTON_CLICK);
                SetPlayerCount(info.Index);
                break;
            case SelectionItemType.COLOR:
                SettingManager.Play(AudioType.BUTTON_CLICK);
                SetColor(info.pawnColor);
                break;
            case SelectionItemType.GAME_MODE:
                SettingManager.Play(AudioType.BUTTON_CLICK);
                SetGameMode(info.gameMode);
                break;
        }
    }

    public void SetPlayerCount(int count)
    {
        foreach (var b in playerCountButtons)
        {
            if (b == null) continue;
            bool chosen = b.ItemInfo.Index == count;
            Mark(b, chosen);
        }
        selectionData.playerCount = count;
        PlayerNameSetup(count);

        if (selectionData.playerType is PlayerType.COMPUTER or PlayerType.ONLINE)
            for (int i = 0; i < colorButtons.Count; i++)
                colorButtons[i]?.gameObject.SetActive(i <= 3 || i < count);

        bool teamsPossible = count is 4 or 6;
        if (!teamsPossible && teamToggle != null && teamToggle.isOn)
        {
            // Switched off by the count, not by a tap: no second click cue.
            SetTeamToggleQuietly(false);
            ApplyTeam(false);
        }
        if (teamToggleInfo != null)
        {
            teamToggleInfo.alpha = teamsPossible ? 1f : 0.2f;
            teamToggleInfo.interactable = teamsPossible;
            teamToggleInfo.blocksRaycasts = teamsPossible;
        }

        if (selectionData.playerType == PlayerType.PVP)
        {
            nameSelection?.SetActive(!selectionData.isTeam);
            teamNameHolder?.UpdateTeamPlayer(selectionData);
        }
        SetColor(PawnColor.RED);
        entryFee?.SetPlayer(count);
        FitPanel();
    }

    /// <summary>The own colour, for computer and online matches (pass-and-play keeps RED).</summary>
    public void SetColor(PawnColor color)
    {
        if (selectionData.playerType is not (PlayerType.COMPUTER or PlayerType.ONLINE)) return;
        selectionData.pawnColor = color;
        foreach (var b in colorButtons)
            if (b != null) Mark(b, b.ItemInfo.pawnColor == color, arrow: false);
    }

    public void SetGameMode(GameMode mode)
    {
        selectionData.gameMode = mode;
        bool large;
        if (mode == GameMode.MINI)
        {
            SetPlayerCount(2);
            SetColor(PawnColor.RED);
            large = false;
        }
        else large = selectionData.playerType == PlayerType.PVP;
        for (int i = Math.Max(0, playerCountButtons.Count - 2); i < playerCountButtons.Count; i++)
            playerCountButtons[i]?.gameObject.SetActive(large);
        foreach (var b in gameModeButtons)
            if (b != null) Mark(b, b.ItemInfo.gameMode == mode);
    }

    void Mark(SelectionItemUI b, bool chosen, bool arrow = true)
    {
        var sprite = chosen ? yellowSprite : graySprite;
        if (sprite != null) b.SetBackground(sprite);
        if (b.Button != null) b.Button.interactable = !chosen;
        if (arrow) b.ArrowSetActive(chosen);
        // A chosen colour stands a little taller.
        if (!arrow) b.transform.localScale = chosen ? new Vector3(1.08f, 1.08f, 1f) : Vector3.One;
    }

    /// <summary>Moves the switch (and its knob) without running the popup's handler, which stays its only listener.</summary>
    void SetTeamToggleQuietly(bool isOn)
    {
        if (teamToggle == null) return;
        teamToggle.onValueChanged.RemoveListener(OnTeamUpMode);
        teamToggle.isOn = isOn;
        teamToggle.onValueChanged.AddListener(OnTeamUpMode);
    }

    public void OnTeamUpMode(bool isOn)
    {
        SettingManager.Play(AudioType.BUTTON_CLICK);
        ApplyTeam(isOn);
    }

    void ApplyTeam(bool isOn)
    {
        selectionData.isTeam = isOn;
        if (selectionData.playerType == PlayerType.PVP)
        {
            nameSelection?.SetActive(!isOn);
            teamNameHolder?.UpdateTeamPlayer(selectionData);
        }
        entryFee?.SetTeamPlayer(isOn);
        FitPanel();
    }

    /// <summary>Space of the panel above and below the choice sections (title band; Play row).</summary>
    public float panelTop = 176f, panelBottom = 230f, panelMaxHeight = 1580f;

    /// <summary>Fits the panel's height to the sections shown and rebuilds its layout.</summary>
    public void FitPanel()
    {
        if (popupPanel?.rectTransform is not { } panel || infoHolder == null) return;
        float content = 0;
        int shown = 0;
        foreach (var child in infoHolder.gameObject.Children)
        {
            if (!child.activeSelf || child.transform is not RectTransform rt) continue;
            content += rt.sizeDelta.Y;
            shown++;
        }
        content += Math.Max(0, shown - 1) * infoHolder.spacing;
        content *= infoHolder.transform.localScale.Y;
        panel.sizeDelta = new Vector2(panel.sizeDelta.X, Math.Min(panelMaxHeight, panelTop + content + 40 + panelBottom));
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
    }

    /// <summary>The seats of <paramref name="count"/> players, named by their colours; two players take RED and YELLOW.</summary>
    public void PlayerNameSetup(int count)
    {
        NameSeats(count);
        // The name section is as tall as its rows of two fields.
        if (nameSelection?.transform is RectTransform names && names.gameObject.Find("Fields")?.GetComponent<GridLayoutGroup>() is { } grid)
        {
            int rows = (playerNameInputFields.Count(f => f != null && f.gameObject.activeSelf) + 1) / 2;
            float caption = names.sizeDelta.Y - ((RectTransform)grid.transform).rect.height;
            names.sizeDelta = new Vector2(names.sizeDelta.X, caption + rows * grid.cellSize.Y + Math.Max(0, rows - 1) * grid.spacing.Y);
        }
    }

    void NameSeats(int count)
    {
        selectionData.selectionPlayers.Clear();
        if (count == 2)
        {
            foreach (var f in playerNameInputFields) f?.gameObject.SetActive(false);
            NameSeat(PawnColor.RED, "Enter Player Name 1");
            NameSeat(PawnColor.YELLOW, "Enter Player Name 2");
            return;
        }
        for (int i = 0; i < playerNameInputFields.Count; i++)
        {
            var f = playerNameInputFields[i];
            if (f == null) continue;
            bool used = i < count;
            f.gameObject.SetActive(used);
            if (!used) continue;
            f.SetNamePlaceholder("Enter Player Name " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            AddPlayerName(f.ItemInfo.pawnColor);
        }
    }

    void NameSeat(PawnColor color, string placeholder)
    {
        var f = playerNameInputFields.FirstOrDefault(x => x != null && x.ItemInfo.pawnColor == color);
        if (f != null)
        {
            f.SetNamePlaceholder(placeholder);
            f.gameObject.SetActive(true);
        }
        AddPlayerName(color);
    }

    public void AddPlayerName(PawnColor color) => selectionData.selectionPlayers.Add(new SelectionPlayer(color, color.ToString()));

    public void OnPlayerNameChanged(SelectionItemInfo info)
    {
        if (info.ItemType != SelectionItemType.NAME) return;
        var seat = selectionData.selectionPlayers.FirstOrDefault(p => p != null && p.color == info.pawnColor);
        if (seat != null) seat.name = info.InputName ?? "";
    }

    // ---------------------------------------------------------------- starting

    /// <summary>Play (false) or continue (true); a continue needs a shown rewarded ad.</summary>
    public void OnGamePlay(bool lastGame)
    {
        if (selectionData == null) return;
        selectionData.loadLastGame = lastGame;
        if (!lastGame)
        {
            GamePlayStart();
            return;
        }
        AdsSystem.ShowRewardedAd(AdPlacementType.RuduSaveGamePlay, shown =>
        {
            if (!shown)
            {
                Log.Info("set-up: continue refused, the rewarded ad was not shown");
                return;
            }
            if (IsAlive) GamePlayStart();
        });
    }

    /// <summary>Why the selection cannot be handed over, or null.</summary>
    public static string? Incomplete(SelectionData s) =>
        s.pawnColor == PawnColor.NONE ? "no colour"
        : s.playerCount < 2 ? $"{s.playerCount} seats"
        : s.selectionPlayers == null || s.selectionPlayers.Count < 2 ? "fewer than 2 named seats"
        : null;

    public void GamePlayStart()
    {
        if (gameplayActive) return;
        var s = selectionData;
        if (s.playerType == PlayerType.FRIENDS)
        {
            Log.Warn("set-up: a friends match cannot be set up; refused");
            ToastMessage.Show(ToastFriends, ToastMessage.Refusal, 2f);
            return;
        }
        if (Incomplete(s) is { } why)
        {
            Log.Warn($"set-up: incomplete selection refused ({why})");
            ToastMessage.Show(ToastIncomplete, ToastMessage.Refusal, 2f);
            return;
        }
        if (s.playerType == PlayerType.ONLINE)
        {
            if (entryFee == null || !entryFee.IsEnoughCoins)
            {
                ToastMessage.Show(ToastNotEnoughCoins, ToastMessage.Refusal, 2f);
                return;
            }
            gameplayActive = true;
            SetupEntryFeeAmount();
        }
        else gameplayActive = true;

        onPlayButtonClickedAction?.Invoke(s);
        if (PlayButton != null) PlayButton.interactable = false;
        if (lastPlayButton != null) lastPlayButton.interactable = false;
    }

    public void SetupEntryFeeAmount()
    {
        if (entryFee == null || entryFee.currentEntryFree <= 0 || entryFee.winners.Count < 2 || selectionData.playerType != PlayerType.ONLINE) return;
        selectionData.entryFeeAmount = entryFee.currentEntryFree;
        selectionData.winAmounts = new List<int>(entryFee.winners);
    }

    public void EntityFeeUpdate()
    {
        if (selectionData.playerType == PlayerType.ONLINE) entryFee?.Setup(selectionData.playerCount, selectionData.isTeam);
    }

    public void OnEntryFeeAmountChanged(bool isEnoughCoins)
    {
        if (selectionData.playerType != PlayerType.ONLINE || gameplayActive) return;
        if (PlayButton != null) PlayButton.interactable = isEnoughCoins;
        if (!isEnoughCoins) ToastMessage.Show(ToastNotEnoughCoins, ToastMessage.Warning, 1f);
    }

    // ---------------------------------------------------------------- art helpers

    /// <summary>The pawn of that colour from the equipped pawn item, else the built-in pawn.</summary>
    public static Sprite? PawnIcon(PawnItemData? item, PawnColor color) => item?.GetPawnIcon(color) ?? MatchArt.Pawn(color);

    /// <summary>The disc colour behind a pawn when the asset resolver has no holder picture.</summary>
    public static Color HolderTint(PawnColor color) => color switch
    {
        PawnColor.RED => Color.FromHex("#FFD9D6"),
        PawnColor.BLUE => Color.FromHex("#D6E6FF"),
        PawnColor.YELLOW => Color.FromHex("#FFF1C2"),
        PawnColor.GREEN => Color.FromHex("#D4F5D3"),
        PawnColor.PURPLE => Color.FromHex("#E9DAFF"),
        PawnColor.PINK => Color.FromHex("#FFD9EE"),
        _ => Color.White,
    };
}
