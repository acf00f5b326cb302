using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Lobby;

/// <summary>
/// The entry-fee stepper of an online match inside the set-up popup: steps through the configured fees, shows the
/// fee and the first prize, splits the pot by finishing place and reports after every change whether the coins
/// held cover the fee. The chosen step lives as long as the lobby scene.
/// </summary>
public sealed class SelectionEntryFee : Component
{
    /// <summary>Most seats a match has: every fee step must keep a pot of this many fees within an int.</summary>
    public const int MaxSeats = 6;

    public Button? plusButton;
    public Button? minusButton;
    public Label? entryFeeText;
    public Label? winnerText;

    /// <summary>Raised after every check: true when the coins cover the fee.</summary>
    public event Action<bool>? OnAmountChanged;

    public bool isTeamPlayer;
    public int previousEntryFee;
    public int entryFeeIndex;
    public int totalPlayerCount;
    public int currentEntryFree;
    /// <summary>Prize per place, one entry per seat, first place first.</summary>
    public List<int> winners = new();
    public Color notEnoughFeeColor = UiColors.Red;
    /// <summary>The fee steps in coins, in the order stepped through (scene data, checked by <see cref="ValidateFees"/>).</summary>
    public List<int> entityFees = new();

    bool _wired;
    PlayerDataManager? _wallet;
    Tween? _feeTween, _winTween;
    int _shownWin;

    protected override bool WantsUpdate => false;

    protected override void OnEnable() => Wire();

    protected override void Start() => Wire();

    /// <summary>Once its buttons are set: one handler per button and the wallet subscription.</summary>
    void Wire()
    {
        if (_wired || (plusButton == null && minusButton == null)) return;
        _wired = true;
        if (plusButton != null)
        {
            plusButton.onClick.RemoveAllListeners();
            plusButton.onClick.AddListener(() => AddEntryFee(true));
        }
        if (minusButton != null)
        {
            minusButton.onClick.RemoveAllListeners();
            minusButton.onClick.AddListener(() => AddEntryFee(false));
        }
        _wallet = PlayerDataManager.Instance;
        if (_wallet != null) _wallet.OnCurrencyUpdateEvent += OnCurrencyUpdate;
    }

    protected override void OnDestroy()
    {
        if (_wallet != null) _wallet.OnCurrencyUpdateEvent -= OnCurrencyUpdate;
        _wallet = null;
        _feeTween?.Kill();
        _winTween?.Kill();
    }

    // ---------------------------------------------------------------- operations

    public void SetPlayer(int playerCount)
    {
        totalPlayerCount = playerCount;
        UpdateEntryFree();
    }

    public void SetTeamPlayer(bool isTeam)
    {
        isTeamPlayer = isTeam;
        UpdateEntryFree();
    }

    /// <summary>Team play as given; the seat count stays the one last given to <see cref="SetPlayer"/>.</summary>
    public void Setup(int playerCount, bool isTeam)
    {
        _ = playerCount;
        isTeamPlayer = isTeam;
        UpdateEntryFree();
    }

    public void SetActive(bool active) => gameObject.SetActive(active);

    /// <summary>One step up or down; the ends do not move.</summary>
    public void AddEntryFee(bool add)
    {
        if (add)
        {
            if (entryFeeIndex < entityFees.Count - 1) entryFeeIndex++;
        }
        else if (entryFeeIndex > 0) entryFeeIndex--;
        UpdateEntryFree();
    }

    /// <summary>A fee of 0 (or no step) never counts as affordable.</summary>
    public bool IsEnoughCoins =>
        currentEntryFree > 0 && (PlayerDataManager.Instance?.GetCurrencyAmount(CurrencyType.COIN) ?? 0) >= currentEntryFree;

    /// <summary>Recomputes the fee, the prizes, the labels and the buttons; a hidden stepper keeps its old values.</summary>
    public void UpdateEntryFree()
    {
        if (entityFees.Count == 0 || totalPlayerCount <= 1 || !gameObject.activeInHierarchy) return;
        if (entryFeeIndex >= 0 && entryFeeIndex < entityFees.Count) currentEntryFree = entityFees[entryFeeIndex];
        int startPrize = winners.Count >= 2 ? winners[0] : 0;

        if (entryFeeText != null)
        {
            var label = entryFeeText;
            label.text = KMBFormat.ToKMBString(currentEntryFree);
            _feeTween?.Kill();
            int shown = previousEntryFee;
            _feeTween = Tweens.To(() => shown, v => { shown = v; label.text = KMBFormat.ToKMBString(v); }, currentEntryFree, 0.2f).SetTarget(this);
        }
        previousEntryFee = currentEntryFree;

        long pot = (long)totalPlayerCount * currentEntryFree;
        var table = GetWinnerAmountList(totalPlayerCount, (int)Math.Clamp(pot, 0, int.MaxValue), isTeamPlayer);
        winners.Clear();
        for (int i = 0; i < totalPlayerCount; i++) winners.Add(i < table.Count ? table[i] : 0);

        if (winners.Count > 1 && winnerText != null)
        {
            var label = winnerText;
            _winTween?.Kill();
            _shownWin = startPrize;
            _winTween = Tweens.To(() => _shownWin, v => { _shownWin = v; label.text = KMBFormat.ToKMBString(v); }, winners[0], 0.2f).SetTarget(this);
        }

        if (minusButton != null) minusButton.interactable = entryFeeIndex != 0;
        if (plusButton != null) plusButton.interactable = entryFeeIndex != entityFees.Count - 1;
        CheckEntryFee();
    }

    /// <summary>Colours the fee label by whether the coins cover it and reports it.</summary>
    public void CheckEntryFee()
    {
        bool enough = IsEnoughCoins;
        if (entryFeeText != null) entryFeeText.color = enough ? Color.White : notEnoughFeeColor;
        OnAmountChanged?.Invoke(enough);
    }

    public void OnCurrencyUpdate(CurrencyType currencyType, int amount, int totalAmount, bool isAdded)
    {
        if (currencyType != CurrencyType.COIN || !IsAlive || !gameObject.activeInHierarchy) return;
        CheckEntryFee();
    }

    // ---------------------------------------------------------------- prize table

    /// <summary>
    /// The prize of each place as a share of the pot: solo 2 seats 95 %; 3 seats 70 %, 25 %; 4 to 6 seats 60 %, 25 %,
    /// 10 %; team play 4 seats 45 % (per team place), 6 seats 35 %, 10 %; other team counts nothing. Each share is
    /// truncated toward zero; the product is taken in 64 bits so a large pot cannot wrap round to a negative prize.
    /// </summary>
    public static List<int> GetWinnerAmountList(int playerCount, int totalWinAmount, bool isTeam)
    {
        int[] percents = isTeam
            ? playerCount switch
            {
                4 => new[] { 45, 0 },
                6 => new[] { 35, 10, 0 },
                _ => Array.Empty<int>(),
            }
            : playerCount switch
            {
                2 => new[] { 95, 0 },
                3 => new[] { 70, 25, 0 },
                _ => new[] { 60, 25, 10 },
            };
        var list = new List<int>(percents.Length);
        foreach (int p in percents) list.Add((int)((long)totalWinAmount * p / 100));
        return list;
    }

    /// <summary>
    /// The usable fee steps of scene data: a step must be above 0, and a pot of <see cref="MaxSeats"/> fees must fit in
    /// an int. Bad steps are dropped with a log line; with none left the <paramref name="fallback"/> steps are used.
    /// </summary>
    public static List<int> ValidateFees(IEnumerable<int>? steps, IReadOnlyList<int> fallback)
    {
        var ok = new List<int>();
        foreach (int fee in steps ?? Array.Empty<int>())
        {
            if (fee <= 0) Log.Warn($"entry fee step {fee} dropped: a fee must be above 0");
            else if ((long)fee * MaxSeats > int.MaxValue) Log.Warn($"entry fee step {fee} dropped: a {MaxSeats}-seat pot would not fit");
            else ok.Add(fee);
        }
        if (ok.Count > 0) return ok;
        Log.Warn("no usable entry fee steps; the built-in steps are used");
        return new List<int>(fallback);
    }

    // ---------------------------------------------------------------- look

    /// <summary>
    /// The stepper row: a minus button, the fee on a dark plate with a coin, a plus button, and the first prize with a
    /// trophy underneath. <paramref name="width"/> is the row's width in canvas pixels.
    /// </summary>
    public static SelectionEntryFee Build(GameObject parent, float width, IEnumerable<int> fees)
    {
        var root = Ui.Create("EntryFee", parent, new Vector2(width, 250));
        var go = root.gameObject;

        var caption = Ui.Label(go, "Caption", "ENTRY FEE", 38f, UiColors.Ink, TextAnchor.MiddleCenter, new Vector2(width, 50), bold: true);
        caption.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(width, 50));

        var minus = ShellArt.PressButton(go, "Minus", "", new Vector2(120, 110), "button_red");
        minus.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(-290, -56), new Vector2(120, 110));
        Glyph(minus.gameObject, "minus");
        var plus = ShellArt.PressButton(go, "Plus", "", new Vector2(120, 110), "button_green");
        plus.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(290, -56), new Vector2(120, 110));
        Glyph(plus.gameObject, "plus");
        foreach (var b in new[] { minus, plus })
            if (b.image is { } img) img.pixelsPerUnitMultiplier = 1.6f;

        var plate = Ui.Image(go, "FeePlate", "rounded_square", new Vector2(400, 100), UiColors.IndigoDeep, 50f);
        plate.raycastTarget = false;
        plate.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(400, 100));
        var coin = Ui.Image(plate.gameObject, "Coin", "coin", new Vector2(84, 84), UiSprites.Load("coin") == null ? UiColors.Gold : null, 42f);
        coin.raycastTarget = false;
        coin.rectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(62, 0), new Vector2(84, 84));
        var fee = Ui.Label(plate.gameObject, "Fee", "0", 56f, Color.White, TextAnchor.MiddleCenter, bold: true);
        fee.rectTransform!.Stretch(100, 6, 24, 10);

        var win = Ui.Create("Win", go, new Vector2(width, 70));
        win.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(width, 70));
        var trophy = Ui.Image(win.gameObject, "Trophy", "trophy", new Vector2(66, 66), UiSprites.Load("trophy") == null ? UiColors.Gold : null, 33f);
        trophy.raycastTarget = false;
        trophy.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-170, 0), new Vector2(66, 66));
        var winCaption = Ui.Label(win.gameObject, "WinCaption", "WIN", 40f, UiColors.Muted, TextAnchor.MiddleLeft, new Vector2(120, 66), bold: true);
        winCaption.rectTransform!.anchoredPosition = new Vector2(-62, 0);
        var prize = Ui.Label(win.gameObject, "Prize", "0", 52f, UiColors.Orange, TextAnchor.MiddleLeft, new Vector2(260, 66), bold: true);
        prize.rectTransform!.anchoredPosition = new Vector2(120, 0);

        var stepper = go.AddComponent<SelectionEntryFee>();
        stepper.plusButton = plus;
        stepper.minusButton = minus;
        stepper.entryFeeText = fee;
        stepper.winnerText = prize;
        stepper.notEnoughFeeColor = UiColors.Red;
        stepper.entityFees = new List<int>(fees);
        return stepper;
    }

    static void Glyph(GameObject button, string icon)
    {
        var img = Ui.Image(button, "Icon", icon, new Vector2(60, 60), UiSprites.Load(icon) == null ? Color.White : null, 10f);
        img.raycastTarget = false;
        img.rectTransform!.anchoredPosition = new Vector2(0, 4);
    }
}
