/*
 * Exercises the toggle, slider and input field through simulated clicks, drags and keys, checking
 * both their state and the events they raise. Each test builds its control under Root, sends input
 * through Host or In, then compares the values its listeners collected with the expected sequence.
 * Input given through In takes effect once frames run, so the RunFrames calls between steps
 * matter. Pointer positions are canvas pixels with y running down, while anchoredPosition runs up.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class ControlTests : UiTestBase
{
    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var t = Ui.Toggle(Root, "Sound", isOn: false);
        var changes = new List<bool>();
        t.onValueChanged.AddListener(changes.Add);
        Host.Click(Centre);
        Assert.True(t.isOn);
        // The check mark fades instead of switching, so time must pass before its alpha reaches
        // the end value.
        Host.RunSeconds(0.2f);
        Assert.Equal(1f, t.graphic!.canvasRenderer.GetAlpha(), 3);
        Host.Click(Centre);
        Assert.False(t.isOn);
        Assert.Equal(new[] { true, false }, changes);
        Host.RunSeconds(0.2f);
        Assert.Equal(0f, t.graphic.canvasRenderer.GetAlpha(), 3);
        // Sets the state without raising the event, so the list stays at two entries.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(2, changes.Count);

        var groupGo = Ui.Create("Tabs", Root, new Vector2(800, 100));
        groupGo.anchoredPosition = new Vector2(0, 400);
        var group = groupGo.gameObject.AddComponent<ToggleGroup>();
        var tabs = new Toggle[3];
        for (int i = 0; i < 3; i++)
        {
            tabs[i] = Ui.Toggle(groupGo.gameObject, $"Tab{i}");
            tabs[i].rectTransform!.anchoredPosition = new Vector2(-250 + 250 * i, 0);
            tabs[i].group = group;
        }
        Host.RunFrames(1);
        // No tab was clicked, yet after one frame the group has settled on exactly one, the first.
        Assert.Equal(new[] { true, false, false }, tabs.Select(x => x.isOn));
        // Tab2 sits at x = -250 + 250 * 2 = 250 in a group raised by 400, which is canvas point
        // (790, 560).
        Host.Click(new Vector2(540 + 250, 960 - 400));
        Assert.Equal(new[] { false, false, true }, tabs.Select(x => x.isOn));
        Host.Click(new Vector2(540 + 250, 960 - 400)); // the only one on stays on
        Assert.Equal(new[] { false, false, true }, tabs.Select(x => x.isOn));
    }

    [Fact]
    public void Slider_follows_press_and_drag_and_clamps()
    {
        var s = Ui.Slider(Root, "Volume", new Vector2(600, 40), 0, 10, 0);
        var values = new List<float>();
        s.onValueChanged.AddListener(values.Add);
        // The knob travels over the slide area, inset by half the height at each end: 560 pixels from x = 260.
        float x0 = 540 - 300 + 20, span = 560;
        // A quarter of the way is x = 260 + 140 = 400, which on a range of 0 to 10 gives 2.5.
        Host.Click(new Vector2(x0 + span * 0.25f, 960));
        Assert.Equal(2.5f, s.value, 3);
        Down(new Vector2(x0 + span * 0.5f, 960));
        MoveHeld(new Vector2(x0 + span * 0.75f, 960));    // a slider drags from the first move
        Assert.Equal(7.5f, s.value, 3);
        // The slide area ends at x = 820, so 1000 clamps to 10. The 20 pixels of vertical drift
        // have no effect, and releasing at the same point adds no further change event.
        MoveHeld(new Vector2(1000, 980));                  // beyond the end
        Up(new Vector2(1000, 980));
        Assert.Equal(10f, s.value);
        Assert.Equal(new[] { 2.5f, 5f, 7.5f, 10f }, values.Select(v => MathF.Round(v, 3)));

        s.wholeNumbers = true;
        s.value = 3.4f;
        Assert.Equal(3f, s.value);
        s.value = -5;
        Assert.Equal(0f, s.value);
        // The value is 0 beforehand and must still be 0 afterwards: NaN may not get into the
        // slider.
        s.value = float.NaN;
        Assert.Equal(0f, s.value);

        // Fill and handle follow the value.
        s.value = 5;
        // Anchors hold the value as a fraction of the range: 5 of 10 is 0.5. In pixels that is 260
        // + 280 = 540, where the handle's centre and the fill's right edge must both lie.
        Assert.Equal(0.5f, s.fillRect!.anchorMax.X, 3);
        Assert.Equal(0.5f, s.handleRect!.anchorMin.X, 3);
        Host.RunFrames(1);
        var handleCentre = s.handleRect.GetCanvasCenter();
        Assert.Equal(540, handleCentre.X, 2);
        var fillRect = s.fillRect.GetCanvasRect();
        Assert.Equal(540, fillRect.xMax, 2);
    }

    /// <summary>
    /// Adds a 600 by 100 field at the centre of Root and runs a frame, so that a click at Centre
    /// can find it.
    /// </summary>
    InputField MakeField(string placeholder = "Your name")
    {
        var f = Ui.InputField(Root, "Name", new Vector2(600, 100), placeholder);
        Host.RunFrames(1);
        return f;
    }

    [Fact]
    public void Input_field_focuses_on_click_and_takes_typing_with_a_character_limit()
    {
        var f = MakeField();
        var edits = new List<string>();
        var ends = new List<string>();
        f.onValueChanged.AddListener(edits.Add);
        f.onEndEdit.AddListener(ends.Add);
        f.characterLimit = 8;
        Host.RunFrames(1);
        Assert.True(Host.HasText("Your name"));
        Assert.False(f.isFocused);

        Host.Type("ignored");                   // not focused yet
        Assert.Equal("", f.text);
        Host.Click(Centre);
        Assert.True(f.isFocused);
        Host.Type("Ludo");
        Host.Type(" King!!");                   // 8 characters at most
        Assert.Equal("Ludo Kin", f.text);
        Assert.True(Host.HasText("Ludo Kin"));
        Assert.False(Host.HasText("Your name")); // the placeholder hides while there is text
        Host.PressKey(Key.Backspace);
        Host.PressKey(Key.Backspace);
        Assert.Equal("Ludo K", f.text);
        // Home and Delete remove the "L", Right steps over the "u", and the dash goes in at the
        // caret: "udo K" becomes "u-do K".
        Host.PressKey(Key.Home);
        Host.PressKey(Key.Delete);
        Host.PressKey(Key.Right);
        Host.Type("-");
        Assert.Equal("u-do K", f.text);
        Host.PressKey(Key.End);
        // The press removes the "K" and the repeat removes the space before it, leaving "u-do".
        In.KeyDown(Key.Backspace);                // held: the host's key repeat deletes again
        Host.RunFrames(1);
        In.KeyRepeat(Key.Backspace);
        Host.RunFrames(1);
        In.KeyUp(Key.Backspace);
        Assert.Equal("u-do", f.text);
        Host.PressKey(Key.Enter);
        Assert.False(f.isFocused);
        Assert.Equal(new[] { "u-do" }, ends);
        // One entry per change, not per character: typing "Ludo" in one call reports once. Text
        // typed before the focus and keys that only move the caret report nothing.
        Assert.Equal(new[] { "Ludo", "Ludo Kin", "Ludo Ki", "Ludo K", "udo K", "u-do K", "u-do ", "u-do" }, edits);

        // Clearing brings the placeholder back.
        f.text = "";
        Host.RunFrames(1);
        Assert.True(Host.HasText("Your name"));
    }

    [Fact]
    public void Paste_drops_line_breaks_and_respects_the_limit_and_content_type()
    {
        var f = MakeField();
        f.characterLimit = 10;
        // Without its line breaks this is "1234abc56789", and the limit of 10 cuts it to
        // "1234abc567".
        In.GetClipboard = () => "12\r\n34\nabc56789";
        Host.Click(Centre);
        In.KeyDown(Key.LeftControl);
        In.TapKey(Key.V);
        In.Type("v");                       // some hosts also report the letter: it must not be typed
        Host.RunFrames(1);
        In.KeyUp(Key.LeftControl);
        Assert.Equal("1234abc567", f.text);

        f.text = "";
        f.contentType = InputField.ContentType.IntegerNumber;
        // A minus sign counts only at the start, so the letter and the second minus are dropped.
        // The field still has the focus from the paste.
        Host.Type("-1a2-3");
        Assert.Equal("-123", f.text);
        f.contentType = InputField.ContentType.Alphanumeric;
        f.text = "";
        Host.Type("a b_c9");
        Assert.Equal("abc9", f.text);
    }

    [Fact]
    public void Escape_ends_the_edit_with_the_old_text_and_a_press_elsewhere_ends_it_too()
    {
        var f = MakeField();
        f.text = "Ann";
        var back = 0;
        Func<bool> dialogBack = () => { back++; return true; };
        BackKeyRouter.Current.Push(dialogBack);
        Host.Click(Centre);
        Host.Type("ie");
        Assert.Equal("Annie", f.text);
        // Escape restores the text the field held when it gained focus, undoing "ie".
        Host.PressKey(Key.Escape);
        Assert.False(f.isFocused);
        Assert.Equal("Ann", f.text);
        Assert.Equal(0, back); // the field took this press, not the dialog under it
        Host.PressKey(Key.Escape);
        Assert.Equal(1, back);

        Host.Click(Centre);
        Host.Type("a");
        // This point is 600 pixels below the centre, well outside the field. Losing focus this way
        // keeps what was typed, unlike Escape.
        Host.Click(Centre + new Vector2(0, 600));
        Assert.False(f.isFocused);
        Assert.Equal("Anna", f.text);
    }

    [Fact]
    public void Caret_blinks_while_focused()
    {
        var f = MakeField();
        Host.Click(Centre);
        Host.Type("abc");
        // The caret is recognised as a plain rectangle drawn on behalf of the field's own object.
        bool Caret() => Frame.Any(c => c.Kind == DrawKind.Rect && c.Source0 == f.gameObject);
        Assert.True(Caret());
        var seen = new HashSet<bool>();
        // A set of booleans reaches two entries only if the caret was seen both shown and hidden
        // within the 90 frames.
        for (int i = 0; i < 90; i++) { Host.RunFrames(1); seen.Add(Caret()); }
        Assert.Equal(2, seen.Count);
        Host.PressKey(Key.Enter);
        Host.RunFrames(1);
        Assert.False(Caret());
    }
}
