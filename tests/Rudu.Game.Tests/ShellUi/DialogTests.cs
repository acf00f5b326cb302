/*
 * Drives the confirmation dialog on a headless host: a test shows or hides it through the static
 * ShowMessage and HideMessage calls, steps frames, clicks or presses Escape, then reads canvas
 * alpha, button state and recorded events. The first class builds the dialog in its constructor
 * and records show events from then on, so an expected event list covers the whole test. The
 * second class builds no dialog or other service, and checks that the same static calls leave log
 * lines and raise nothing.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game.Tests.ShellUi;

public sealed class ConfirmationMenuTests : ShellUiTestBase
{
    /// <summary>
    /// Canvas point for backdrop taps. It has to lie outside the panel, or the click would land on
    /// the dialog itself.
    /// </summary>
    static readonly Vector2 OnBackdrop = new(80, 120);
    readonly List<bool> _events = new();
    readonly ConfirmationMenu _menu;

    /// <summary>
    /// The tests that count cues need a SettingManager, because without one SettingManager.Play
    /// returns null and nothing sounds. Subscribing after Build means the event list starts with
    /// the test's own first call.
    /// </summary>
    public ConfirmationMenuTests()
    {
        SettingManager.Build();
        _menu = ConfirmationMenu.Build();
        ConfirmationMenu.OnMenuShowEvent += _events.Add;
        Frames(1);
    }

    ConfirmationMessagePanel Panel => _menu.messagePanel!;
    /// <summary>
    /// Compares with exactly 1, so a canvas in mid-fade is neither Shown nor Hidden. Hidden asks
    /// for more than the opposite of Shown: the panel's own canvas group must be at 0 too.
    /// </summary>
    bool Shown => _menu.canvasGroup!.alpha == 1f && _menu.canvasGroup.blocksRaycasts;
    bool Hidden => _menu.canvasGroup!.alpha == 0f && !_menu.canvasGroup.blocksRaycasts && Panel.canvasGroup!.alpha == 0f;

    [Fact]
    public void Null_labels_read_yes_and_no_and_a_click_plays_the_cue_runs_the_action_and_leaves_the_dialog_open()
    {
        int yes = 0, no = 0;
        ConfirmationMenu.ShowMessage("Leave Match?", "You will lose your entry fee.", () => yes++, () => no++);
        // 15 frames are 0.25 s, longer than the 0.2 s opening, so the click meets a panel at full
        // size.
        Frames(15);
        Assert.Equal(new[] { true }, _events);
        Assert.Equal(1, Played("popup_menu"));
        Assert.True(Shown);
        Assert.Equal(("YES", "NO"), (Panel.successButtonText!.text, Panel.cancelButtonText!.text));
        Assert.True(Host.HasText("Leave Match?"));
        Assert.True(Host.HasText("You will lose", contains: true));

        Host.Click("YES");
        Assert.Equal((1, 0), (yes, no));
        Assert.Equal(1, Played("button_click"));
        Assert.True(Shown); // the dialog never closes itself

        ConfirmationMenu.HideMessage();
        // Checked with no frame in between: HideMessage has to change alpha and raycasts during
        // the call. The on-screen text is looked up only after a further frame.
        Assert.True(Hidden);
        Assert.Equal(new[] { true, false }, _events);
        Frames(1);
        Assert.False(Host.HasText("Leave Match?"));
    }

    [Theory]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, false, false)]
    public void A_button_shows_only_with_its_action_and_labels_are_replaced(bool success, bool cancel, bool successShown, bool cancelShown)
    {
        // Puts both buttons and custom labels in place so the second call has something to clear.
        // That call passes no labels, and the texts must return to YES and NO even on a button
        // that is hidden: in the (false, true) row the success button is inactive, yet its text
        // still reads YES.
        ConfirmationMenu.ShowMessage("First", "one", () => { }, () => { }, "OK", "Later");
        ConfirmationMenu.ShowMessage("Second", "two", success ? () => { } : null, cancel ? () => { } : null);
        Assert.Equal(successShown, Panel.successButton!.gameObject.activeSelf);
        Assert.Equal(cancelShown, Panel.cancelButton!.gameObject.activeSelf);
        Assert.Equal(("YES", "NO", "Second"), (Panel.successButtonText!.text, Panel.cancelButtonText!.text, Panel.titleText!.text));
    }

    [Fact]
    public void Showing_again_replaces_the_actions()
    {
        var ran = new List<string>();
        ConfirmationMenu.ShowMessage("A", "a", () => ran.Add("first"), null);
        ConfirmationMenu.ShowMessage("B", "b", () => ran.Add("second"), null);
        Frames(15);
        Host.Click("YES");
        // Adding the new action without dropping the old one would give "first", "second" here.
        Assert.Equal(new[] { "second" }, ran);
    }

    [Fact]
    public void An_active_backdrop_tap_closes_without_either_action_and_a_locked_one_does_nothing()
    {
        int ran = 0;
        ConfirmationMenu.ShowMessage("T", "m", () => ran++, () => ran++, null, null, backgroundButtonActive: false);
        Frames(15);
        Host.Click(OnBackdrop);
        Assert.True(Shown);

        ConfirmationMenu.ShowMessage("T", "m", () => ran++, () => ran++, null, null, backgroundButtonActive: true);
        Frames(15);
        Host.Click(OnBackdrop);
        Assert.True(Hidden);
        // Both actions raise the same counter, so 0 rules out YES and NO together.
        Assert.Equal(0, ran);
        // Two shows and one hide: showing a dialog that is already open reports true again, and
        // the tap on the locked backdrop reports nothing.
        Assert.Equal(new[] { true, true, false }, _events);
    }

    [Theory]
    [InlineData(true, true, true, 0)]    // backdrop open: Escape is a tap on it
    [InlineData(false, true, true, 1)]   // buttons and a locked backdrop: Escape is the NO button (which closes it)
    [InlineData(false, false, true, 0)]  // no button, locked backdrop: Escape is the way out
    public void Escape_acts_as_a_tap_on_the_backdrop_and_never_leaves_a_dialog_without_a_way_out(bool backdrop, bool withButtons, bool closes, int noPresses)
    {
        int under = 0, ran = 0, no = 0;
        // Pushed before the dialog opens, so the dialog must take the key ahead of it. Returning
        // true marks the press as handled.
        BackKeyRouter.Current.Push(() => { under++; return true; }); // a screen under the dialog
        Action? yes = withButtons ? () => ran++ : null;
        // A button press does not close the dialog, so the action hides it itself. In the second
        // row Escape runs this action, giving one NO press and a hidden dialog; without the
        // HideMessage call that row would fail.
        Action? cancel = withButtons ? () => { no++; ConfirmationMenu.HideMessage(); } : null;
        ConfirmationMenu.ShowMessage("T", "m", yes, cancel, null, null, backdrop);
        Host.PressKey(Key.Escape);
        Assert.Equal(closes, Hidden);
        Assert.Equal(0, ran);
        Assert.Equal(noPresses, no);
        Assert.Equal(0, under); // the press stops at the dialog
        if (closes)
        {
            Host.PressKey(Key.Escape);
            Assert.Equal(1, under); // once hidden, the dialog no longer takes the back key
        }
    }

    [Fact]
    public void The_backdrop_fades_to_0_8_and_the_panel_scales_in_with_an_overshoot_over_0_2_s()
    {
        ConfirmationMenu.ShowMessage("T", "m", () => { }, null);
        var backdrop = _menu.backgroundButton!.targetGraphic!;
        var plate = Panel.messagePopupPanel!.transform;
        // Read before a frame has run: ShowMessage itself must set the starting values, or the
        // dialog could appear at full size before the animation begins.
        Assert.Equal(0f, backdrop.color.a);
        Assert.Equal(0f, plate.localScale.X);

        // Half of the 0.2 s, so both tweens are at progress 0.5. The backdrop follows the default
        // ease scaled to 0.8, while the plate follows OutBack.
        Seconds(0.1f);
        Assert.Equal(0.8f * DefaultEased(0.5f), backdrop.color.a, 3);
        Assert.Equal(Eased(Ease.OutBack, 0.5f), plate.localScale.X, 3);
        // Samples the curve, not the plate: it confirms that OutBack rises above 1 on its way,
        // which the two plate samples would not show.
        Assert.True(Eased(Ease.OutBack, 0.7f) > 1f, "the ease overshoots");
        Seconds(0.1f);
        Assert.Equal(0.8f, backdrop.color.a, 4);
        Assert.Equal(1f, plate.localScale.X, 4);
    }

    [Fact]
    public void The_dialog_opens_while_the_game_is_paused()
    {
        // A time scale of 0 stops scaled time. The plate can reach full scale only if its tween
        // runs on unscaled time, and 0.3 s leaves room for the 0.2 s opening.
        Host.Runtime.Clock.TimeScale = 0f;
        ConfirmationMenu.ShowMessage("T", "m", () => { }, null);
        Seconds(0.3f);
        Assert.Equal(1f, Panel.messagePopupPanel!.transform.localScale.X, 4);
    }

    [Fact]
    public void Hiding_a_hidden_dialog_still_reports_it()
    {
        // Nothing has been shown yet, so both calls act on a hidden dialog and each must still
        // raise false. An early return for "already hidden" would break this.
        ConfirmationMenu.HideMessage();
        ConfirmationMenu.HideMessage();
        Assert.Equal(new[] { false, false }, _events);
        Assert.True(Hidden);
    }

    [Fact]
    public void The_resource_guard_shows_its_one_button_warning_through_the_dialog()
    {
        // Wiring hands the dialog to StorageChecker, which then reaches it only as an
        // IWarningDialog.
        ShellServices.Wire(_menu);
        IWarningDialog dialog = StorageChecker.Dialog;
        Assert.Same(_menu, dialog);
        var seen = new List<bool>();
        dialog.OnMenuShowEvent += seen.Add;
        // This form takes one label and one action, so the cancel button stays hidden. HideMessage
        // is passed as that action, which is why a click on Close hides the dialog.
        dialog.ShowMessage("Low Memory !", "Your device storage is almost full !", StorageChecker.CloseLabel, dialog.HideMessage);
        Frames(15);
        Assert.True(Panel.successButton!.gameObject.activeSelf);
        Assert.False(Panel.cancelButton!.gameObject.activeSelf);
        Assert.True(_menu.backgroundButton!.interactable);
        Host.Click("Close");
        Assert.True(Hidden);
        Assert.Equal(new[] { true, false }, seen);
    }
}

/// <summary>
/// No service is built here, so each static call has to cope with finding no instance.
/// </summary>
public sealed class StaticFacesWithoutInstancesTests : ShellUiTestBase
{
    [Fact]
    public void The_dialog_toast_and_badge_calls_are_logged_no_ops_when_their_service_is_missing()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is static and outlives the test, so it is put back in the finally block even
        // when an assertion fails.
        Log.Sink = (level, msg) => lines.Add(msg);
        try
        {
            bool shown = false;
            // Ignores the event's value, so a report from either ShowMessage or HideMessage would
            // set the flag.
            ConfirmationMenu.OnMenuShowEvent += _ => shown = true;
            ConfirmationMenu.ShowMessage("Title", "Body", () => { }, null);
            ConfirmationMenu.HideMessage();
            ToastMessage.Show("Not Enough Coins", ToastMessage.Refusal, 2f);
            AlertManager.Show(AlertType.Shop, true);
            ShakeDetector.SetActive(true);
            Frames(2);
            Assert.False(shown);
        }
        finally { Log.Sink = old; }
        Assert.Contains(lines, l => l.Contains("Title") && l.Contains("not shown"));
        Assert.Contains(lines, l => l.Contains("Not Enough Coins"));
        Assert.Contains(lines, l => l.Contains("Shop"));
    }
}
