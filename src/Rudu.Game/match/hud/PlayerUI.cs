using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>What a seat panel's edit mode does (the board HUD sets it).</summary>
public enum PlayerModifyType { NONE = 0, ADD = 1, REMOVE = 2 }

/// <summary>
/// The seat panel of one screen position: picture and frame, name, team badge, the die with its pointing hand, the
/// ring-shaped turn timer and the computer-play sign. The turn loop sets up each roll (<see cref="SetupDiceNumber"/>),
/// starts it (<see cref="DiceRolling"/>) and is called back once with the number when the die has settled.
/// </summary>
public class PlayerUI : Component, ISeatPanel, IPointerDownHandler
{
    public const float GrowSeconds = 0.3f;

    public PlayerPosition m_PlayerPosition;
    public bool m_ActiveHackDice;
    public bool m_AutoPlay;
    public Label? playerGroupText;
    public Image? playerGroupImage;
    public CanvasGroup? m_CanvasGroup;
    public RectTransform? m_Holder;
    public RectTransform? m_DiceTransform;
    public Image? m_ProfileImage;
    public Image? frameImage;
    public Image? turnTimer;
    public GameObject? botModeIcon;
    public Label? nameText;
    public Label? placeText;
    public Image? plate;
    public Dice? dice;
    public bool isPositionMove = true;
    public float holderScale = 1f;
    public bool m_IsFlip;
    public PlayerModifyType modifyType;
    public Color activeColor = Color.White;
    public Color deactivateColor = new(0.6f, 0.6f, 0.6f, 1f);

    public bool inputActive;
    public int diceNumber;
    public int diceDuration;
    public Action<int>? onDiceRollingEndAction;
    public bool isFlip;
    public bool isPlayerActive;
    /// <summary>1 while the seat may roll, 0.5 while it waits, 0.8 after its roll.</summary>
    public float canvasAlpha = 1f;
    public bool handActive;
    public bool isDiceRollingComplete;

    public event Action<PlayerPosition>? OnProfileViewEvent;
    public event Action<PlayerUI>? OnPlayerModifyEvent;
    public event Action<PlayerUI>? OnStartRolling;

    float _timerLeft, _timerTotal;
    Action? _timerAction;
    float _scaleFrom = 1f, _scaleTo = 1f, _scaleT = 1f, _scaleDur = 0.3f;
    bool _scaleOvershoot;
    Action? _afterScale;

    public PlayerPosition playerPosition => m_PlayerPosition;
    /// <summary>Whether the turn timer ring is running.</summary>
    public bool TimerRunning => _timerAction != null;
    public float TimerFill => turnTimer?.fillAmount ?? 0f;
    /// <summary>Where a tap hits the die, in canvas pixels.</summary>
    public Vector2 TapPoint => (m_DiceTransform ?? m_Holder)?.GetCanvasCenter() ?? Vector2.Zero;
    public bool BotVisible => botModeIcon != null && botModeIcon.activeSelf;

    protected override bool WantsUpdate => true;

    protected override void Start()
    {
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.alpha = 1f;
        }
        gameObject.name = "PlayerUI ( " + m_PlayerPosition + ")";
        if (turnTimer != null) turnTimer.fillAmount = 0f;
    }

    // ---------------------------------------------------------------- ISeatPanel

    public void SetActive(bool active)
    {
        isPlayerActive = active;
        if (m_Holder != null) m_Holder.gameObject.SetActive(active);
    }

    public void SetPlayer(PlayerData playerData)
    {
        SetProfile(playerData.profilePicture);
        SetFrame(playerData.frameIcon);
        SetPlayerGroup(playerData.playerGroup);
        if (nameText != null) nameText.text = playerData.PlayerName;
        if (plate != null) plate.color = MatchColors.Of(playerData.pawnColor);
        SetPlace(0);
        BotActive(false);
        dice?.Setup(playerData.idleSprite, playerData.baseMap);
    }

    public void SetFlip(bool facingFarSide)
    {
        isFlip = facingFarSide;
        if (m_Holder == null) return;
        bool top = m_PlayerPosition is PlayerPosition.TOP_LEFT or PlayerPosition.TOP_RIGHT
            || (isPositionMove && m_PlayerPosition == PlayerPosition.TOP_CENTER);
        if (!top) return;
        // The far side reads the panel the right way up.
        m_Holder.localEulerAngles = new Vector3(0, 0, facingFarSide ? 180f : 0f);
    }

    public void ShowFlip() => SetFlip(m_IsFlip);

    public void SetInputActive(bool active)
    {
        inputActive = active;
        if (active)
        {
            dice?.Idle();
            canvasAlpha = 1f;
            ScaleDie(0.8f, 1.2f, GrowSeconds, true, null);
            dice?.DiceShow(true);
            if (m_ActiveHackDice) dice?.HackActive(true);
        }
        else
        {
            canvasAlpha = 0.5f;
            ScaleDie(m_DiceTransform?.localScale.X ?? 1f, 0.8f, GrowSeconds, false, null);
            dice?.DiceShow(false);
            dice?.HackActive(false);
        }
        if (m_CanvasGroup != null) m_CanvasGroup.alpha = MathF.Max(0.75f, canvasAlpha);
    }

    public void HandActive(bool active) => HandInputActive(active);

    // ---------------------------------------------------------------- a roll

    public void HandInputActive(bool active)
    {
        handActive = active;
        dice?.HandSetActive(active);
    }

    /// <summary>Prepares the next roll of <paramref name="number"/> (the turn loop's; the panel never picks one): out of 1..6 it is clamped, with a log line.</summary>
    public void SetupDiceNumber(int duration, int number, Action<PlayerUI>? onStartRolling, Action<int>? onDiceRollingEnd)
    {
        diceDuration = duration;
        isDiceRollingComplete = false;
        OnStartRolling = null;
        if (onStartRolling != null) OnStartRolling += onStartRolling;
        onDiceRollingEndAction = onDiceRollingEnd;
        ResetWaitingTimer();
        if (number is < 1 or > 6) Log.Warn($"die: asked to show {number}; showing {Math.Clamp(number, 1, 6)}");
        diceNumber = Math.Clamp(number, 1, 6);
    }

    public void SetDiceDuration(int duration) => diceDuration = duration;

    public void OnPointerDown(PointerEventData eventData) => OnStartRolling?.Invoke(this);

    /// <summary>Rolls the prepared number.</summary>
    public void DiceRolling()
    {
        ResetWaitingTimer();
        MatchSounds.Play(AudioType.ROLLING_DICE, CosmeticRandom.Range(0.6f, 1.2f));
        if (dice == null)
        {
            OnDiceRollingComplete();
            return;
        }
        dice.Rolling(diceNumber, diceDuration, OnDiceRollingComplete);
    }

    void OnDiceRollingComplete()
    {
        if (isDiceRollingComplete) return;
        isDiceRollingComplete = true;
        canvasAlpha = 0.8f;
        ScaleDie(m_DiceTransform?.localScale.X ?? 1f, 1f, GrowSeconds, false, () =>
        {
            var end = onDiceRollingEndAction;
            onDiceRollingEndAction = null;
            end?.Invoke(diceNumber);
        });
    }

    void ScaleDie(float from, float to, float seconds, bool overshoot, Action? then)
    {
        _scaleFrom = from;
        _scaleTo = to;
        _scaleDur = seconds;
        _scaleT = 0f;
        _scaleOvershoot = overshoot;
        // A new scale replaces an old one; its follow-up still runs (a roll's end is never lost).
        var pending = _afterScale;
        _afterScale = then;
        pending?.Invoke();
        if (m_DiceTransform != null) m_DiceTransform.localScale = new Vector3(from, from, 1f);
    }

    // ---------------------------------------------------------------- turn timer

    /// <summary>Fills the ring and empties it over <paramref name="duration"/>, then runs <paramref name="action"/>; a restart cancels the old time-out.</summary>
    public void StartWaitingTimer(float duration, Action? action)
    {
        ResetWaitingTimer();
        _timerTotal = MathF.Max(0.001f, duration);
        _timerLeft = _timerTotal;
        _timerAction = action ?? (() => { });
        if (turnTimer != null)
        {
            turnTimer.gameObject.SetActive(true);
            turnTimer.fillAmount = 1f;
        }
    }

    public void ResetWaitingTimer()
    {
        _timerAction = null;
        _timerLeft = 0f;
        if (turnTimer != null) turnTimer.fillAmount = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_timerAction != null)
        {
            _timerLeft -= dt;
            if (turnTimer != null) turnTimer.fillAmount = MathF.Max(0f, _timerLeft / _timerTotal);
            if (_timerLeft <= 0f)
            {
                var a = _timerAction;
                _timerAction = null;
                a();
            }
        }
        if (_scaleT < 1f)
        {
            _scaleT = MathF.Min(1f, _scaleT + dt / _scaleDur);
            float k = _scaleOvershoot ? OutBack(_scaleT) : _scaleT;
            float s = _scaleFrom + (_scaleTo - _scaleFrom) * k;
            if (m_DiceTransform != null) m_DiceTransform.localScale = new Vector3(s, s, 1f);
            if (_scaleT >= 1f)
            {
                var then = _afterScale;
                _afterScale = null;
                then?.Invoke();
            }
        }
    }

    static float OutBack(float t)
    {
        const float o = 1.70158f;
        float u = t - 1f;
        return 1f + (o + 1f) * u * u * u + o * u * u;
    }

    // ---------------------------------------------------------------- looks

    public void SetProfile(Sprite? sprite)
    {
        if (m_ProfileImage != null && sprite != null) m_ProfileImage.sprite = sprite;
    }

    public void SetFrame(Sprite? sprite)
    {
        if (frameImage != null && sprite != null) frameImage.sprite = sprite;
    }

    public void SetPlayerGroup(PlayerGroup group)
    {
        if (playerGroupImage == null) return;
        playerGroupImage.gameObject.SetActive(group != PlayerGroup.NONE);
        if (playerGroupText != null)
            playerGroupText.text = group switch
            {
                PlayerGroup.TEAM_A => "A",
                PlayerGroup.TEAM_B => "B",
                PlayerGroup.TEAM_C => "C",
                PlayerGroup.TEAM_D => "D",
                _ => "",
            };
    }

    public void SetGroupColor(Color color)
    {
        if (playerGroupImage != null) playerGroupImage.color = color;
    }

    /// <summary>Shows the finishing place ("1st", ...) on the panel; 0 or less hides it.</summary>
    public void SetPlace(int place)
    {
        if (placeText == null) return;
        placeText.gameObject.SetActive(place > 0);
        placeText.text = place > 0 ? StringUtility.GetText(place) : "";
    }

    public void SetName(string name)
    {
        if (nameText != null) nameText.text = name;
    }

    public void BotActive(bool active)
    {
        if (botModeIcon != null) botModeIcon.SetActive(active);
    }

    public void ProfileAndFrameActive(bool active) { }

    public void RaiseProfileView() => OnProfileViewEvent?.Invoke(m_PlayerPosition);
    public void RaiseModify() => OnPlayerModifyEvent?.Invoke(this);

    Action<PlayerUI>? _modifyAction;

    /// <summary>The board HUD's edit mode: the panel's body shows only for a seat in use while the mode is off.</summary>
    public void SetActiveModifyMode(bool isActive, Action<PlayerUI>? onPlayerModifyAction)
    {
        if (_modifyAction != null) OnPlayerModifyEvent -= _modifyAction;
        _modifyAction = onPlayerModifyAction;
        if (_modifyAction != null) OnPlayerModifyEvent += _modifyAction;
        if (m_Holder != null) m_Holder.gameObject.SetActive(isPlayerActive && !isActive);
    }
}
