using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;

namespace Rudu.Game;

/// <summary>The four gameplay options; one shared record, changed in place, so the match sees every change at once.</summary>
[Serializable]
public sealed class GameplaySettingData
{
    /// <summary>A shake of the device rolls the die.</summary>
    public bool shakeToRoll;
    /// <summary>The die shows its number without the rolling animation.</summary>
    public bool instantRoll;
    /// <summary>Movable pawns are hinted.</summary>
    public bool hintActive;
    /// <summary>Pawn speed factor: step times are multiplied by it (smaller is faster).</summary>
    public float moveSpeed = 1f;
}

/// <summary>
/// Owns the gameplay options: shows them on three switches and a speed slider, keeps them in the preferences
/// store and announces every change through <see cref="OnValueChanged"/>.
/// The slider shows 2 - <c>moveSpeed</c> (towards its maximum is faster). <c>moveSpeed</c> is kept within
/// [<see cref="MinMoveSpeed"/>, <see cref="MaxMoveSpeed"/>] when read from the store and when set, so a step never
/// takes zero or negative time whatever the stored value or the slider's range.
/// </summary>
public sealed class GameplaySettingHelper : Component
{
    public const string KeyPrefix = "gameplay_settingData_";
    public const string ShakeToRollKey = KeyPrefix + "shakeToRoll";
    public const string InstantRollKey = KeyPrefix + "instantRoll";
    public const string HintActiveKey = KeyPrefix + "hintActive";
    public const string MoveSpeedKey = KeyPrefix + "moveSpeed";

    public const float MinMoveSpeed = 0.5f;
    public const float MaxMoveSpeed = 1.5f;
    public const float DefaultMoveSpeed = 1f;

    public static GameplaySettingHelper? Instance;

    public ToggleButton? shakeToRollToggleButton;
    public ToggleButton? instantRollToggleButton;
    public ToggleButton? hintActiveToggleButton;
    public Slider? speedSlider;
    public readonly GameplaySettingData gameplaySettingData = new();

    /// <summary>Raised with the shared record after every change.</summary>
    public event Action<GameplaySettingData>? OnValueChanged;

    protected override bool WantsUpdate => false;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (shakeToRollToggleButton != null) shakeToRollToggleButton.OnValueChanged += OnShakeToRoll;
        if (instantRollToggleButton != null) instantRollToggleButton.OnValueChanged += OnInstantRoll;
        if (hintActiveToggleButton != null) hintActiveToggleButton.OnValueChanged += OnHintActive;
        speedSlider?.onValueChanged.AddListener(OnSpeedSlider);
        LoadData();
        GameplaySettingMenuUpdate(gameplaySettingData);
    }

    protected override void OnDestroy()
    {
        if (shakeToRollToggleButton != null) shakeToRollToggleButton.OnValueChanged -= OnShakeToRoll;
        if (instantRollToggleButton != null) instantRollToggleButton.OnValueChanged -= OnInstantRoll;
        if (hintActiveToggleButton != null) hintActiveToggleButton.OnValueChanged -= OnHintActive;
        speedSlider?.onValueChanged.RemoveListener(OnSpeedSlider);
        if (Instance == this) Instance = null;
    }

    /// <summary>A safe pawn speed: within the bounds; anything not a number gives the default.</summary>
    public static float ClampMoveSpeed(float speed) =>
        float.IsFinite(speed) ? Math.Clamp(speed, MinMoveSpeed, MaxMoveSpeed) : DefaultMoveSpeed;

    /// <summary>Reads the four options from the store (absent: off, and speed 1).</summary>
    public void LoadData()
    {
        var d = gameplaySettingData;
        d.shakeToRoll = Preferences.GetInt(ShakeToRollKey, 0) == 1;
        d.instantRoll = Preferences.GetInt(InstantRollKey, 0) == 1;
        d.hintActive = Preferences.GetInt(HintActiveKey, 0) == 1;
        float stored = Preferences.GetFloat(MoveSpeedKey, DefaultMoveSpeed);
        d.moveSpeed = ClampMoveSpeed(stored);
        if (d.moveSpeed != stored) Log.Warn($"stored pawn speed {stored} is out of range; using {d.moveSpeed}");
    }

    public void SaveData()
    {
        var d = gameplaySettingData;
        Preferences.SetInt(ShakeToRollKey, d.shakeToRoll ? 1 : 0);
        Preferences.SetInt(InstantRollKey, d.instantRoll ? 1 : 0);
        Preferences.SetInt(HintActiveKey, d.hintActive ? 1 : 0);
        Preferences.SetFloat(MoveSpeedKey, d.moveSpeed);
    }

    /// <summary>Puts the record on the controls: shake-to-roll, hints, instant roll (each refresh raises its switch's event), then the slider.</summary>
    public void GameplaySettingMenuUpdate(GameplaySettingData data)
    {
        // The switches' handlers write into the shared record; read the values first so a refresh cannot overwrite the next one.
        bool shake = data.shakeToRoll, hint = data.hintActive, instant = data.instantRoll;
        float speed = ClampMoveSpeed(data.moveSpeed);
        Refresh(shakeToRollToggleButton, shake);
        Refresh(hintActiveToggleButton, hint);
        Refresh(instantRollToggleButton, instant);
        if (speedSlider != null) speedSlider.value = 2f - speed;
    }

    static void Refresh(ToggleButton? t, bool value)
    {
        if (t == null) return;
        t.IsOn = value;
        t.SetToggle();
    }

    /// <summary>Sets the pawn speed (clamped), announces and stores it.</summary>
    public void SetMoveSpeed(float speed)
    {
        gameplaySettingData.moveSpeed = ClampMoveSpeed(speed);
        OnValueChanged?.Invoke(gameplaySettingData);
        SaveData();
    }

    void OnShakeToRoll(SettingType _, bool value) => OnSwitch(ref gameplaySettingData.shakeToRoll, value, "shake_to_roll");
    void OnInstantRoll(SettingType _, bool value) => OnSwitch(ref gameplaySettingData.instantRoll, value, "instant_roll");
    void OnHintActive(SettingType _, bool value) => OnSwitch(ref gameplaySettingData.hintActive, value, "hint_active");

    void OnSwitch(ref bool field, bool value, string buttonName)
    {
        field = value;
        OnValueChanged?.Invoke(gameplaySettingData);
        AnalyticsManager.ButtonLogEvent(buttonName);
        SaveData();
    }

    void OnSpeedSlider(float v) => SetMoveSpeed(2f - v);
}
