/*
 * Builds and runs the lucky-spin page of the lobby. Build lays out wheel, controls and countdown
 * and hands them to the manager, whose Start subscribes to their events. A press goes through
 * OnSpringStart, directly or after an ad, to ForceSpringStart, which has the wheel pick a prize,
 * keeps that prize in the save store and restarts the countdown. Once the wheel rests, OnSpinEnd
 * pays, clears the kept entry and readies the button; an entry left from an earlier run goes to
 * PayPending. The countdown decides whether a press is free.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Ads;
using Rudu.Game.Match;

namespace Rudu.Game.Lobby;

/// <summary>A prize picked for a spin that has not been paid yet (kept so quitting mid-spin loses nothing).</summary>
public sealed class PendingWheelPrize
{
    /// <summary>
    /// Only finds the piece view the payment starts from; type and amount are stored beside it, so
    /// the payout does not depend on the wheel's present pieces.
    /// </summary>
    public int index;
    public CurrencyType currencyType;
    public int amount;
}

/// <summary>
/// The spin-wheel screen (the SPIN tab): a free spin when the countdown has run out, otherwise a spin after a
/// rewarded ad. A spin restarts the countdown as it starts and keeps its prize until it is paid, so quitting mid-spin
/// neither loses the prize (it is paid at the next start) nor leaves the spin free.
/// </summary>
public sealed class SpringWheelManager : Component
{
    public const string SpinCountKey = "spring_wheel_count";
    /// <summary>
    /// The entry exists from the start of a spin until its prize is paid or dropped, so its mere
    /// existence means an unpaid prize.
    /// </summary>
    public const string PendingKey = "spring_wheel_pending";
    public const float ShowSeconds = 0.3f, HideSeconds = 0.1f;
    /// <summary>
    /// The two run one after the other: payment comes 0.3 s after the wheel rests and the button
    /// returns 0.5 s after that, 0.8 s in total.
    /// </summary>
    public const float PayDelay = 0.3f, RestartDelay = 0.5f;

    public CanvasGroup? canvasGroup;
    public SpringWheelSystem? wheelSystem;
    public CountdownTimer? countdownTimer;
    public Button? springStartButton;
    public Button? closeButton;
    public Label? timerText;
    /// <summary>The caption over the countdown, shown while the next spin waits.</summary>
    public GameObject? timerCaption;
    /// <summary>
    /// Both label groups sit on the same button: RefreshLabels switches one on and the other off,
    /// while ButtonSetActive dims both through their alpha.
    /// </summary>
    public CanvasGroup? springStartFree;
    public CanvasGroup? springStartAds;
    /// <summary>
    /// Cached answer for the labels and the badge; OnSpringStart asks the countdown itself before
    /// giving a free spin.
    /// </summary>
    public bool isFreeSpring;
    public bool isShow;

    /// <summary>
    /// _adPending blocks further presses until the ad reports back; _announceTick asks for one log
    /// line at the next countdown tick.
    /// </summary>
    bool _piecesValid = true, _adPending, _started, _announceTick;
    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same bar it subscribed to.
    /// </summary>
    NavSystemController? _bar;

    /// <summary>Presses of the start button (shown ad or not).</summary>
    public static int SpringWheelCount
    {
        get => Preferences.GetInt(SpinCountKey, 0);
        set => Preferences.SetInt(SpinCountKey, value);
    }

    public bool PiecesValid => _piecesValid;

    protected override bool WantsUpdate => false;

    protected override void Start()
    {
        _started = true;
        SetShown(false, HideSeconds);
        // Unusable pieces only switch the button off. The rest of Start still runs, so the
        // countdown works and a prize kept from an earlier run is still paid.
        if (wheelSystem?.pieceData is { } data && !data.Validate(out var problem))
        {
            _piecesValid = false;
            Log.Error($"wheel: the pieces cannot be used ({problem}); the spin button is off");
        }
        else if (wheelSystem?.pieceData == null)
        {
            _piecesValid = false;
            Log.Error("wheel: no pieces; the spin button is off");
        }
        springStartButton?.onClick.AddListener(OnSpringStart);
        if (wheelSystem != null) wheelSystem.OnSpinEndEvent += OnSpinEnd;
        // Subscribe before EnsureInit: initialising ticks the countdown at once, and that first
        // tick may already announce the end or the first text.
        if (countdownTimer != null)
        {
            countdownTimer.OnCountdownCompleteEvent += OnCountdownComplete;
            countdownTimer.OnCountdownStringUpdateEvent += OnCountdownText;
            countdownTimer.EnsureInit();
        }
        // Read directly, because the countdown may have initialised in its own Start before this
        // subscription, and its first event would then have gone unheard.
        isFreeSpring = countdownTimer == null || countdownTimer.IsComplete();
        ButtonSetActive(true);
        _bar = NavSystemController.Instance;
        if (_bar != null) _bar.OnTabUpdateEvent += OnTabUpdate;
        // A countdown that ends during the initialisation above finds _bar still null and raises
        // the badge whatever tab is open; this later check settles it by the selected tab.
        Tweens.DelayedCall(0.3f, () => { if (IsAlive) AlertCheck(); }).SetTarget(this);
        // PayPending looks again after the delay, since a spin started in the meantime has already
        // paid this entry and put its own in its place.
        if (RewardMemory.Exists(PendingKey))
            Tweens.DelayedCall(0.6f, () => { if (IsAlive) PayPending(); }).SetTarget(this);
    }

    protected override void OnDestroy()
    {
        // Without Start there are no subscriptions to undo.
        if (!_started) return;
        if (_bar != null) _bar.OnTabUpdateEvent -= OnTabUpdate;
        if (wheelSystem != null) wheelSystem.OnSpinEndEvent -= OnSpinEnd;
        if (countdownTimer != null)
        {
            countdownTimer.OnCountdownCompleteEvent -= OnCountdownComplete;
            countdownTimer.OnCountdownStringUpdateEvent -= OnCountdownText;
        }
    }

    void OnCountdownComplete()
    {
        isFreeSpring = true;
        RefreshLabels();
        if (timerText != null) timerText.text = CountdownTimer.CompleteText;
        // The badge follows the end of the wait, unless the wheel is on screen.
        if (_bar == null || _bar.Selected != NavButtonType.Other) AlertManager.Show(AlertType.SpinWheel, true);
    }

    void OnCountdownText(string text)
    {
        // Ticks go on while the page is hidden but leave the label alone; Show writes the current
        // text when the page returns.
        if (isShow && timerText != null) timerText.text = text;
        // OnSpinEnd sets the flag after SetupTime has made its immediate tick, so the line is
        // logged on the following one: a 4 h wait reads 03h 59m 59s.
        if (_announceTick && countdownTimer is { } c && c.Remaining < c.Length)
        {
            _announceTick = false;
            Log.Info($"wheel: next free spin in {text}");
        }
    }

    /// <summary>
    /// Opening the wheel's tab clears the badge; moving to another tab brings it back if the free
    /// spin is still unused.
    /// </summary>
    void OnTabUpdate(NavButtonType type) =>
        AlertManager.Show(AlertType.SpinWheel, type != NavButtonType.Other && isFreeSpring);

    public void Show()
    {
        isShow = true;
        SetShown(true, ShowSeconds);
        // Set at once, or the label would show an old text until the next tick, up to a second
        // later.
        if (timerText != null && countdownTimer != null)
            timerText.text = countdownTimer.IsComplete() ? CountdownTimer.CompleteText : countdownTimer.timeDistanceString;
        // During a spin the value is left as it is, so reopening the page does not change the
        // labels halfway through.
        if (wheelSystem is not { IsSpinning: true }) isFreeSpring = countdownTimer == null || countdownTimer.IsComplete();
        RefreshLabels();
        Log.Tap($"wheel: screen shown, {(isFreeSpring ? "free spin" : "spin after an ad")}; {MiniGames.TapPoints.At("Spin", springStartButton?.transform)}");
    }

    public void Hide()
    {
        isShow = false;
        SetShown(false, HideSeconds);
    }

    void SetShown(bool on, float seconds)
    {
        if (canvasGroup == null) return;
        // Stops a fade still under way, so that a quick Show after Hide does not leave two fades
        // pulling the alpha in opposite directions.
        canvasGroup.DOKill();
        // Input switches at once and not with the fade: a page that is fading out no longer takes
        // presses.
        canvasGroup.interactable = on;
        canvasGroup.blocksRaycasts = on;
        canvasGroup.DOFade(on ? 1f : 0f, seconds);
    }

    /// <summary>The free label when the spin is free, the ad label otherwise.</summary>
    void RefreshLabels()
    {
        springStartFree?.gameObject.SetActive(isFreeSpring);
        springStartAds?.gameObject.SetActive(!isFreeSpring);
        timerCaption?.SetActive(!isFreeSpring);
    }

    void ButtonSetActive(bool on)
    {
        // Invalid pieces win over every caller, so the button stays off for good once Start has
        // rejected them.
        on &= _piecesValid;
        if (springStartButton != null) springStartButton.interactable = on;
        if (springStartFree != null) springStartFree.alpha = on ? 1f : 0.5f;
        if (springStartAds != null) springStartAds.alpha = on ? 1f : 0.5f;
        // Hidden together with the button during a spin. Build assigns no close button, hence the
        // null check.
        closeButton?.gameObject.SetActive(on);
        RefreshLabels();
    }

    /// <summary>The SpinWheel badge is on exactly when the countdown is complete.</summary>
    public void AlertCheck()
    {
        bool on = countdownTimer == null || countdownTimer.IsComplete();
        // The open wheel tab keeps the badge off even when a free spin is ready.
        if (_bar != null && _bar.Selected == NavButtonType.Other) on = false;
        AlertManager.Show(AlertType.SpinWheel, on);
    }

    /// <summary>The start button: counted and logged; free spins at once, others after a rewarded ad.</summary>
    public void OnSpringStart()
    {
        if (!_piecesValid || _adPending || wheelSystem is { IsSpinning: true }) return;
        // Logged before the increment, so the first press ever reports 0 and the second 1.
        AnalyticsManager.LogEvent("spring_wheel", SpringWheelCount.ToString(CultureInfo.InvariantCulture));
        SpringWheelCount += 1;
        bool free = countdownTimer == null || countdownTimer.IsComplete();
        if (free)
        {
            ForceSpringStart();
            return;
        }
        // Set before the ad call, so it also holds if the callback runs immediately; setting it
        // afterwards would then leave the button blocked.
        _adPending = true;
        AdsSystem.ShowRewardedAd(AdPlacementType.SpringWheel, shown =>
        {
            // Cleared whatever the outcome, so an ad that was not shown lets the player try again.
            _adPending = false;
            if (shown && IsAlive) ForceSpringStart();
        });
    }

    public void ForceSpringStart()
    {
        // Checked again here because time has passed since the press when an ad came first.
        if (wheelSystem == null || !_piecesValid || wheelSystem.IsSpinning) return;
        // A prize still kept from an unfinished spin is paid before a new one takes its place.
        if (RewardMemory.Exists(PendingKey)) PayPending();
        // Must come before the spin, and it stays off until OnSpinEnd has paid and restarted the
        // wait.
        ButtonSetActive(false);
        // The prize is known as soon as the wheel starts turning, which is what allows it to be
        // saved before the animation ends.
        var prize = wheelSystem.Spin(null);
        // Nothing has been saved and the countdown is untouched at this point, so a refused spin
        // costs the player nothing.
        if (prize == null)
        {
            ButtonSetActive(true);
            return;
        }
        RewardMemory.Save(PendingKey, new PendingWheelPrize { index = prize.index, currencyType = prize.currencyType, amount = prize.amount });
        // The wait starts with the spin: a spin cut short by quitting is not free again.
        countdownTimer?.SetupTime();
        isFreeSpring = false;
        RefreshLabels();
        if (timerText != null && countdownTimer != null) timerText.text = countdownTimer.timeDistanceString;
        Log.Info($"wheel: spin started for piece {prize.index} ({prize.amount} {prize.currencyType})");
        // The bar stays hidden for the whole spin; OnSpinEnd shows it again.
        NavSystemController.Instance?.Show(false);
        var source = SettingManager.Play(AudioType.SPRING_WHEEL, CosmeticRandom.Range(0.5f, 1f));
        if (source != null)
        {
            // The local v carries the tween's value: the volume falls from 1 to 0.2 over the
            // length of the spin, in step with the slowing wheel.
            float v = 1f;
            source.volume = v;
            Tweens.To(() => v, x => { v = x; source.volume = x; }, 0.2f, wheelSystem.spinDuration).SetTarget(this);
        }
    }

    void OnSpinEnd(WheelPieceInfo prize)
    {
        // Generate adds the views in piece order, so the prize's index also finds its view.
        var view = wheelSystem?.GetWheelPieceUI(prize.index);
        view?.Selected();
        Tweens.DelayedCall(PayDelay, () =>
        {
            // If the page is gone by now, the kept entry remains in the store and the next start
            // pays it.
            if (!IsAlive) return;
            Pay(prize.currencyType, prize.amount, view?.icon?.transform ?? wheelSystem?.wheelCircle);
            Tweens.DelayedCall(RestartDelay, () =>
            {
                if (!IsAlive) return;
                // Second restart of the wait: the one at the spin's start covers quitting, this
                // one gives the full length from now. With a 10 s spin the deadline moves about
                // 10.8 s later.
                countdownTimer?.SetupTime();
                isFreeSpring = false;
                if (timerText != null && countdownTimer != null) timerText.text = countdownTimer.timeDistanceString;
                ButtonSetActive(true);
                NavSystemController.Instance?.Show(true);
                _announceTick = true;
                Log.Info("wheel: ready for the next spin");
            }).SetTarget(this);
        }).SetTarget(this);
    }

    /// <summary>Pays a prize left from a spin that never ended (the game quit mid-spin).</summary>
    void PayPending()
    {
        // While the wheel turns, the entry belongs to the running spin; paying it here would pay
        // that prize early and again at the end.
        if (wheelSystem is { IsSpinning: true }) return;
        // The stored record is checked before it reaches the wallet: it must load, hold a positive
        // amount and name coins or gems.
        if (!RewardMemory.TryLoad<PendingWheelPrize>(PendingKey, out var pending) || pending == null
            || pending.amount <= 0 || pending.currencyType is not (CurrencyType.COIN or CurrencyType.GEMS))
        {
            Log.Warn("wheel: the kept prize of an unfinished spin is unreadable; dropped");
            RewardMemory.Delete(PendingKey);
            return;
        }
        Log.Info("wheel: paying the prize of a spin that did not finish");
        // An index that no longer fits the wheel gives no view, and the payment then starts from
        // the disc.
        Pay(pending.currencyType, pending.amount, wheelSystem?.GetWheelPieceUI(pending.index)?.icon?.transform ?? wheelSystem?.wheelCircle);
    }

    static void Pay(CurrencyType type, int amount, Transform? from)
    {
        var lobby = LobbyManager.Instance;
        // A live lobby is preferred because it also takes the place the currency comes from; the
        // player data is credited without one.
        if (lobby != null && lobby.IsAlive) lobby.AddCurrency(type, amount, from);
        else if (PlayerDataManager.Instance is { } data) data.AddCurrency(type, amount);
        else Log.Warn($"wheel: no wallet; {amount} {type} not credited");
        // Deleted after the credit: a stop between the two leaves the entry to be paid at the next
        // start, where the reverse order would lose the prize.
        RewardMemory.Delete(PendingKey);
        Log.Info($"wheel: paid {amount} {type}");
    }

    // ---------------------------------------------------------------- look

    public const float WheelSize = 800f;

    /// <summary>The wheel screen as the page of the SPIN tab under <paramref name="parent"/>, hidden.</summary>
    public static SpringWheelManager Build(GameObject parent, RewardsData data)
    {
        var root = Ui.CreateStretched("PageOther", parent);
        var go = root.gameObject;
        var group = go.AddComponent<CanvasGroup>();
        // Starts transparent and without input, matching what SetShown(false) produces, so nothing
        // flashes before the manager's Start.
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;

        var title = Ui.Label(go, "Title", "LUCKY SPIN", 76f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(600, 100), bold: true);
        title.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), new Vector2(0, -56), new Vector2(600, 100));
        var o = title.gameObject.AddComponent<Outline>();
        o.effectColor = UiColors.IndigoDeep;
        o.effectDistance = new Vector2(4, 4);

        // The wheel: rotating disc with its pieces, the rim and hub on top, the pointer at the top.
        var stage = Ui.Create("Wheel", go, new Vector2(WheelSize, WheelSize));
        stage.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(WheelSize, WheelSize));
        // With the banner ad along the bottom the controls rise its whole height and the wheel part of it.
        stage.gameObject.AddComponent<BannerClearance>().lift = 100f;
        var glow = Ui.Image(stage.gameObject, "Glow", "glow", new Vector2(WheelSize * 1.25f, WheelSize * 1.25f), UiColors.Gold.WithAlpha(0.3f), WheelSize);
        glow.raycastTarget = false;
        var disc = Ui.Create("Disc", stage.gameObject, new Vector2(WheelSize - 60, WheelSize - 60));
        var pieces = Ui.CreateStretched("Pieces", disc.gameObject);
        // The gold tint is passed only when the sprite cannot be loaded; the hub, pointer, ad icon
        // and coin below follow the same pattern.
        var rim = Ui.Image(stage.gameObject, "Rim", "wheel_rim", new Vector2(WheelSize, WheelSize), UiSprites.Load("wheel_rim") == null ? UiColors.Gold : null, WheelSize / 2);
        rim.raycastTarget = false;
        var hub = Ui.Image(stage.gameObject, "Hub", "wheel_hub", new Vector2(170, 170), UiSprites.Load("wheel_hub") == null ? UiColors.Gold : null, 85);
        hub.raycastTarget = false;
        var pointer = Ui.Image(stage.gameObject, "Pointer", "wheel_pointer", new Vector2(150, 190), UiSprites.Load("wheel_pointer") == null ? UiColors.Red : null, 30);
        pointer.raycastTarget = false;
        // Pivot at the pointer's pin, so a kick swings its tip.
        pointer.rectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 0.78f), new Vector2(0, 20), new Vector2(150, 190));

        // The fields must be filled before the wheel's Start, which generates the piece views from
        // pieceData, the prefab function and the parent.
        var wheel = stage.gameObject.AddComponent<SpringWheelSystem>();
        wheel.wheelCircle = disc;
        wheel.wheelPiecesParent = pieces;
        wheel.spinIndicator = pointer.rectTransform;
        wheel.spinIndicatorRotation = new Vector3(0, 0, data.pointerKick);
        wheel.spinDuration = data.spinDuration;
        wheel.pieceData = WheelPieceData.From(data.wheelPieces);
        // Half the disc's side: (800 - 60) / 2 = 370, so the slices fill the disc exactly.
        float radius = (WheelSize - 60) / 2f;
        wheel.wheelPiecePrefab = p => BuildPiece(p, radius);

        // The start button with its two labels, and the countdown under it.
        var controls = Ui.Create("Controls", go);
        controls.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(1000, 300));
        controls.gameObject.AddComponent<BannerClearance>();
        var start = ShellArt.PressButton(controls.gameObject, "SpinStart", "", new Vector2(540, 150), "button_green", 64f);
        start.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 222), new Vector2(540, 150));
        var freeLabel = Ui.Create("Free", start.gameObject);
        freeLabel.Stretch();
        var freeGroup = freeLabel.gameObject.AddComponent<CanvasGroup>();
        Caption(freeLabel.gameObject, "FREE SPIN", 0);
        var adLabel = Ui.Create("Ads", start.gameObject);
        adLabel.Stretch();
        var adGroup = adLabel.gameObject.AddComponent<CanvasGroup>();
        var ad = Ui.Image(adLabel.gameObject, "AdIcon", "booster_ad", new Vector2(96, 96), UiSprites.Load("booster_ad") == null ? UiColors.Orange : null, 48);
        ad.raycastTarget = false;
        ad.rectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-150, 4), new Vector2(96, 96));
        Caption(adLabel.gameObject, "SPIN", 50);
        // Start's RefreshLabels makes the real choice; until then only the free label shows.
        adLabel.gameObject.SetActive(false);

        var next = Ui.Label(controls.gameObject, "NextCaption", "NEXT FREE SPIN", 36f, Color.White.WithAlpha(0.8f), TextAnchor.MiddleCenter, new Vector2(800, 50), bold: true);
        next.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 112), new Vector2(800, 50));
        var timer = Ui.Label(controls.gameObject, "Timer", "", 50f, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(800, 66), bold: true);
        timer.rectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f), new Vector2(0, 58), new Vector2(800, 66));
        var to = timer.gameObject.AddComponent<Outline>();
        to.effectColor = UiColors.IndigoDeep;
        to.effectDistance = new Vector2(3, 3);

        var countdown = go.AddComponent<CountdownTimer>();
        countdown.targetTime = new Vector3(data.countdownHours, data.countdownMinutes, data.countdownSeconds);
        countdown.timerKey = data.timerKey;

        var manager = go.AddComponent<SpringWheelManager>();
        manager.canvasGroup = group;
        manager.wheelSystem = wheel;
        manager.countdownTimer = countdown;
        manager.springStartButton = start;
        manager.timerText = timer;
        manager.timerCaption = next.gameObject;
        manager.springStartFree = freeGroup;
        manager.springStartAds = adGroup;
        return manager;
    }

    static void Caption(GameObject parent, string text, float shift)
    {
        var l = Ui.Label(parent, "Text", text, 64f, Color.White, TextAnchor.MiddleCenter, bold: true);
        // Only one of two opposite insets grows, by twice the shift, so the centred text moves by
        // the shift itself: 50 gives 124 against 24, and half the difference is 50. That leaves
        // room for the ad icon.
        l.rectTransform!.Stretch(24 + shift * 2, 6, 24, 16);
        var sh = l.gameObject.AddComponent<Shadow>();
        sh.effectColor = new Color(0, 0, 0, 0.35f);
        sh.effectDistance = new Vector2(0, -3);
    }

    /// <summary>One piece: a slice of the disc from its centre, a divider on its edge, the prize icon and amount.</summary>
    static WheelPieceUI BuildPiece(GameObject parent, float radius)
    {
        var holder = Ui.CreateStretched("Piece", parent);
        var slice = Ui.Image(holder.gameObject, "Slice", "circle", new Vector2(radius * 2, radius * 2), Color.White, radius);
        slice.type = Image.Type.Filled;
        slice.fillMethod = FillMethod.Radial360;
        slice.fillOrigin = (int)Image.Origin360.Top;
        slice.fillClockwise = true;
        slice.preserveAspect = false;
        slice.raycastTarget = false;
        var shine = Ui.Image(holder.gameObject, "Lit", "circle", new Vector2(radius * 2, radius * 2), Color.White.WithAlpha(0.45f), radius);
        shine.type = Image.Type.Filled;
        shine.fillMethod = FillMethod.Radial360;
        shine.fillOrigin = (int)Image.Origin360.Top;
        shine.raycastTarget = false;
        shine.gameObject.SetActive(false);
        var divider = Ui.Image(holder.gameObject, "Divider", null, new Vector2(6, radius), Color.White.WithAlpha(0.9f), 3);
        divider.raycastTarget = false;
        // With its pivot at the bottom centre, the bar turns about the wheel's centre and reaches
        // out to the rim.
        divider.rectTransform!.pivot = new Vector2(0.5f, 0f);
        var icon = Ui.Image(holder.gameObject, "Icon", "coin", new Vector2(110, 110), UiSprites.Load("coin") == null ? UiColors.Gold : null, 55);
        icon.raycastTarget = false;
        // Icon and amount lie on the holder's upward axis, the middle of the centred slice: at
        // radius 370 they sit 185 and about 281 from the centre.
        icon.rectTransform!.anchoredPosition = new Vector2(0, radius * 0.5f);
        var amount = Ui.Label(holder.gameObject, "Amount", "", 54f, Color.White, TextAnchor.MiddleCenter, new Vector2(220, 70), bold: true);
        amount.rectTransform!.anchoredPosition = new Vector2(0, radius * 0.76f);
        var ol = amount.gameObject.AddComponent<Outline>();
        ol.effectColor = new Color(0.05f, 0.04f, 0.2f, 0.8f);
        ol.effectDistance = new Vector2(3, 3);

        var ui = holder.gameObject.AddComponent<WheelPieceUI>();
        ui.holder = holder;
        ui.background = slice;
        ui.icon = icon;
        ui.amountText = amount;
        // WheelPieceUI switches this object on for the winning piece and off at each set-up.
        ui.activeEffect = shine.gameObject;
        // The highlight and the divider follow the slice.
        var lit = shine;
        var edge = divider;
        // Runs at the start of each Setup with the slice's share of a turn. For 8 pieces s is
        // 0.125: the highlight covers 45 degrees and is turned back 22.5 to match the slice, and
        // the divider lands on the slice's starting edge. The next piece's divider closes the
        // other side.
        ui.OnSetup = s =>
        {
            lit.fillAmount = s;
            lit.transform.localEulerAngles = new Vector3(0, 0, s * 180f);
            edge.transform.localEulerAngles = new Vector3(0, 0, s * 180f);
        };
        return ui;
    }
}
