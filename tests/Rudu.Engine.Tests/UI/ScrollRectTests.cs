using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class ScrollRectTests : UiTestBase
{
    /// <summary>A 400x600 vertical list of ten 100-pixel rows: 400 pixels can scroll.</summary>
    ScrollRect MakeList(ScrollRect.MovementType movement, GameObject? parent = null)
    {
        var sr = Ui.ScrollView(parent ?? Root, "List", new Vector2(400, 600), vertical: true, stackContent: true, spacing: 0);
        sr.movementType = movement;
        for (int i = 0; i < 10; i++)
        {
            var row = Ui.Create($"Row{i}", sr.content!.gameObject, new Vector2(380, 100));
            row.gameObject.AddComponent<Image>().color = i % 2 == 0 ? Color.White : Color.Grey;
        }
        Host.RunFrames(2);
        Assert.Equal(1000, sr.content!.rect.height, 3);
        return sr;
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void Wheel_scrolls_and_ends_at_the_bounds(ScrollRect.MovementType movement)
    {
        var sr = MakeList(movement);
        Hover(Centre);
        Assert.Equal(1f, sr.verticalNormalizedPosition, 3);
        In.Wheel = -1;                              // one step down
        Host.RunFrames(1);
        Assert.Equal(80, sr.content!.anchoredPosition.Y, 2);
        for (int i = 0; i < 10; i++) { In.Wheel = -1; Host.RunFrames(1); }
        Host.RunSeconds(2f);
        Assert.Equal(400, sr.content.anchoredPosition.Y, 1);
        Assert.Equal(0f, sr.verticalNormalizedPosition, 2);
        for (int i = 0; i < 10; i++) { In.Wheel = 1; Host.RunFrames(1); }
        Host.RunSeconds(2f);
        Assert.Equal(0, sr.content.anchoredPosition.Y, 1);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void A_flick_keeps_moving_after_release_and_settles_at_the_end(ScrollRect.MovementType movement)
    {
        var sr = MakeList(movement);
        var row = sr.content!.gameObject.Children[3].GetComponent<Button>() ?? sr.content.gameObject.Children[3].AddComponent<Button>();
        int clicks = 0;
        row.onClick.AddListener(() => clicks++);
        var p = Centre;
        Down(p);
        for (int i = 0; i < 5; i++) { p.Y -= 40; MoveHeld(p); }  // drag up: the content follows
        float atRelease = sr.content.anchoredPosition.Y;
        Assert.Equal(160, atRelease, 1);                         // the first 40 pixels were the drag threshold
        Up(p);
        Host.RunFrames(5);
        Assert.True(sr.content.anchoredPosition.Y > atRelease + 50, $"inertia: {sr.content.anchoredPosition.Y}");
        Host.RunSeconds(3f);
        Assert.Equal(400, sr.content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, sr.velocity);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Elastic_drag_stretches_past_the_end_and_springs_back()
    {
        var sr = MakeList(ScrollRect.MovementType.Elastic);
        var p = Centre;
        Down(p);
        for (int i = 0; i < 8; i++) { p.Y += 50; MoveHeld(p); }  // pull down at the top
        float pulled = sr.content!.anchoredPosition.Y;
        Assert.InRange(pulled, -350f, -10f);                      // stretched, by less than the pointer moved
        Up(p);
        Host.RunSeconds(1.5f);
        Assert.Equal(0, sr.content.anchoredPosition.Y, 1);

        // Clamped stops at the edge while dragging.
        sr.movementType = ScrollRect.MovementType.Clamped;
        p = Centre;
        Down(p);
        for (int i = 0; i < 8; i++) { p.Y += 50; MoveHeld(p); }
        Assert.Equal(0, sr.content.anchoredPosition.Y, 2);
        Up(p);
    }

    [Fact]
    public void Normalized_position_moves_the_content_and_the_mask_clips_rows()
    {
        var sr = MakeList(ScrollRect.MovementType.Clamped);
        sr.verticalNormalizedPosition = 0.5f;
        Assert.Equal(200, sr.content!.anchoredPosition.Y, 2);
        Host.RunFrames(1);
        var clip = Frame.First(c => c.Kind == DrawKind.PushClip);
        Assert.Equal(new RectF(340, 660, 400, 600), clip.Clip);
        // Rows scrolled fully out of view are not drawn; a row cut by the edge is.
        var rows = sr.content.gameObject.Children;
        Assert.Empty(CallsFrom(rows[0]));
        Assert.Single(CallsFrom(rows[2]));
        Assert.Single(CallsFrom(rows[7]));
        Assert.Empty(CallsFrom(rows[9]));
    }
    [Theory]
    [InlineData(ScrollRect.MovementType.Clamped)]
    [InlineData(ScrollRect.MovementType.Elastic)]
    public void A_list_changed_while_faded_out_settles_once_it_shows_and_moves_are_still_told(ScrollRect.MovementType movement)
    {
        var popup = Ui.Create("Popup", Root, new Vector2(400, 600));
        var group = popup.gameObject.AddComponent<CanvasGroup>();
        var sr = MakeList(movement, popup.gameObject);
        var told = new List<Vector2>();
        sr.onValueChanged.AddListener(v => told.Add(v));
        sr.verticalNormalizedPosition = 0f;                      // scrolled to the end: 400 pixels down
        Host.RunFrames(2);
        Assert.Single(told);

        group.alpha = 0f;
        Host.RunFrames(2);
        // Hidden, the list loses six rows (400 pixels of content, less than the view) and code moves it.
        var rows = sr.content!.gameObject.Children;
        foreach (var r in rows.Take(6).ToList()) GameObject.Destroy(r);
        Host.RunFrames(2);
        sr.content.anchoredPosition = new Vector2(0, 250);
        Host.RunFrames(1);
        Assert.Equal(2, told.Count);                             // a move while hidden is told at once

        group.alpha = 1f;
        Host.RunFrames(1);
        if (movement == ScrollRect.MovementType.Clamped)
            Assert.Equal(0, sr.content.anchoredPosition.Y, 1);   // clamped in the frame it shows
        Host.RunSeconds(1.5f);
        Assert.Equal(0, sr.content.anchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, sr.velocity);
    }
    [Fact]
    public void The_content_measured_from_the_view_matches_the_walk_from_the_canvas_root_exactly()
    {
        // A view under a scaled, turned, off-centre parent, and content two levels below it, one of them moved by
        // its local position as a tween would: every figure must be the same bits as the whole walk's.
        var holder = Ui.Create("Holder", Root, new Vector2(700, 900));
        holder.anchoredPosition = new Vector2(33.3f, -71.7f);
        holder.localScale = new Vector3(0.93f, 1.07f, 1);
        holder.localEulerAngles = new Vector3(0, 0, 7.5f);
        var view = Ui.Create("View", holder.gameObject, new Vector2(500, 640));
        view.pivot = new Vector2(0.3f, 0.8f);
        view.anchoredPosition = new Vector2(-12.25f, 40.5f);
        var middle = Ui.Create("Middle", view.gameObject);
        middle.Stretch(10.5f, 20.25f, 5, 7);
        middle.localScale = new Vector3(1.1f, 0.9f, 1);
        var content = Ui.Create("Content", middle.gameObject, new Vector2(380, 1234.5f));
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.localPosition = new Vector3(3.7f, -91.3f, 0);

        var viewSize = view.rect.size;
        var viewMatrix = view.CanvasMatrix();
        Assert.True(content.TrySyncBelow(view, viewSize, viewMatrix, out var size, out var matrix));
        var expectedMatrix = content.CanvasMatrix();
        Assert.Equal(expectedMatrix, matrix);
        Assert.Equal(content.rect.size, size);
        Assert.Equal(content.rect, RectTransform.RectOf(size, content.pivot));

        // Not under the view: nothing is claimed.
        var other = Ui.Create("Other", Root, new Vector2(10, 10));
        Assert.False(other.TrySyncBelow(view, viewSize, viewMatrix, out _, out _));
    }
}
