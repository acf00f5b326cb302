using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class ScrollRectTests : UiTestBase
{
    /// <summary>A 400x600 vertical list of ten 100-pixel rows: 400 pixels can scroll.</summary>
    ScrollRect MakeList(ScrollRect.MovementType movement)
    {
        var sr = Ui.ScrollView(Root, "List", new Vector2(400, 600), vertical: true, stackContent: true, spacing: 0);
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
}
