/*
 * Covers the gameplay options and the shake detector. The first class wires a
 * GameplaySettingHelper to switches and a slider on a test canvas, then checks that its data, the
 * stored preferences and the change event agree, also after a restart on the same data folder. The
 * second class puts a settable accelerometer behind ShakeDetector, so a test chooses the reading
 * for each frame and counts the events raised. Both run one frame after building, before the first
 * check.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Storage;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class GameplaySettingHelperTests : ShellUiTestBase
{
    readonly List<GameplaySettingData> _changes = new();

    /// <summary>
    /// Controls and handler are attached before the frame runs, so values reported at start reach
    /// _changes. A preference that a test wants loaded must be written before this call.
    /// </summary>
    GameplaySettingHelper Build()
    {
        var canvas = Canvas();
        var h = canvas.AddComponent<GameplaySettingHelper>();
        h.shakeToRollToggleButton = Switch(canvas, "Shake", 400);
        h.instantRollToggleButton = Switch(canvas, "Instant", 200);
        h.hintActiveToggleButton = Switch(canvas, "Hints", 0);
        // The 0.5 is only a starting position: the helper moves the slider to 2 minus the loaded
        // speed, which is 1 on a first run.
        h.speedSlider = Ui.Slider(canvas, "Speed", new Vector2(500, 40), GameplaySettingHelper.MinMoveSpeed, GameplaySettingHelper.MaxMoveSpeed, 0.5f);
        h.OnValueChanged += d => _changes.Add(d);
        Frames(1);
        return h;
    }

    static ToggleButton Switch(GameObject canvas, string name, float y)
    {
        var t = ToggleButton.Build(canvas, name, SettingType.NONE, true);
        ((RectTransform)t.transform).anchoredPosition = new Vector2(0, y);
        return t;
    }

    (int, int, int, float) Stored() => (
        Preferences.GetInt(GameplaySettingHelper.ShakeToRollKey, -1), Preferences.GetInt(GameplaySettingHelper.InstantRollKey, -1),
        Preferences.GetInt(GameplaySettingHelper.HintActiveKey, -1), Preferences.GetFloat(GameplaySettingHelper.MoveSpeedKey, -1f));

    [Fact]
    public void First_run_shows_every_switch_off_and_the_slider_at_1_and_stores_0_0_0_and_1()
    {
        var h = Build();
        Assert.False(h.shakeToRollToggleButton!.IsOn || h.instantRollToggleButton!.IsOn || h.hintActiveToggleButton!.IsOn);
        Assert.Equal(1f, h.speedSlider!.value);
        Assert.Equal((0, 0, 0, 1f), Stored());
        Assert.NotEmpty(_changes);
        // The event passes the helper's own data object, so the list holds references to live data
        // and not snapshots of each change.
        Assert.All(_changes, d => Assert.Same(h.gameplaySettingData, d));
    }

    [Fact]
    public void Shake_to_roll_switched_on_is_on_again_after_a_restart_and_reported_at_start()
    {
        var h = Build();
        Host.Click("Shake");
        Assert.True(h.gameplaySettingData.shakeToRoll);
        Assert.Equal(1, Stored().Item1);

        Restart();
        // Cleared so that index 0 is the first report of the new helper, which must already carry
        // the stored switch.
        _changes.Clear();
        var again = Build();
        Assert.True(again.shakeToRollToggleButton!.IsOn);
        Assert.True(_changes[0].shakeToRoll);
        Assert.False(again.gameplaySettingData.instantRoll || again.gameplaySettingData.hintActive);
    }

    [Fact]
    public void The_slider_shows_2_minus_the_speed_and_moving_it_up_makes_pawns_faster()
    {
        var h = Build();
        // Drops the reports made at start, so Assert.Single counts the slider move alone.
        _changes.Clear();
        // 2 - 1.4 = 0.6: a higher slider gives a smaller moveSpeed, and the smaller value means
        // faster pawns.
        h.speedSlider!.value = 1.4f;
        Assert.Equal(0.6f, h.gameplaySettingData.moveSpeed, 4);
        Assert.Single(_changes);
        Assert.Equal(0.6f, Stored().Item4, 4);
    }

    /// <summary>
    /// Finite values are clamped to the nearest limit, while NaN and infinity fall back to 1. 0.7
    /// is within the range and passes unchanged. The same rows go through both the stored
    /// preference and SetMoveSpeed, since either could bring in a bad value.
    /// </summary>
    [Theory]
    [InlineData(0f, GameplaySettingHelper.MinMoveSpeed)]
    [InlineData(-3f, GameplaySettingHelper.MinMoveSpeed)]
    [InlineData(9f, GameplaySettingHelper.MaxMoveSpeed)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(0.7f, 0.7f)]
    public void The_pawn_speed_is_kept_in_a_safe_range_when_loaded_and_when_set(float stored, float expected)
    {
        Preferences.SetFloat(GameplaySettingHelper.MoveSpeedKey, stored);
        var h = Build();
        Assert.Equal(expected, h.gameplaySettingData.moveSpeed, 4);
        Assert.Equal(2f - expected, h.speedSlider!.value, 4);

        h.SetMoveSpeed(stored);
        Assert.Equal(expected, h.gameplaySettingData.moveSpeed, 4);
        Assert.True(h.gameplaySettingData.moveSpeed > 0f);
    }
}

public sealed class ShakeDetectorTests : ShellUiTestBase
{
    sealed class Accelerometer : IAccelerationSource
    {
        public Vector3 Acceleration { get; set; } = DesktopAccelerationSource.AtRest;
    }

    readonly Accelerometer _device = new();
    readonly ShakeDetector _detector;
    int _shakes;

    /// <summary>
    /// The source is replaced before Build, and the frame afterwards lets the detector run its
    /// start step, which squares the threshold.
    /// </summary>
    public ShakeDetectorTests()
    {
        ShakeDetector.Source = _device;
        _detector = ShakeDetector.Build();
        ShakeDetector.OnDeviceShakeEvent += () => _shakes++;
        Frames(1);
    }

    /// <summary>
    /// The threshold reads 4 once squared, so the limit is a change of length 2. The rows sit on
    /// either side of it: -3.1 raises the event and -3.0 does not.
    /// </summary>
    [Theory]
    [InlineData(-3.1f, 1)]
    [InlineData(-3.0f, 0)]
    public void A_sample_after_rest_counts_as_a_shake_only_past_the_threshold(float z, int shakes)
    {
        ShakeDetector.SetActive(true);
        // A second at rest settles the low-pass filter, so the next sample is measured against the
        // rest reading.
        Seconds(1f);
        Assert.Equal(0, _shakes);
        _device.Acceleration = new Vector3(0, 0, z);
        Frames(1);
        Assert.Equal(shakes, _shakes);
        Assert.Equal(4f, _detector.shakeDetectionThreshold, 4); // squared at start
    }

    [Fact]
    public void A_long_shake_raises_the_event_in_every_frame_it_lasts_and_switching_off_stops_it_at_once()
    {
        ShakeDetector.SetActive(true);
        _device.Acceleration = new Vector3(4, 0, -1);
        Frames(5);
        Assert.Equal(5, _shakes);
        ShakeDetector.SetActive(false);
        // The reading stays at (4, 0, -1) while the detector is off. A filter that kept running
        // would drift towards it during the 30 frames; because it stands still, the first frame
        // after switching on counts as a shake again, giving 6.
        var filtered = _detector.lowPassValue;
        Frames(30);
        Assert.Equal(5, _shakes);
        Assert.Equal(filtered, _detector.lowPassValue); // the filter stands still while off
        ShakeDetector.SetActive(true);
        Frames(1);
        Assert.Equal(6, _shakes);
    }

    [Fact]
    public void The_desktop_reports_a_device_at_rest_and_F6_injects_one_shake()
    {
        // Replaced after the detector was built, so the detector must pick up the new source and
        // not hold on to the earlier one.
        ShakeDetector.Source = new DesktopAccelerationSource();
        ShakeDetector.SetActive(true);
        Seconds(1f);
        Assert.Equal(0, _shakes);
        Host.PressKey(DesktopAccelerationSource.ShakeKey);
        Assert.Equal(1, _shakes);
        Frames(10);
        Assert.Equal(1, _shakes);
    }
}
