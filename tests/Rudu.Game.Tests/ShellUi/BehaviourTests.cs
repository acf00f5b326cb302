/*
 * Checks the moving parts of the shell screens: button press, toggle switch, group and list
 * layouts, rotation, pulse and scroll visibility. Each test builds its objects on a canvas from
 * ShellUiTestBase, advances a set number of frames or seconds, and compares positions, scales and
 * alphas with values worked out by hand. Timing matters throughout, since tweens and coroutines
 * only move while frames run, and many checks fall on purpose just before or after a step.
 * Tweens.Manager is shared by all objects, so a playing count of 0 means that nothing is left
 * running.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class ButtonEffectTests : ShellUiTestBase
{
    /// <summary>
    /// Centre lies on the button and Away well above or below it, outside its 160 units of height.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960), Away = new(540, 1700);
    readonly Button _button;
    readonly ButtonEffect _effect;
    int _clicks;

    public ButtonEffectTests()
    {
        SettingManager.Build();
        _button = Ui.Button(Canvas(), "Play", "PLAY", new Vector2(400, 160), () => _clicks++);
        _effect = _button.gameObject.AddComponent<ButtonEffect>();
        _effect.isSound = true;
        Frames(1);
    }

    float Scale => _button.transform.localScale.X;

    [Fact]
    public void A_press_shrinks_the_button_with_an_overshoot_and_a_release_springs_it_back_with_the_click()
    {
        PointerDown(Centre);
        Seconds(0.05f);
        // Halfway through a 0.1 s tween from 1 to 0.9. OutBack is already past its end there,
        // about 1.088, so the scale is near 0.891, smaller than the 0.9 it settles on.
        Assert.Equal(1f + (0.9f - 1f) * Eased(Ease.OutBack, 0.5f), Scale, 3);
        Seconds(0.05f);
        Assert.Equal(0.9f, Scale, 4);

        PointerUp(Centre);
        // Sound and click are both checked before another frame runs, so they belong to the
        // release itself and not to the end of the spring back.
        Assert.Equal(1, Played("button_click"));
        Assert.Equal(1, _clicks);
        Seconds(0.1f);
        Assert.Equal(1f, Scale, 4);
    }

    [Fact]
    public void A_pointer_that_leaves_a_pressed_button_restores_it_without_a_click_sound()
    {
        PointerDown(Centre);
        Seconds(0.1f);
        // Leaving while held already restores the scale; the later release outside must then add
        // neither a sound nor a click.
        PointerMove(Away, held: true);
        Seconds(0.1f);
        Assert.Equal(1f, Scale, 4);
        PointerUp(Away);
        Seconds(0.1f);
        Assert.Equal(0, Played("button_click"));
        Assert.Equal(0, _clicks);
        Assert.Equal(1f, Scale, 4);
    }

    [Fact]
    public void Hovering_past_does_not_stop_the_buttons_other_tweens()
    {
        // This endless tween works on the same transform as the press effect. An effect that
        // cleared the transform's tweens on every pointer exit, pressed or not, would end it.
        var pulse = _button.transform.DOScale(1.2f, 1f).SetLoops(-1, LoopType.Yoyo);
        PointerMove(Centre, held: false);
        PointerMove(Away, held: false);
        Assert.True(pulse.IsActive());
    }
}

public sealed class ToggleButtonTests : ShellUiTestBase
{
    readonly ToggleButton _toggle;
    readonly List<(SettingType, bool)> _events = new();

    public ToggleButtonTests()
    {
        SettingManager.Build();
        _toggle = ToggleButton.Build(Canvas(), "Sound", SettingType.SOUND, isOn: true);
        // Subscribed after Build, so the list holds what the tests cause and not what building the
        // switch may raise.
        _toggle.OnValueChanged += (t, v) => _events.Add((t, v));
        Frames(1);
    }

    /// <summary>
    /// Each half of the switch has its own knob. Both are read because they must move together
    /// while one half fades into the other.
    /// </summary>
    float OnKnobX => _toggle.onToggleBackground!.toggleTransform!.localPosition.X;
    float OffKnobX => _toggle.offToggleBackground!.toggleTransform!.localPosition.X;
    float OnAlpha => _toggle.onToggleBackground!.canvasGroup!.alpha;

    [Fact]
    public void Init_with_the_same_value_raises_the_event_again()
    {
        // Init doesn't filter out an unchanged value: two calls give two events, so a handler must
        // cope with repeats.
        _toggle.Init(true);
        _toggle.Init(true);
        Assert.Equal(new[] { (SettingType.SOUND, true), (SettingType.SOUND, true) }, _events);
    }

    [Fact]
    public void A_click_flips_the_switch_slides_both_knobs_and_fades_the_halves_over_0_3_s()
    {
        Assert.Equal((60f, 60f, 1f), (OnKnobX, OffKnobX, OnAlpha));
        Host.Click("Sound");
        Assert.False(_toggle.IsOn);
        Assert.Equal(new[] { (SettingType.SOUND, false) }, _events);
        Assert.Equal(1, Played("button_click"));

        // the knobs move from +60 to -60, from the frame after the click
        Seconds(0.15f);
        // The knob covers 120 units, so its place is 60 minus 120 times the eased progress; an
        // eased value of 0.75, for example, would put it at -30. The fade uses the same progress.
        float mid = 60f - 120f * DefaultEased(0.5f);
        Assert.Equal(mid, OnKnobX, 2);
        Assert.Equal(mid, OffKnobX, 2);
        Assert.Equal(1f - DefaultEased(0.5f), OnAlpha, 3);
        Seconds(0.15f);
        Assert.Equal((-60f, -60f), (OnKnobX, OffKnobX));
        Assert.Equal(0f, OnAlpha, 4);
        Assert.Equal(1f, _toggle.offToggleBackground!.canvasGroup!.alpha, 4);
    }
}

public sealed class GroupLayoutTests : ShellUiTestBase
{
    /// <summary>
    /// Builds a group with a spacing of 100. No frame runs in here, so the settings and children
    /// are all in place before the first one; an inactiveAt of -1 leaves every child active.
    /// </summary>
    GroupLayout Make(LayoutType type, int children, int inactiveAt = -1, bool update = false)
    {
        var go = Ui.Create("Group", Canvas(), new Vector2(600, 600)).gameObject;
        var g = go.AddComponent<GroupLayout>();
        g.Spacing = 100;
        g.LayoutType = type;
        g.m_IsUpdate = update;
        for (int i = 0; i < children; i++)
        {
            var c = Ui.Create("Child" + i, go, new Vector2(80, 80)).gameObject;
            if (i == inactiveAt) c.SetActive(false);
        }
        return g;
    }

    static float Along(Transform t, LayoutType type) => type == LayoutType.VERTICAL ? t.localPosition.Y : t.localPosition.X;

    [Theory]
    [InlineData(LayoutType.VERTICAL)]
    [InlineData(LayoutType.HORIZONTAL)]
    public void Three_children_100_apart_land_at_100_0_and_minus_100_arriving_0_1_s_apart(LayoutType type)
    {
        var g = Make(type, 3);
        var kids = g.gameObject.Children.Select(c => c.transform).ToArray();
        // Zero means not landed yet, which works because frames are counted from 1. A child counts
        // as landed in the first frame without a tween, so its tween must exist from the first
        // frame on, even while it waits its turn.
        var landed = new float[3];
        for (int frame = 1; frame <= 60; frame++)
        {
            Frames(1);
            for (int i = 0; i < 3; i++)
                if (landed[i] == 0 && !Tweens.IsTweening(kids[i])) landed[i] = frame / 60f;
        }
        Assert.Equal(new[] { 0.3f, 0.4f, 0.5f }, landed.Select(t => MathF.Round(t, 2)));
        // The slots are centred on zero: the first is at (count - 1) * spacing / 2 and each next
        // one is a spacing lower. Three children give 100, 0 and -100, on either axis.
        Assert.Equal(new[] { 100f, 0f, -100f }, kids.Select(k => MathF.Round(Along(k, type), 3)));
    }

    [Fact]
    public void An_inactive_child_takes_no_slot_and_a_single_child_is_centred()
    {
        var g = Make(LayoutType.VERTICAL, 3, inactiveAt: 1);
        var single = Make(LayoutType.VERTICAL, 1);
        Seconds(1f);
        // Only the two active children are in childList, so they share the space as a pair, at 50
        // and -50.
        Assert.Equal(new[] { 50f, -50f }, g.childList.Select(t => MathF.Round(t.localPosition.Y, 3)));
        Assert.Equal(0f, single.childList[0].localPosition.Y, 3);
    }

    [Fact]
    public void Watching_the_children_lets_them_settle_and_lays_out_again_when_one_is_switched_on()
    {
        var g = Make(LayoutType.VERTICAL, 4, inactiveAt: 3, update: true);
        var hidden = g.gameObject.Children[3];
        Seconds(1f);
        Assert.Equal(new[] { 100f, 0f, -100f }, g.childList.Select(t => MathF.Round(t.localPosition.Y, 3)));
        Assert.Equal(0, Tweens.Manager.TotalPlaying); // settled: nothing restarts every frame

        // With m_IsUpdate set, the group notices the change by itself. Four active children now
        // start at 3 * 100 / 2 = 150, so the three settled ones have to move too.
        hidden.SetActive(true);
        Seconds(1f);
        Assert.Equal(new[] { 150f, 50f, -50f, -150f }, g.childList.Select(t => MathF.Round(t.localPosition.Y, 3)));
        Assert.Equal(0, Tweens.Manager.TotalPlaying);
    }
}

public sealed class MotionBehaviourTests : ShellUiTestBase
{
    [Fact]
    public void A_staggered_list_waits_on_real_time_then_slides_its_active_entries_in_and_out()
    {
        var go = Ui.Create("List", Canvas(), new Vector2(600, 600)).gameObject;
        var list = go.AddComponent<VerticalLayoutUI>();
        list.Spacing = 100;
        for (int i = 0; i < 4; i++)
        {
            var e = Ui.Create("Entry" + i, go, new Vector2(500, 80)).gameObject;
            list.childList.Add(e.AddComponent<CanvasGroup>());
            // The inactive entry stays in childList, so the list itself has to skip it when it
            // hands out slots.
            if (i == 2) e.SetActive(false);
        }
        Frames(1);
        Host.Runtime.Clock.TimeScale = 0.5f; // the wait is real time; the moves are game time

        // The entries turn transparent within the call, before the wait, so they don't flash at
        // their old places.
        list.UpdatePosition(true, 0.2f, 0.1f);
        Assert.All(list.childList.Where(g => g.gameObject.activeSelf), g => Assert.Equal(0f, g.alpha));
        // 0.15 s is short of the 0.2 s wait, so no move may have begun. If the wait followed game
        // time, it would last 0.4 s here and the next check would fail.
        Seconds(0.15f);
        Assert.False(Tweens.IsTweening(list.childList[0]));
        Seconds(0.1f); // 0.25 s of real time, only 0.125 s of game time
        Assert.True(Tweens.IsTweening(list.childList[0]));
        Seconds(3f);
        var shown = list.childList.Where(g => g.gameObject.activeSelf).ToArray();
        Assert.Equal(new[] { 100f, 0f, -100f }, shown.Select(g => MathF.Round(g.transform.localPosition.Y, 3)));
        Assert.All(shown, g => Assert.Equal(1f, g.alpha));

        list.UpdatePosition(false, 0f, 0f);
        Seconds(3f);
        // On the way out all entries gather at -100, the lowest of the three slots, and fade to 0.
        Assert.All(shown, g => Assert.Equal((-100f, 0f), (MathF.Round(g.transform.localPosition.Y, 3), g.alpha)));
    }

    [Fact]
    public void Stopping_a_rotation_that_already_ended_kills_only_the_targets_remaining_tweens()
    {
        var go = Ui.Create("Spinner", Canvas(), new Vector2(100, 100)).gameObject;
        var r = go.AddComponent<RotationLoop>();
        r.loopCount = 1;
        r.rotationOnCreate = true;
        // One turn is over by now, but currentTween still refers to the finished tween, so
        // StopRotation has to deal with one that is no longer active.
        Seconds(1.2f);
        Assert.False(r.currentTween!.IsActive());
        var other = Ui.Create("Other", Canvas(), new Vector2(10, 10)).transform.DOScale(2f, 5f);
        // A scale tween on the spinner's own transform, unrelated to the rotation: stopping must
        // end this one too, but leave the tween on the other object alone.
        var own = go.transform.DOScale(2f, 5f);
        r.StopRotation();
        Assert.False(own.IsActive());
        Assert.True(other.IsActive());
    }

    [Fact]
    public void An_endless_rotation_keeps_turning_from_where_each_turn_ended()
    {
        var go = Ui.Create("Spinner", Canvas(), new Vector2(100, 100)).gameObject;
        var r = go.AddComponent<RotationLoop>();
        r.rotationOnCreate = true;
        Seconds(2.25f);
        float z = go.transform.localEulerAngles.Z;
        // The angle may be negative or beyond a full turn, so it is brought into 0 to 360 first:
        // -270 becomes 90.
        Assert.Equal(90f, ((z % 360f) + 360f) % 360f, 0); // two whole turns and a quarter
        r.StopRotation();
        Seconds(0.5f);
        Assert.Equal(z, go.transform.localEulerAngles.Z);
    }

    [Fact]
    public void A_yoyo_pulse_starts_after_its_delay_and_dies_with_its_object()
    {
        var go = Ui.Create("Pulse", Canvas(), new Vector2(100, 100)).gameObject;
        var y = go.AddComponent<YoyoScale>();
        y.delayTime = 0.5f;
        // The delay has only just run out, so the scale is still 1. One second later the pulse is
        // at its peak of 1.2.
        Seconds(0.5f);
        Assert.Equal(1f, go.transform.localScale.X, 3);
        Seconds(1f);
        Assert.Equal(1.2f, go.transform.localScale.X, 3);
        // The pulse never ends by itself, so the playing count reaches 0 only if destroying the
        // object also removes its tween.
        GameObject.Destroy(go);
        Frames(2);
        Assert.Equal(0, Tweens.Manager.TotalPlaying);
    }

    [Fact]
    public void Items_scrolled_far_out_of_the_viewport_turn_invisible()
    {
        var list = Ui.ScrollView(Canvas(), "List", new Vector2(600, 400), vertical: true, stackContent: true, spacing: 0f);
        var items = new List<CanvasGroup>();
        for (int i = 0; i < 10; i++)
        {
            var row = Ui.Create("Row" + i, list.content!.gameObject, new Vector2(600, 100)).gameObject;
            row.AddComponent<ScrollRectItemVisibility>();
            // Reuses a CanvasGroup that the visibility component may have added already, so that
            // the alpha being read is the one it sets.
            items.Add(row.GetComponent<CanvasGroup>() ?? row.AddComponent<CanvasGroup>());
        }
        Frames(3);
        // the viewport shows rows 0-3; an item stays visible while its centre is within 300 px (half the
        // viewport plus its height) of the viewport's centre, so row 4 (250 below) still shows and row 5 (350) not
        Assert.Equal(new[] { 1f, 1f, 1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f }, items.Select(g => g.alpha));
        // The content is 1000 high and the viewport 400, so the end is an offset of 600 with the
        // viewport's centre at 800. Row 5, centred at 550, is 250 away and shows; row 4, at 450,
        // is 350 away and doesn't.
        list.verticalNormalizedPosition = 0f; // to the end: rows 6-9 show
        Frames(3);
        Assert.Equal(new[] { 0f, 0f, 0f, 0f, 0f, 1f, 1f, 1f, 1f, 1f }, items.Select(g => g.alpha));
    }

    [Fact]
    public void Refresh_lays_out_a_filled_list_at_once_and_skips_inactive_parts()
    {
        var root = Ui.Create("Rows", Canvas(), new Vector2(600, 100));
        var v = root.gameObject.AddComponent<VerticalLayoutGroup>();
        // The group must not resize the rows, so each keeps its own height of 120 and the expected
        // total is simple.
        v.childControlHeight = v.childControlWidth = false;
        v.childForceExpandHeight = v.childForceExpandWidth = false;
        var fit = root.gameObject.AddComponent<ContentSizeFitter>();
        fit.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (int i = 0; i < 4; i++) Ui.Create("Row" + i, root.gameObject, new Vector2(600, 120));
        // No frame runs before the checks, so the height of 4 * 120 = 480, up from 100, has to
        // come from this call.
        root.Refresh();
        Assert.Equal(480f, root.rect.height, 3);
        // The tops are read in canvas coordinates, where y grows downwards here: each row starts
        // 120 below the one before it, without gap or overlap.
        var tops = root.gameObject.Children.Select(c => ((RectTransform)c.transform).GetCanvasRect().y).ToArray();
        Assert.Equal(new[] { 120f, 120f, 120f }, tops.Zip(tops.Skip(1), (a, b) => MathF.Round(b - a, 2)));
        ExtensionsClass.RefreshRectTransform(null); // nothing to do, no failure
    }
}
