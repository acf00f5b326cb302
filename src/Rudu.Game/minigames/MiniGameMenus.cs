/*
 * Runs the mini-game screens: the lobby hub, the bar over a running game and the level-end panel.
 * GameMenu supplies the fade and the input switch that the hub and the end panel share, while the
 * bar fades a CanvasGroup of its own. The end panel is given an action, waits out a delay, reveals
 * itself, and after a win lets the reward bar decide whether Next appears or the action runs
 * without a press. Delayed callbacks check isShow, so a menu closed in the meantime stays closed.
 * Buttons are wired in Start, so the fields must be filled in before it.
 */
using System.Globalization;
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.MiniGames.UI
{
    /// <summary>The small base of the hub and the end panel: a view that fades in and out and a panel that rises into place.</summary>
    public class GameMenu : Component
    {
        public Image? backgroundImage;
        public RectTransform? panel;
        public CanvasGroup? canvasGroup;
        public bool isShow;

        protected override bool WantsUpdate => false;

        /// <summary>
        /// Input opens at once, before the fade has finished. The result is null when there is
        /// nothing to animate (no group, or no positive duration), so callers have to allow for
        /// that; isShow is set either way.
        /// </summary>
        public virtual Tween? Show(float duration)
        {
            isShow = true;
            if (canvasGroup == null) return null;
            canvasGroup.interactable = true;
            canvasGroup.blocksRaycasts = true;
            // Stops a fade still running from Hide, which would otherwise pull alpha the other
            // way.
            canvasGroup.DOKill();
            // The negated test sends NaN down the immediate path together with zero and negative
            // durations.
            if (!(duration > 0f))
            {
                canvasGroup.alpha = 1f;
                return null;
            }
            return canvasGroup.DOFade(1f, duration);
        }

        /// <summary>
        /// Input is cut at once while the picture may still be fading. The GameObject stays active,
        /// so its components go on running.
        /// </summary>
        public virtual Tween? Hide(float duration)
        {
            isShow = false;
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

        /// <summary>The panel starts below its place (pivot y -2) and rises to it with an overshoot.</summary>
        public Tween? PanelMove(float duration)
        {
            if (panel == null) return null;
            panel.DOKill();
            // Only the pivot moves; the anchored position is untouched. From -2 to 0.5 is 2.5
            // panel heights, so a panel 1180 high travels 2950 units.
            panel.pivot = new Vector2(panel.pivot.X, -2f);
            return panel.DOPivotY(0.5f, duration).SetEase(Ease.OutBack);
        }

        public void SetBackground(Sprite? sprite, Color color)
        {
            if (backgroundImage == null) return;
            backgroundImage.sprite = sprite;
            backgroundImage.color = color;
        }
    }
}

namespace Rudu.Game.MiniGames
{
    /// <summary>One game's button on the hub: icon and name; disabled with a short label until the game exists.</summary>
    public sealed class MiniGameButton : Component
    {
        public const string ComingSoon = "Coming soon";

        public Label? gameNameText;
        public Button? button;
        public Image? iconImage;
        /// <summary>The short label under the name of a game that cannot be opened yet.</summary>
        public Label? statusText;
        public MiniGameInfo? gameInfo;

        protected override bool WantsUpdate => false;

        public void Setup(MiniGameInfo info, Action<MiniGameInfo>? onButtonClick)
        {
            gameInfo = info;
            if (button != null)
            {
                // Clearing first lets Setup run again without one press opening a game twice.
                button.onClick.RemoveAllListeners();
                button.onClick.AddListener(() =>
                {
                    // The field is read at press time, so a card that was set up again reports the
                    // game it holds now.
                    if (onButtonClick != null && gameInfo != null) onButtonClick(gameInfo);
                });
                button.interactable = info.IsAvailable;
            }
            if (iconImage != null)
            {
                iconImage.sprite = info.icon;
                iconImage.color = info.IsAvailable ? Color.White : new Color(1f, 1f, 1f, 0.45f);
            }
            if (gameNameText != null) gameNameText.text = info.gameName;
            if (statusText != null)
            {
                statusText.text = ComingSoon;
                // The label sits on a pill of its own when the card has one.
                var holder = statusText.gameObject.Parent is { name: "StatusPill" } pill ? pill : statusText.gameObject;
                // With a "StatusPill" parent the pill is switched, so background and text come and
                // go together.
                holder.SetActive(!info.IsAvailable);
                statusText.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>The lobby's game hub: a button per game, in the controller's order, and a back button.</summary>
    public sealed class MiniGameHubMenu : UI.GameMenu
    {
        public Button? backButton;
        public List<MiniGameButton> gameButtons = new();
        /// <summary>
        /// Raised on a back press, before the controller hides its menus.
        /// </summary>
        public event Action? OnBackButtonEvent;

        /// <summary>
        /// Starts closed: isShow is false and input is off from here on, whatever state the group
        /// was built in.
        /// </summary>
        protected override void Awake() => Hide(0.2f);

        public override Tween? Show(float duration)
        {
            var t = base.Show(duration);
            // Waits for the fade before reporting positions; a negative duration counts as 0. The
            // hub may have been closed by then, hence the check inside.
            Tweens.DelayedCall(MathF.Max(0f, duration), () =>
            {
                if (!IsAlive || !isShow) return;
                // Start switches off cards that have no game, so they drop out of the report here.
                var parts = gameButtons.Where(b => b != null && b.gameObject.activeInHierarchy)
                    .Select(b => TapPoints.At(b.gameInfo?.gameName ?? b.name, b.transform) + (b.button is { interactable: false } ? " (disabled)" : ""))
                    .Append(TapPoints.At("back", backButton?.transform));
                Log.Tap("hub: open; " + string.Join("; ", parts));
            }).SetTarget(this);
            return t;
        }

        protected override void Start()
        {
            var c = MiniGameController.Instance;
            // Without a live controller nothing is wired: the back button gets no handler and the
            // cards stay as built.
            if (c == null || !c.IsAlive) return;
            backButton?.onClick.AddListener(() =>
            {
                OnBackButtonEvent?.Invoke();
                MiniGameController.Instance?.HideAllMenu();
            });
            // Card and game are paired by index. With four cards and three games the fourth card
            // is hidden; a fifth game would get no card.
            for (int i = 0; i < gameButtons.Count; i++)
            {
                var slot = gameButtons[i];
                if (slot == null) continue;
                if (i < c.gameInfos.Count)
                {
                    slot.Setup(c.gameInfos[i], info => MiniGameController.Instance?.OpenGame(info));
                    slot.gameObject.SetActive(true);
                }
                else slot.gameObject.SetActive(false);
            }
            c.HideAllMenu();
        }
    }

    /// <summary>The in-game bar: the level number, the currency counters, and back and reload buttons.</summary>
    public sealed class MiniGameplayMenu : Component
    {
        public const string LevelPrefix = "Level : ";

        public CanvasGroup? canvasGroup;
        public Button? backButton;
        public Button? reloadButton;
        public Label? levelText;
        public CurrencyHolder? currencyHolder;

        protected override bool WantsUpdate => false;

        /// <summary>"Level : " and the number with at least two digits (1 reads 01, 123 reads 123).</summary>
        public static string LevelLabel(int level) => LevelPrefix + level.ToString("00", CultureInfo.InvariantCulture);

        /// <summary>True while the bar is shown and takes input.</summary>
        public bool IsShown => canvasGroup != null && canvasGroup.interactable;

        /// <summary>
        /// Starts again from alpha 0 even if the bar is already visible, and takes input from the
        /// first frame of the fade.
        /// </summary>
        public void Setup(int level)
        {
            if (levelText != null) levelText.text = LevelLabel(level);
            if (canvasGroup != null)
            {
                canvasGroup.DOKill();
                canvasGroup.alpha = 0f;
                canvasGroup.DOFade(1f, 0.3f);
                canvasGroup.interactable = true;
                canvasGroup.blocksRaycasts = true;
            }
            currencyHolder?.OnCurrencyUpdate(CurrencyType.NONE, 0, 0, false);
            Log.Tap($"mini-game: bar shows {levelText?.text}; {TapPoints.At("back", backButton?.transform)}; {TapPoints.At("reload", reloadButton?.transform)}");
        }

        /// <summary>
        /// IsShown turns false at once, though the picture needs another 0.2 s to fade, so
        /// BarBackKey stops reacting to Escape straight away.
        /// </summary>
        public void Hide()
        {
            if (canvasGroup == null) return;
            canvasGroup.DOKill();
            canvasGroup.DOFade(0f, 0.2f);
            canvasGroup.interactable = false;
            canvasGroup.blocksRaycasts = false;
        }
    }

    /// <summary>
    /// The level-end panel: completed (a happy face, confetti, the reward bar and Next) or failed (a sad face and
    /// Retry). The pending action runs once, on a press or when a collected gift starts the next level by itself.
    /// </summary>
    public sealed class MiniGameEndMenu : UI.GameMenu
    {
        public float showDelay = 0.5f;
        public GameObject? levelCompleteHolder;
        public GameObject? levelFailHolder;
        public Confetti? confettiParticle;
        public Button? nextButton;
        public Button? retryButton;
        public EmojiHolder? completeEmojiHolder;
        public EmojiHolder? failEmojiHolder;
        public MiniGameRewardProgress? rewardProgress;
        /// <summary>The pending Next or Retry; returns false when it could not go on (Next while offline), so it stays pending.</summary>
        public Func<bool>? buttonEvent;

        static readonly EmojiType[] FailMoods = { EmojiType.CRY, EmojiType.SAD, EmojiType.ANGRY };

        /// <summary>
        /// Set when the pending action returned false; cleared by Show, by Hide and when the
        /// connection returns.
        /// </summary>
        bool _waitingForConnection;
        /// <summary>
        /// Remembers the outcome so that OnConnection knows which button to bring back.
        /// </summary>
        bool _isComplete;

        /// <summary>True once the delayed reveal has run (until the panel hides).</summary>
        public bool IsRevealed { get; private set; }

        protected override void Start()
        {
            nextButton?.onClick.RemoveAllListeners();
            nextButton?.onClick.AddListener(() => OnButtonPress(true));
            retryButton?.onClick.RemoveAllListeners();
            retryButton?.onClick.AddListener(() => OnButtonPress(false));
            // The event is static and would keep calling a destroyed panel, so OnDestroy has to
            // undo this.
            NetworkConnection.OnConnectionEvent += OnConnection;
        }

        protected override void OnDestroy() => NetworkConnection.OnConnectionEvent -= OnConnection;

        /// <summary>
        /// A plain action counts as having gone on, so this overload leads to no waiting for a
        /// connection.
        /// </summary>
        public void Show(bool isComplete, Action action, float delay) => Show(isComplete, () => { action(); return true; }, delay);

        public void Show(bool isComplete, Func<bool>? action, float delay)
        {
            // While the panel is open, or waiting to be revealed, a second call is ignored and its
            // action is dropped.
            if (isShow) return;
            buttonEvent = action;
            // Set before the delay, not at the reveal, so the guard above and BarBackKey already
            // treat the panel as open.
            isShow = true;
            _isComplete = isComplete;
            _waitingForConnection = false;
            rewardProgress?.Load();
            // The target lets Hide cancel a reveal that is still waiting.
            Tweens.DelayedCall(delay, () => { if (IsAlive && isShow) Reveal(isComplete); }).SetTarget(this);
        }

        public override Tween? Hide(float duration)
        {
            if (confettiParticle != null) confettiParticle.gameObject.SetActive(false);
            IsRevealed = false;
            _waitingForConnection = false;
            // Cancels the delayed calls aimed at this panel before the base class starts its own
            // fade. buttonEvent is left alone; the next Show replaces it.
            Tweens.Kill(this);
            return base.Hide(duration);
        }

        public void Init() => Hide(0f);
        public void LevelComplete(Action action) => Show(true, action, showDelay);
        public void LevelFail(Action action) => Show(false, action, showDelay);

        /// <summary>
        /// For a win below the goal the steps add up like this: the slider has popped in at 0.9 s,
        /// the bar has filled at 1.5 s, and Next is at full size at 2.0 s after the reveal.
        /// </summary>
        void Reveal(bool isComplete)
        {
            IsRevealed = true;
            Log.Info($"mini-game: end panel revealed ({(isComplete ? "complete" : "fail")})");
            levelCompleteHolder?.SetActive(isComplete);
            levelFailHolder?.SetActive(!isComplete);
            // Opens input for the whole panel; the buttons keep their own interactable flag, which
            // holds them back until their turn.
            base.Show(0.3f);
            PanelMove(0.2f)?.SetDelay(0.3f);
            if (isComplete)
            {
                // Load can already have started Next's entrance, through a progressAction kept
                // from an earlier level, so the button is put back to hidden here.
                PrepareButton(nextButton);
                var slider = rewardProgress?.progressSlider;
                if (slider != null) slider.transform.localScale = Vector3.Zero;
                ShowEmoji(completeEmojiHolder, new[] { EmojiType.HAPPY });
                if (confettiParticle != null)
                {
                    confettiParticle.gameObject.SetActive(true);
                    confettiParticle.Play();
                }
                // Progress starts only once the slider is visible, so the player sees the step
                // happen. Without a slider it is called directly, because its answer is what
                // brings Next.
                if (slider != null)
                    slider.transform.DOScale(1f, 0.2f).SetDelay(0.7f).SetEase(Ease.OutBack)
                        .OnComplete(() => rewardProgress?.Progress(0.3f, OnProgress));
                else rewardProgress?.Progress(0.3f, OnProgress);
            }
            else
            {
                PrepareButton(retryButton);
                ShowEmoji(failEmojiHolder, FailMoods);
                if (retryButton != null)
                {
                    retryButton.interactable = true;
                    retryButton.transform.DOScale(1f, 0.2f).SetDelay(0.7f).SetEase(Ease.OutBack)
                        .OnComplete(() => Log.Tap("mini-game: " + TapPoints.At("RETRY", retryButton.transform) + " ready"));
                }
            }
        }

        static void PrepareButton(Button? b)
        {
            if (b == null) return;
            // An entrance tween left running would scale the button up again after the reset
            // below.
            b.transform.DOKill();
            b.transform.localScale = Vector3.Zero;
            b.interactable = false;
        }

        static void ShowEmoji(EmojiHolder? holder, EmojiType[] moods)
        {
            if (holder == null) return;
            holder.AllDeactivate();
            holder.transform.DOKill();
            holder.transform.localScale = Vector3.One;
            var e = holder.EmojiShow(moods);
            if (e != null) e.transform.localScale = Vector3.Zero;
            e?.transform.DOScale(5f, 0.3f).SetDelay(0.2f).SetEase(Ease.OutBack);
        }

        /// <summary>The reward bar's answer: false shows Next; true (a gift was collected) goes on by itself.</summary>
        void OnProgress(bool collected)
        {
            if (!collected)
            {
                ShowNext(0.3f);
                return;
            }
            // No press is needed after a gift. If the action cannot go on, Next is still at scale
            // zero and OnConnection brings it in.
            RunPending(true);
        }

        void ShowNext(float delay)
        {
            if (nextButton == null) return;
            nextButton.interactable = true;
            nextButton.transform.DOKill();
            nextButton.transform.DOScale(1f, 0.2f).SetDelay(delay).SetEase(Ease.OutBack)
                .OnComplete(() => Log.Tap("mini-game: " + TapPoints.At("NEXT", nextButton.transform) + " ready"));
        }

        void OnButtonPress(bool isNext)
        {
            // Both buttons go off before the action runs, so a quick second press does nothing.
            if (nextButton != null) nextButton.interactable = false;
            if (retryButton != null) retryButton.interactable = false;
            RunPending(isNext);
            // Saves under the game key that Load read, and also when the action had to be kept for
            // later.
            if (isNext) rewardProgress?.SaveData();
        }

        void RunPending(bool isNext)
        {
            var action = buttonEvent;
            // Cleared before the call, so a press or answer arriving while the action runs finds
            // nothing to run again.
            buttonEvent = null;
            if (action == null) return;
            if (action()) return;
            // It could not go on (no connection): keep it, and bring its button back once the connection does.
            buttonEvent = action;
            _waitingForConnection = true;
            // Retry needs no such line: it gets here only through OnButtonPress, which has already
            // switched it off.
            if (isNext && nextButton != null) nextButton.interactable = false;
        }

        /// <summary>
        /// Does not run the kept action itself; it only gives the button back, and the player
        /// presses again.
        /// </summary>
        void OnConnection(bool connected)
        {
            if (!connected || !_waitingForConnection || !isShow) return;
            _waitingForConnection = false;
            // Next may never have been shown (after a gift), so it goes through its entrance.
            // Retry was pressed to get here and only needs its input back.
            if (_isComplete) ShowNext(0f);
            else if (retryButton != null) retryButton.interactable = true;
        }

        /// <summary>True while a Next or Retry that found no connection waits for one.</summary>
        public bool IsWaitingForConnection => _waitingForConnection;
    }
}
