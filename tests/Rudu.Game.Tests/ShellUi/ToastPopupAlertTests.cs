/*
 * Checks the timing and state of three pieces of shell UI: the toast, the popup and the alert
 * badges. The constructor of a test class builds its widget and runs one frame before the test
 * body starts. The tests then call Show or SetActive, step time with Seconds, and compare pivot,
 * alpha or scale with what the easing curve gives at that moment. Elapsed time adds up through a
 * test, so changing one step moves the checks after it.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class ToastMessageTests : ShellUiTestBase
{
    readonly ToastMessage _toast;

    public ToastMessageTests()
    {
        _toast = ToastMessage.Build();
        Frames(1);
    }

    /// <summary>
    /// The slide is read from the holder's vertical pivot, which moves between hidePivot, the lower
    /// value, and showPivot.
    /// </summary>
    float Pivot => _toast.holder!.pivot.Y;
    float Alpha => _toast.canvasGroup!.alpha;

    [Fact]
    public void A_toast_fades_in_slides_in_after_0_1_s_stays_and_slides_out()
    {
        ToastMessage.Show("Input Enable!\nWaiting Next Turn", ToastMessage.Success, 1f);
        Assert.Equal("Input Enable!\nWaiting Next Turn", _toast.messageText!.text);
        Assert.Equal(new Color(0, 1, 0, 1), _toast.messageText.color);
        Assert.Equal(_toast.hidePivot, Pivot);

        // Alpha is at the halfway point of its curve after 0.1 s, so the fade-in takes 0.2 s and
        // overlaps the start of the slide.
        Seconds(0.1f);
        Assert.Equal(DefaultEased(0.5f), Alpha, 3);
        Assert.Equal(_toast.hidePivot, Pivot, 4); // the slide waits 0.1 s
        // At 0.25 s the slide is 0.15 s old and halfway, so it takes 0.3 s and is complete at 0.4
        // s.
        Seconds(0.15f);
        Assert.Equal(_toast.hidePivot + (_toast.showPivot - _toast.hidePivot) * DefaultEased(0.5f), Pivot, 3);
        Seconds(0.15f);
        Assert.Equal(_toast.showPivot, Pivot, 4);
        Assert.Equal(1f, Alpha, 4);
        Assert.True(Host.HasText("Input Enable!\nWaiting Next Turn"));

        // The 1 s stay counts from the end of the slide-in, so the way out runs from 1.4 s to 1.5
        // s. The next three checks fall before, inside and after that window.
        Seconds(0.95f); // 1.35 s: still up
        Assert.Equal(_toast.showPivot, Pivot, 4);
        Seconds(0.1f);  // 1.45 s: on its way out
        Assert.InRange(Pivot, _toast.hidePivot + 0.01f, _toast.showPivot - 0.01f);
        Seconds(0.1f);  // 1.55 s: gone
        Assert.Equal(_toast.hidePivot, Pivot, 4);
        Assert.Equal(0f, Alpha, 4);
    }

    [Fact]
    public void A_second_toast_replaces_the_first_at_once_and_the_first_never_slides_out()
    {
        ToastMessage.Show("Not Enough Coins", ToastMessage.Warning, 1f);
        Seconds(0.5f);
        Assert.Equal(_toast.showPivot, Pivot, 4);

        ToastMessage.Show("Sorry !  Ad failed to load !", ToastMessage.Refusal, 2f);
        Assert.Equal("Sorry !  Ad failed to load !", _toast.messageText!.text);
        Assert.Equal(ToastMessage.Refusal, _toast.messageText.color);
        Assert.Equal(_toast.hidePivot, Pivot); // cut off, the new one starts from the top

        // Had the first toast's sequence survived, it would have pulled the pivot and alpha down
        // by now; full values show that the second call stopped it.
        Seconds(1.2f); // 1.7 s: the first would have been gone at 1.5 s
        Assert.Equal(_toast.showPivot, Pivot, 4);
        Assert.Equal(1f, Alpha, 4);
        Seconds(1.35f); // 3.05 s: after the second's own slide-out (0.5 + 0.4 + 2 + 0.1)
        Assert.Equal(0f, Alpha, 4);
    }

    [Fact]
    public void The_toast_takes_no_input_and_sits_above_the_dialogs()
    {
        Assert.False(_toast.canvasGroup!.blocksRaycasts);
        Assert.True(_toast.GetComponent<Canvas>()!.sortingOrder > UiLayers.Dialogs);
    }
}

public sealed class PopupMenuTests : ShellUiTestBase
{
    readonly PopupMenu _popup;

    public PopupMenuTests()
    {
        var canvas = Canvas();
        _popup = PopupMenu.Build<PopupMenu>(canvas, "Popup", "Settings", new Vector2(800, 900), out _);
        Frames(1);
    }

    CanvasGroup Group => _popup.canvasGroup!;

    [Fact]
    public void Show_scales_the_panel_in_fades_the_backdrop_and_takes_input_only_when_its_fade_ends()
    {
        int done = 0;
        _popup.SetActive(true, () => done++);
        Assert.Equal(0f, _popup.popupPanel!.transform.localScale.X);
        // The two animations differ in length: 0.05 s is half of the 0.1 s fade but a quarter of
        // the 0.2 s scale, hence the arguments 0.5 and 0.25.
        Seconds(0.05f);
        Assert.Equal(DefaultEased(0.5f), Group.alpha, 3);
        Assert.Equal(Eased(Ease.OutBack, 0.25f), _popup.popupPanel.transform.localScale.X, 3);
        Assert.False(Group.blocksRaycasts);
        Assert.Equal(0, done);
        Seconds(0.05f);
        Assert.True(Group.blocksRaycasts);
        Assert.Equal(1, done);
        // The callback came at 0.1 s, when the fade ended, while the panel was still growing. Code
        // run from it can't count on the panel being at full size.
        Seconds(0.1f);
        Assert.Equal(1f, _popup.popupPanel.transform.localScale.X, 4);
        Assert.Equal(0.8f, _popup.backgroundImage!.color.a, 4);
        Assert.Equal(1, done);
    }

    [Fact]
    public void SetActive_false_fades_out_gives_up_input_keeps_the_object_active_then_calls_back()
    {
        _popup.SetActive(true, null);
        Seconds(0.3f);
        int done = 0;
        // Starts as true so the check below fails if the callback runs before the popup has given
        // up its input.
        bool blockedAtCallback = true;
        _popup.SetActive(false, () => { done++; blockedAtCallback = Group.blocksRaycasts; });
        Seconds(0.05f);
        Assert.True(Group.blocksRaycasts);
        Assert.Equal(0, done);
        Seconds(0.05f);
        Assert.Equal((1, false, 0f), (done, blockedAtCallback, Group.alpha));
        Assert.True(_popup.gameObject.activeSelf);
        Assert.Equal(1f, _popup.popupPanel!.transform.localScale.X); // the panel is not animated on hide
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void With_the_game_paused_only_a_popup_on_real_time_opens(bool ignoreTimeScale, int completions)
    {
        _popup.ignoreTimeScale = ignoreTimeScale;
        // A scale of zero freezes tweens on game time, while Seconds still advances real time; a
        // popup with ignoreTimeScale therefore completes its fade and the other never calls back.
        Host.Runtime.Clock.TimeScale = 0f;
        int done = 0;
        _popup.Show(() => done++);
        Seconds(0.5f);
        Assert.Equal(completions, done);
    }

    [Fact]
    public void A_popup_without_an_opacity_group_never_calls_back()
    {
        // Completion is reported by the fade on the group, so with no group neither showing nor
        // hiding reports anything. Callers must not wait on the callback in that case.
        _popup.canvasGroup = null;
        int done = 0;
        _popup.SetActive(true, () => done++);
        _popup.SetActive(false, () => done++);
        Seconds(0.5f);
        Assert.Equal(0, done);
    }

    [Fact]
    public void The_close_button_hides_the_popup()
    {
        _popup.SetActive(true, null);
        Seconds(0.3f);
        Host.Click("Popup/Panel/Close");
        Seconds(0.2f);
        Assert.Equal(0f, Group.alpha);
        Assert.False(Group.blocksRaycasts);
    }
}

public sealed class AlertTests : ShellUiTestBase
{
    readonly AlertHolder _shop, _spin;

    public AlertTests()
    {
        AlertManager.Build();
        var canvas = Canvas();
        _shop = AlertHolder.Build(Ui.Create("ShopTab", canvas, new Vector2(150, 150)).gameObject, AlertType.Shop, "1");
        _spin = AlertHolder.Build(Ui.Create("SpinTab", canvas, new Vector2(150, 150)).gameObject, AlertType.SpinWheel);
        Frames(1);
    }

    float Scale(AlertHolder h) => h.holder!.transform.localScale.X;

    [Fact]
    public void A_badge_pulses_once_per_second_and_a_repeated_show_does_not_restart_it()
    {
        AlertManager.Show(AlertType.Shop, true);
        Assert.True(_shop.isShow && _shop.holder!.activeSelf);
        Assert.False(_spin.isShow);
        Seconds(0.5f);
        // The pulse grows from 1 to 1.2 over one second, so at half time the scale is 1 plus 0.2
        // times the eased half.
        float half = 1f + 0.2f * DefaultEased(0.5f);
        Assert.Equal(half, Scale(_shop), 3);

        AlertManager.Show(AlertType.Shop, true);
        Assert.Equal(half, Scale(_shop), 3); // not put back to 1
        Seconds(0.5f);
        Assert.Equal(1.2f, Scale(_shop), 3);
        Seconds(0.5f);
        Assert.Equal(half, Scale(_shop), 3); // on the way back (yoyo)
        Seconds(0.5f);
        Assert.Equal(1f, Scale(_shop), 3);
        // One tween for two Show calls: the repeated call added no second pulse. Hiding has to end
        // it too, which the zero count below checks.
        Assert.Equal(1, Tweens.Manager.TotalPlaying);

        AlertManager.Show(AlertType.Shop, false);
        Assert.False(_shop.isShow || _shop.holder!.activeSelf);
        Assert.Equal(0, Tweens.Manager.TotalPlaying);
    }

    [Fact]
    public void Badges_answer_only_their_own_type_and_the_test_entries_raise_the_test_type()
    {
        var m = AlertManager.Instance!;
        // The instance methods Show and Hide take no type and use testType, so it has to be set
        // first.
        m.testType = AlertType.SpinWheel;
        m.Show();
        Assert.True(_spin.isShow);
        Assert.False(_shop.isShow);
        AlertManager.Show(AlertType.Shop, false); // off while off: ignored
        Assert.False(_shop.isShow);
        m.Hide();
        Assert.False(_spin.isShow);
    }
}
