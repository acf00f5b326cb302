/*
 * Checks how pointer input reaches UI objects: which object is hit, which events it gets and in
 * what order, and when a press ends as a click or as a drag. The tests build small trees under
 * Root or on extra canvases, then either ask Events.RaycastTop directly or play input through
 * Host.Click and the Down, MoveHeld and Up helpers. Probe components on the objects append event
 * names to a list, which is compared with the expected sequence. Pointer coordinates have y down
 * while anchored positions have y up, so a box anchored 500 above the centre is hit at y = 960 -
 * 500.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class EventSystemTests : UiTestBase
{
    /// <summary>Records the pointer events it receives.</summary>
    sealed class Probe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// One list for all event kinds, so a test can check the order between them and not only
        /// that each one came.
        /// </summary>
        public readonly List<string> Log = new();
        /// <summary>
        /// The probe only reacts to pointer events and overrides no Update, so it reports that it
        /// needs none. WorldProbe depends on Update and therefore leaves this property alone.
        /// </summary>
        protected internal override bool WantsUpdate => false;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerClick(PointerEventData e) => Log.Add("click");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }

    [Fact]
    public void Topmost_target_is_the_last_drawn_and_the_highest_canvas()
    {
        // Measured along x from the centre, Below covers -150 to 150, Above -50 to 50 and
        // ChildOfBelow 30 to 90. Offset 40 is inside all three, 70 only inside Below and its
        // child, and 120 only inside Below.
        var below = Box(Root, "Below", new Vector2(300, 300));
        var above = Box(Root, "Above", new Vector2(100, 100));
        var child = Box(below.gameObject, "ChildOfBelow", new Vector2(60, 60), new Vector2(60, 0));
        Assert.Same(above.gameObject, Events.RaycastTop(Centre + new Vector2(40, 0))); // a later sibling covers an earlier sibling's child
        Assert.Same(child.gameObject, Events.RaycastTop(Centre + new Vector2(70, 0))); // a child covers its parent
        Assert.Same(below.gameObject, Events.RaycastTop(Centre + new Vector2(120, 0)));

        // A canvas made earlier but sorted higher is hit first; an equal order goes to the one drawn last.
        var dialogs = Ui.CreateCanvas("Dialogs", UiLayers.Dialogs);
        var content2 = Ui.CreateCanvas("Content2", UiLayers.Content);
        // Both boxes cover x offsets 150 to 250, just outside Below, so at 200 only the order of
        // the two canvases decides the hit.
        var dlg = Box(dialogs.gameObject, "Dialog", new Vector2(100, 100), new Vector2(200, 0));
        var other = Box(content2.gameObject, "Other", new Vector2(100, 100), new Vector2(200, 0));
        Host.RunFrames(1);
        Assert.Same(dlg.gameObject, Events.RaycastTop(Centre + new Vector2(200, 0)));
        // Now both canvases have the same order, and Content2, created second, is expected to win.
        dialogs.sortingOrder = UiLayers.Content;
        Host.RunFrames(1);
        Assert.Same(other.gameObject, Events.RaycastTop(Centre + new Vector2(200, 0)));
        // Two ways of leaving the hit test: a graphic that is no raycast target, and an inactive
        // object. With both boxes out, offset 200 hits nothing, while Below still answers at 120.
        dlg.raycastTarget = false;
        other.gameObject.SetActive(false);
        Host.RunFrames(1);
        Assert.Same(below.gameObject, Events.RaycastTop(Centre + new Vector2(120, 0)));
        Assert.Null(Events.RaycastTop(Centre + new Vector2(200, 0)));
    }

    [Fact]
    public void Canvas_group_that_does_not_block_lets_the_pointer_through_and_masks_clip_hits()
    {
        var back = Box(Root, "Back", new Vector2(600, 600));
        var overlay = Box(Root, "Overlay", new Vector2(600, 600));
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        Assert.Same(overlay.gameObject, Events.RaycastTop(Centre));
        group.blocksRaycasts = false;
        Assert.Same(back.gameObject, Events.RaycastTop(Centre));
        // A nested group that ignores its parents blocks again.
        var inner = Box(overlay.gameObject, "Inner", new Vector2(100, 100));
        var innerGroup = inner.gameObject.AddComponent<CanvasGroup>();
        // The new group blocks by its own setting, yet the parent group's blocksRaycasts = false
        // still applies to it until it ignores its parents.
        Assert.Same(back.gameObject, Events.RaycastTop(Centre));
        innerGroup.ignoreParentGroups = true;
        Assert.Same(inner.gameObject, Events.RaycastTop(Centre));

        // A child sticking out of a mask takes the pointer only inside the mask.
        var masked = Box(Root, "Masked", new Vector2(200, 200), new Vector2(0, 500));
        masked.gameObject.AddComponent<RectMask2D>();
        masked.raycastTarget = false;
        // Wide spans x 240 to 840, but its mask only 440 to 640. So x = 630 hits, while x = 740 is
        // on Wide and outside the mask. Back and Overlay end at y = 660, well below this row, so
        // the miss gives null.
        var wide = Box(masked.gameObject, "Wide", new Vector2(600, 100));
        var y = 960 - 500;
        Assert.Same(wide.gameObject, Events.RaycastTop(new Vector2(540 + 90, y)));
        Assert.Null(Events.RaycastTop(new Vector2(540 + 200, y)));
    }

    [Fact]
    public void A_click_fires_once_and_pointer_over_ui_is_set()
    {
        var b = Ui.Button(Root, "Play", "Play", new Vector2(300, 120));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Host.Click(Centre);
        Assert.Equal(1, clicks);
        Assert.True(In.PointerOverUI);
        // Idle frames after the release must not repeat the click.
        Host.RunFrames(5);
        Assert.Equal(1, clicks);
        // The button reaches only 60 pixels below the centre, so this click lands on empty space
        // and must also clear PointerOverUI.
        Host.Click(Centre + new Vector2(0, 400));
        Assert.Equal(1, clicks);
        Assert.False(In.PointerOverUI);

        // Two separate ways to disable a button: its own flag, then a CanvasGroup on the same
        // object. The flag is set back to true in between, so that the second check depends on the
        // group alone.
        b.interactable = false;
        Host.Click(Centre);
        Assert.Equal(1, clicks);
        b.interactable = true;
        b.gameObject.AddComponent<CanvasGroup>().interactable = false;
        Host.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pointer_over_ui_is_known_before_updates_of_the_frame_that_presses()
    {
        Box(Root, "Panel", new Vector2(200, 200));
        var seen = new List<bool>();
        var go = new GameObject("World");
        var w = go.AddComponent<WorldProbe>();
        // Samples the flag from inside Update, and only in frames where the press is reported. The
        // exact two-entry list below therefore also proves that each click is seen as a press in
        // one frame only.
        w.OnUpdate = () => { if (In.PointerPressed) seen.Add(In.PointerOverUI); };
        Host.RunFrames(1);
        Host.Click(Centre);                        // jumps onto the panel and presses in one frame
        Host.Click(Centre + new Vector2(0, 500));  // and off it
        Assert.Equal(new[] { true, false }, seen);
    }

    sealed class WorldProbe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }

    [Fact]
    public void A_drag_beyond_the_threshold_is_not_a_click()
    {
        var img = Box(Root, "Card", new Vector2(400, 400));
        // Probe handles drags itself, so the card is both the pressed object and the drag target,
        // and its log shows the whole sequence.
        var p = img.gameObject.AddComponent<Probe>();
        Down(Centre);
        MoveHeld(Centre + new Vector2(10, 0));   // within the threshold: still a click candidate
        MoveHeld(Centre + new Vector2(60, 0));   // beyond: the drag begins
        MoveHeld(Centre + new Vector2(80, 0));
        Up(Centre + new Vector2(80, 0));
        // The 10 pixel move logs nothing. The 60 pixel move logs both "begin" and "drag", and the
        // 80 pixel move a second "drag". On release "up" comes before "end", with no "click".
        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "end" }, p.Log);

        p.Log.Clear();
        // There is no "enter" this time: the last release was 80 pixels from the centre, still on
        // the card, which reaches 200 pixels each way.
        Down(Centre);
        MoveHeld(Centre + new Vector2(10, 0));
        Up(Centre + new Vector2(10, 0));
        Assert.Equal(new[] { "down", "up", "click" }, p.Log);
    }

    [Fact]
    public void Leaving_a_pressed_button_sends_exit_and_releasing_outside_does_not_click()
    {
        var b = Ui.Button(Root, "Ok", "OK", new Vector2(300, 120));
        var p = b.gameObject.AddComponent<PressProbe>();
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        Down(Centre);
        Assert.True(b.IsPressed());
        // This runs a second of frames with the button held, so the pressed tint must last as long
        // as the press does.
        Assert.Equal(ColorBlock.defaultColorBlock.pressedColor, TargetTint(b, after: 1f));
        // The button is 120 tall, so 300 pixels down is far outside it. The tint goes back to
        // normal although the pointer is still held.
        MoveHeld(Centre + new Vector2(0, 300));
        Assert.Equal(new[] { "enter", "down", "exit" }, p.Log);
        Assert.Equal(ColorBlock.defaultColorBlock.normalColor, TargetTint(b, after: 1f));
        // The pressed object still gets its "up" when the release happens elsewhere; only the
        // click is dropped.
        Up(Centre + new Vector2(0, 300));
        Assert.Equal(0, clicks);
        Assert.Equal(new[] { "enter", "down", "exit", "up" }, p.Log);
    }

    /// <summary>
    /// Runs the given number of seconds first, so that a colour transition can finish, then reads
    /// the colour from the renderer. Needs a selectable whose targetGraphic is set.
    /// </summary>
    Color TargetTint(Selectable s, float after)
    {
        Host.RunSeconds(after);
        return s.targetGraphic!.canvasRenderer.GetColor();
    }

    [Fact]
    public void Drag_goes_to_the_nearest_drag_handler_and_releases_the_pressed_child()
    {
        var list = Box(Root, "List", new Vector2(600, 600));
        var lp = list.gameObject.AddComponent<Probe>();
        var item = Ui.Button(list.gameObject, "Item", "Item", new Vector2(300, 100));
        // DownUpOnly has no drag handlers, so the drag has to be taken by an ancestor, here the
        // list's Probe.
        var ip = item.gameObject.AddComponent<DownUpOnly>();
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);
        Down(Centre);
        MoveHeld(Centre + new Vector2(0, -50));
        MoveHeld(Centre + new Vector2(0, -100));
        Up(Centre + new Vector2(0, -100));
        Assert.Equal(0, clicks);
        // A single "up" also shows that the real release later does not send the item another one.
        Assert.Equal(new[] { "down", "up" }, ip.Log); // released as soon as the list took the drag
        Assert.Contains("begin", lp.Log);
        Assert.Contains("end", lp.Log);
        Assert.DoesNotContain("click", lp.Log);
    }

    /// <summary>
    /// Has no drag handlers, unlike Probe, so adding it to a button does not make that button's
    /// object a drag target when the pointer moves away while held.
    /// </summary>
    sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        protected internal override bool WantsUpdate => false;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");
        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    sealed class DownUpOnly : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Log = new();
        protected internal override bool WantsUpdate => false;
        public void OnPointerDown(PointerEventData e) => Log.Add("down");
        public void OnPointerUp(PointerEventData e) => Log.Add("up");
    }

    [Fact]
    public void Host_click_finds_a_button_by_label_or_by_path()
    {
        var dialog = Ui.CreateCanvas("Dialogs", UiLayers.Dialogs);
        var panel = Ui.Panel(dialog.gameObject, "Confirm", new Vector2(700, 500));
        var buttons = Ui.Create("Buttons", panel.gameObject, new Vector2(600, 140));
        var ok = Ui.Button(buttons.gameObject, "OK", "OK", new Vector2(250, 120));
        ok.rectTransform!.anchoredPosition = new Vector2(150, 0);
        var cancel = Ui.Button(buttons.gameObject, "Cancel", "Cancel", new Vector2(250, 120));
        cancel.rectTransform!.anchoredPosition = new Vector2(-150, 0);
        // Another "OK" on the content canvas is covered by the dialog and must not be chosen.
        var hidden = Ui.Button(Root, "OtherOk", "OK", new Vector2(250, 120));
        hidden.rectTransform!.anchoredPosition = new Vector2(150, 0);
        var log = new List<string>();
        ok.onClick.AddListener(() => log.Add("ok"));
        cancel.onClick.AddListener(() => log.Add("cancel"));
        hidden.onClick.AddListener(() => log.Add("hidden"));
        Host.RunFrames(1);

        Host.Click("OK");
        // The path starts below the canvas, at the panel's name, and leads to the button object.
        Host.Click("Confirm/Buttons/Cancel");
        Host.Click("Cancel");
        Assert.Equal(new[] { "ok", "cancel", "cancel" }, log);
        // A text that matches nothing throws, so a misspelt name in a test can't pass as a click
        // that did nothing.
        Assert.Throws<InvalidOperationException>(() => Host.Click("Nope"));
    }
}
