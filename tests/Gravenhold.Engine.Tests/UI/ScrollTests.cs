/*
 * Simulates drags on scroll views and checks where the content ends up, both while the pointer is
 * held and after it is let go. Build makes a vertical view, and Drag and SwipeX queue one pointer
 * sample per frame followed by a release. Window y grows downwards while anchored y grows upwards,
 * so dragging towards smaller y raises the content's anchored Y. The vertical content can travel
 * 400 units, its 600 height less the viewport's 200; the paged view travels 400 units per page to
 * the left.
 */
using System.Numerics;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>A 300 x 200 masked viewport in the window's middle (y 260..460) over a 600-tall content with a button at its top.</summary>
    private static (ScrollRect View, RectTransform Content, Button Button) Build(UiFixture f, ScrollMovement movement)
    {
        var viewport = f.Box("Viewport", null, new Vector2(0.5f), new Vector2(300f, 200f));
        viewport.Add<RectMask>();
        var content = UiObject.Create("Content", viewport.Transform);
        // Anchored across the viewport's top edge with a top pivot, so the width follows the
        // viewport and an anchored Y of 0 shows the top of the content, 400 the bottom.
        content.Rect().Place(new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 600f), pivot: new Vector2(0.5f, 1f));
        // ButtonAt anchors to the content's centre, 300 below its top, so a y of 250 puts the
        // button's centre 50 below the top, at window y 310.
        var button = f.ButtonAt("Item", content.Transform, new Vector2(0f, 250f), new Vector2(280f, 80f));
        var view = viewport.Add<ScrollRect>(s =>
        {
            s.Content = content.Rect();
            s.Horizontal = false;
            s.MovementType = movement;
        });
        // Runs a frame so that layout and scroll state are settled before a test sends input.
        f.T.Host.Tick();
        return (view, content.Rect(), button);
    }

    /// <summary>
    /// Needs at least one y, since the release repeats the last one. The extra tick is for that
    /// release.
    /// </summary>
    private static void Drag(UiFixture f, params float[] ys)
    {
        foreach (var y in ys) f.World.Input.QueuePointer(new Vector2(640f, y), true);
        f.World.Input.QueuePointer(new Vector2(640f, ys[^1]), false);
        f.T.Host.Tick(ys.Length + 1);
    }

    [Theory]
    [InlineData(ScrollMovement.Clamped)]
    [InlineData(ScrollMovement.Elastic)]
    public void Dragging_past_the_end_stops_or_springs_back_at_the_edge(ScrollMovement movement)
    {
        using var f = new UiFixture();
        var (view, content, button) = Build(f, movement);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Assert.Equal(1f, view.VerticalNormalizedPosition, 3);

        // Press on the button, then drag the content 600 pixels up: 400 is as far as it goes.
        var input = f.World.Input;
        input.QueuePointer(new Vector2(640f, 300f), true);
        input.QueuePointer(new Vector2(640f, 100f), true);
        input.QueuePointer(new Vector2(640f, -300f), true);
        f.T.Host.Tick(3);
        // Once the press has become a drag the button lets go of it, which is why no click is
        // counted after the release.
        Assert.False(button.IsPressed);
        // Clamped stops dead at 400. Elastic overshoots, but by less than the pointer's full 600.
        if (movement == ScrollMovement.Clamped) Assert.Equal(400f, content.AnchoredPosition.Y, 2);
        else Assert.InRange(content.AnchoredPosition.Y, 401f, 599f);

        input.QueuePointer(new Vector2(640f, -300f), false);
        // Gives the elastic view time to spring back to 400; the clamped one is already there.
        f.T.Host.Advance(1.0);
        Assert.Equal(0, clicks);
        Assert.Equal(400f, content.AnchoredPosition.Y, 0);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 2);

        // Pulling down past the top edge.
        Drag(f, 300f, 500f, 1200f);
        f.T.Host.Advance(1.0);
        Assert.Equal(0f, content.AnchoredPosition.Y, 0);

        // Normalized position runs from 1 at the top to 0 at the bottom, so 0.5 is half of the 400
        // travel.
        view.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_flick_coasts_on_real_time_and_slows_down()
    {
        using var f = new UiFixture();
        var (view, content, _) = Build(f, ScrollMovement.Clamped);
        f.World.Time.TimeScale = 0f; // a paused battle does not stop the interface
        // Moves 20 pixels per frame and ends about 60 into the 400 of travel, leaving plenty of
        // room to coast before the edge could stop it.
        Drag(f, 400f, 380f, 360f, 340f);
        float released = content.AnchoredPosition.Y;
        float speed = view.Velocity.Y;
        Assert.True(speed > 300f, $"speed {speed}");
        f.T.Host.Tick(10);
        Assert.True(content.AnchoredPosition.Y > released + 10f);
        Assert.True(view.Velocity.Y < speed);
        f.T.Host.Advance(5.0);
        // Compared without a tolerance: the coast must come to a full stop, not just fade to a
        // tiny speed.
        Assert.Equal(0f, view.Velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, released, 400f);
    }

    [Fact]
    public void Paged_view_turns_one_page_per_swipe_and_glides_back_from_a_short_one()
    {
        using var f = new UiFixture();
        var viewport = f.Box("Pages", null, new Vector2(0.5f), new Vector2(400f, 300f));
        viewport.Add<RectMask>();
        var content = UiObject.Create("Content", viewport.Transform);
        // Left anchor and left pivot make the anchored X of page n equal to -400 times n.
        content.Rect().Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(1200f, 300f), pivot: new Vector2(0f, 0.5f));
        content.Add<HorizontalLayoutGroup>();
        for (int i = 0; i < 3; i++)
        {
            var page = UiObject.Create("Page" + i, content.Transform);
            page.Rect().SizeDelta = new Vector2(400f, 300f);
            page.Add<Image>();
        }
        viewport.Add<ScrollRect>(s =>
        {
            s.Content = content.Rect();
            s.Vertical = false;
            s.MovementType = ScrollMovement.Clamped;
        });
        var snap = viewport.Add<ScrollSnap>();
        var ends = new List<int>();
        snap.OnPageChangeEnd.AddListener(ends.Add);
        f.T.Host.Tick(2);
        Assert.Equal(0f, content.Rect().AnchoredPosition.X, 2);

        // The swipe covers 120 pixels, under half of a 400-wide page, so settling on the nearest
        // page would return to page 0. Turning to page 1 shows that a quick swipe counts for more
        // than its distance.
        SwipeX(f, 700f, 600f, 580f);
        f.T.Host.Advance(1.0);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-400f, content.Rect().AnchoredPosition.X, 1);
        Assert.Equal(new[] { 1 }, ends);

        // A short, slow pull: back to the same page.
        foreach (var x in new[] { 600f, 605f, 610f, 615f, 620f, 625f, 630f }) f.World.Input.QueuePointer(new Vector2(x, 360f), true);
        // Holds the pointer still for the rest of the second, so the release carries no speed and
        // the 30-pixel pull cannot count as a swipe.
        f.T.Host.Advance(1.0);
        f.World.Input.QueuePointer(new Vector2(630f, 360f), false);
        f.T.Host.Advance(1.0);
        Assert.Equal(1, snap.CurrentPage);
        Assert.Equal(-400f, content.Rect().AnchoredPosition.X, 1);

        snap.GoToScreen(2, instant: true);
        // Checked with no tick in between, because an instant jump must move the content at once.
        Assert.Equal(-800f, content.Rect().AnchoredPosition.X, 1);
        // Page 2 is the last of three, so the call must leave the index there.
        snap.NextScreen();
        Assert.Equal(2, snap.CurrentPage);
    }

    private static void SwipeX(UiFixture f, params float[] xs)
    {
        foreach (var x in xs) f.World.Input.QueuePointer(new Vector2(x, 360f), true);
        f.World.Input.QueuePointer(new Vector2(xs[^1], 360f), false);
        f.T.Host.Tick(xs.Length + 1);
    }
}
