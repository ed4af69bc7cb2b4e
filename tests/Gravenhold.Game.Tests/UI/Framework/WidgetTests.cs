/*
 * Exercises the smaller interface widgets and helpers in a PopupWorld: the two pagers, the object
 * pool, button listeners, placement, ratio truncation, the touch puff and the debug keys. Most
 * tests build one widget, act on it by calls or simulated input, tick the world and read back
 * positions or active states. Checks made straight after a call pin what happens at once, and
 * checks after a wait pin where a tween ends.
 */
using System.Numerics;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Scenes.Widgets;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class WidgetTests
{
    /// <summary>
    /// Stands in for the calendar panel and keeps each call in order, so a test can see which page
    /// was reported and that refused moves report nothing.
    /// </summary>
    private sealed class CalendarProbe : IScrollPageOwner
    {
        public readonly List<(int, bool)> Calls = new();
        public void SetActiveEffectDaily(int index, bool isActive) => Calls.Add((index, isActive));
    }

    /// <summary>
    /// Builds a pager whose pages lie 600 apart, with the owner, the dot spacing and the pages in
    /// place before Init runs. A dot spacing of 1 makes the dot positions read as plain step
    /// counts.
    /// </summary>
    private static ScrollViewCustom PagedView(PopupWorld w, int pages, CalendarProbe? owner = null)
    {
        var view = ScrollViewCustomBuilder.Build(w.CanvasObject, UiKit.Center, Vector2.Zero, new Vector2(600f, 300f), 600f);
        view.distanceBetweenIndicators = 1f;
        view.dailyGiftPanel = owner;
        for (int i = 0; i < pages; i++) ScrollViewCustomBuilder.AddPage(view, "Day" + i, new Vector2(560f, 280f));
        view.Init();
        w.World.Ui.ForceLayout();
        return view;
    }

    /// <summary>
    /// The first dot sits at minus half the page count, rounded down: 7 pages give -3 to 3, and 6
    /// pages give -3 to 2.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { -3f, -2f, -1f, 0f, 1f, 2f, 3f })]
    [InlineData(6, new[] { -3f, -2f, -1f, 0f, 1f, 2f })]
    public void Page_dots_are_centred_on_their_parent(int pages, float[] xs)
    {
        using var w = new PopupWorld();
        var view = PagedView(w, pages);
        Assert.Equal(xs, view.indicators.Select(d => d.Transform.LocalPosition.X).ToArray());
        Assert.Equal("star", view.indicators[0].GetComponent<Image>()!.Sprite);
        Assert.All(view.indicators.Skip(1), d => Assert.Equal("circle", d.GetComponent<Image>()!.Sprite));
        // The last page's strip position is one page width per page before it: -3600 for 7 pages.
        Assert.Equal(-600f * (pages - 1), view.positions[^1]);
    }

    [Fact]
    public void Pages_turn_by_buttons_and_by_index_within_their_range()
    {
        using var w = new PopupWorld();
        var owner = new CalendarProbe();
        var view = PagedView(w, 3, owner);
        var strip = view.objectsParent!;

        // SetIndex counts from 0 and GetIndexScroll from 1. With 3 pages, -1 and 3 are both out of
        // range, so the page stays 1 and the owner hears nothing.
        view.SetIndex(-1);
        view.SetIndex(3);
        Assert.Equal(1, view.GetIndexScroll());
        Assert.Empty(owner.Calls);

        // SetIndex jumps without a tween: the strip is at -1200, two pages of 600, before any
        // frame has run.
        view.SetIndex(2);
        Assert.Equal(3, view.GetIndexScroll());
        Assert.Equal(-1200f, strip.LocalPosition.X);
        Assert.Equal((2, true), owner.Calls[^1]);
        view.ScrollRight();
        Assert.Equal(3, view.GetIndexScroll());

        // The buttons change the index at once but slide the strip, so its position is read only
        // after the wait.
        view.ScrollLeft();
        Assert.Equal(2, view.GetIndexScroll());
        w.Wait(1.0);
        Assert.Equal(-600f, strip.LocalPosition.X);
        Assert.Equal((1, true), owner.Calls[^1]);
        Assert.Equal("star", view.indicators[1].GetComponent<Image>()!.Sprite);

        // Passing false leaves just the current page active, here the middle one; true brings all
        // three back.
        view.ActiveTab(false);
        Assert.Equal([false, true, false], view.objects.Select(o => o.SceneObject.ActiveSelf).ToArray());
        view.ActiveTab(true);
        Assert.All(view.objects, o => Assert.True(o.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// Pages count from 1 here. A 200 unit drag turns the page even over 3 frames; a 40 unit drag
    /// turns it only when made in 1 frame. A drag to the left goes forward, one to the right goes
    /// back, and page 3 has nothing after it.
    /// </summary>
    [Theory]
    [InlineData(1, -200f, 3, 2)]
    [InlineData(1, -40f, 3, 1)]
    [InlineData(1, -40f, 1, 2)]
    [InlineData(3, -200f, 3, 3)]
    [InlineData(2, 200f, 3, 1)]
    public void A_swipe_turns_a_page_when_it_is_long_or_fast(int fromPage, float dx, int frames, int toPage)
    {
        using var w = new PopupWorld();
        var view = PagedView(w, 3);
        view.SetIndex(fromPage - 1);
        var input = w.World.Input;
        var center = new Vector2(640f, 360f);
        // The press gets a frame of its own at the start point, so the whole dx counts as movement
        // after it.
        input.SetPointer(center, true);
        w.Tick();
        for (int i = 1; i <= frames; i++)
        {
            // Equal steps: -200 over 3 frames passes about -67 and -133 before it reaches -200.
            input.SetPointer(center + new Vector2(dx * i / frames, 0f), true);
            w.Tick();
        }
        // Released where the last step ended, so letting go adds no distance.
        input.SetPointer(center + new Vector2(dx, 0f), false);
        w.Tick();
        Assert.Equal(toPage, view.GetIndexScroll());
        w.Wait(1.5);
        Assert.Equal(view.positions[toPage - 1], view.objectsParent!.LocalPosition.X, 2);
    }

    [Fact]
    public void The_plain_pager_lays_its_panels_out_and_eases_to_each_index_up_to_its_count_and_back()
    {
        using var w = new PopupWorld();
        var strip = UiKit.Node(w.CanvasObject, "Strip", UiPlace.Center(Vector2.Zero, new Vector2(500f, 300f)));
        var panels = Enumerable.Range(0,
            3).Select(i => UiKit.Node(strip, "Panel" + i, UiPlace.Center(Vector2.Zero, new Vector2(500f, 300f)))).ToArray();
        // The fields are filled in as the component is added, before the tick below; the panels
        // are then found 600 apart although each is 500 wide.
        var pager = strip.Add<Gravenhold.Game.UI.Economy.SrollHorizontal>(p =>
        {
            p.scolls = panels;
            p.scollParent = strip;
            p.numberPanel = 3;
        });
        w.Tick();
        Assert.Equal([0f, 600f, 1200f], panels.Select(p => p.Transform.LocalPosition.X).ToArray());

        // Waits for the slide to end, then checks that the moving flag is down and the strip is
        // within 0.5 of -600 per index, a margin for the easing.
        void Settle(int index)
        {
            w.Wait(2);
            Assert.False(pager.isChangeQickScreen);
            Assert.Equal(index, pager.indexScreenToMove);
            Assert.InRange(strip.Transform.LocalPosition.X, -600f * index - 0.5f, -600f * index + 0.5f);
        }

        // The index runs from 0 to numberPanel inclusive, so 3 is reachable and puts the strip at
        // -1800. A further NextScreen is refused, as is PreScreen at 0.
        for (int i = 1; i <= 3; i++)
        {
            pager.NextScreen();
            Settle(i);
        }
        pager.NextScreen();
        Assert.Equal(3, pager.indexScreenToMove);
        for (int i = 2; i >= 0; i--)
        {
            pager.PreScreen();
            Settle(i);
        }
        pager.PreScreen();
        Assert.Equal(0, pager.indexScreenToMove);
    }

    [Fact]
    public void Interface_pools_hand_out_detached_objects_and_keep_returned_ones_inactive()
    {
        using var w = new PopupWorld();
        var template = UiObject.Create("Badge");
        // Before CreatePool the key is unknown: Get gives null and Release returns false instead
        // of throwing.
        Assert.False(UIObjectPool.HasPool("badge"));
        Assert.Null(UIObjectPool.Get("badge"));
        Assert.False(UIObjectPool.Release("badge", template));

        UIObjectPool.CreatePool("badge", template);
        var a = UIObjectPool.Get("badge")!;
        Assert.True(a.ActiveSelf);
        Assert.Null(a.Transform.Parent);
        // A pooled object arrives active but without a parent, so its user must attach it. Release
        // undoes both, switching it off and moving it under the pool's own object.
        a.Transform.SetParent(w.Canvas, worldPositionStays: false);

        Assert.True(UIObjectPool.Release("badge", a));
        Assert.False(a.ActiveSelf);
        Assert.Same(UIObjectPool.Instance.Transform, a.Transform.Parent);
        // The returned object is handed out again first. That empties the pool, so the next Get
        // has to supply a different one.
        Assert.Same(a, UIObjectPool.Get("badge"));
        var b = UIObjectPool.Get("badge")!;
        Assert.NotSame(a, b);

        // At the Clear b is back in the pool while a is still handed out, so b is destroyed and a
        // survives. The tick lets the destruction take effect before it is checked.
        UIObjectPool.Release("badge", b);
        UIObjectPool.Clear();
        w.Tick();
        Assert.True(b.IsDestroyed);
        Assert.False(a.IsDestroyed);
        Assert.False(UIObjectPool.HasPool("badge"));
    }

    [Fact]
    public void Builder_listeners_of_an_interface_button_fire_only_through_its_click_operation()
    {
        using var w = new PopupWorld();
        var button = UiKit.Button(w.CanvasObject, "Tap", UiPlace.Center(Vector2.Zero, new Vector2(200f, 80f)), UiKit.Green, "gold");
        int builder = 0, runtime = 0;
        // The persistent listener is there before UIButton is added and the plain one comes after.
        // From then on a tap runs only the plain one, while OnButtonClick runs both, so the counts
        // go (0, 1), (1, 2), (1, 3).
        button.OnClick.AddPersistentListener(button, _ => builder++);
        var counter = button.SceneObject.Add<UIButton>();
        button.OnClick.AddListener(() => runtime++);

        w.Tap(button.SceneObject);
        Assert.Equal((0, 1), (builder, runtime));
        counter.OnButtonClick();
        Assert.Equal((1, 2), (builder, runtime));
        w.Tap(button.SceneObject);
        Assert.Equal((1, 3), (builder, runtime));
    }

    /// <summary>
    /// The corner is anchor plus offset minus the pivot's share of the size. For "Center" that is
    /// 200 + 10 - 20 = 190 and 100 + 6 - 10 = 96; with the pivot on the top right anchor it is 400
    /// + 10 - 40 = 370 and 200 + 6 - 20 = 186.
    /// </summary>
    public static TheoryData<string, float, float> Places => new()
    {
        // A 40x20 control offset by (10, 6) in a 400x200 parent: where its lower-left corner lands in the parent.
        { "Center", 190f, 96f },
        { "BottomLeft", -10f, -4f },
        { "TopRight pivot on anchor", 370f, 186f },
        { "Bottom pivot on anchor", 190f, 6f },
        { "Top pivot top-left", 210f, 186f },
        { "At a quarter across, three quarters up", 90f, 146f },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_placed_control_hangs_its_pivot_from_its_anchor_by_its_offset(string place, float x, float y)
    {
        using var w = new PopupWorld();
        var parent = UiKit.Node(w.CanvasObject, "Parent", UiPlace.Center(Vector2.Zero, new Vector2(400f, 200f)));
        Vector2 offset = new(10f, 6f), size = new(40f, 20f);
        var at = place switch
        {
            "Center" => UiPlace.Center(offset, size),
            "BottomLeft" => UiPlace.BottomLeft(offset, size),
            "TopRight pivot on anchor" => UiPlace.TopRight(offset, size).PivotOnAnchor(),
            "Bottom pivot on anchor" => UiPlace.Bottom(offset, size).PivotOnAnchor(),
            "Top pivot top-left" => UiPlace.Top(offset, size).WithPivot(new Vector2(0f, 1f)),
            _ => UiPlace.At(new Vector2(0.25f, 0.75f), offset, size),
        };
        var child = UiKit.Node(parent, "Child", at);
        w.World.Ui.ForceLayout();

        // Corner 0 is the lower left and corner 2 the upper right. Subtracting the parent's corner
        // 0 makes the result independent of where the canvas lies.
        Span<Vector3> p = stackalloc Vector3[4], c = stackalloc Vector3[4];
        parent.Rect().GetWorldCorners(p);
        child.Rect().GetWorldCorners(c);
        Assert.Equal((x, y, 40f, 20f), (c[0].X - p[0].X, c[0].Y - p[0].Y, c[2].X - c[0].X, c[2].Y - c[0].Y));
    }

    /// <summary>
    /// Rounding would turn 2.1666 into 2.17 and 1.7777 into 1.78; cutting gives 2.16 and 1.77.
    /// </summary>
    [Theory]
    [InlineData(2.1666f, 2, 2.16f)]
    [InlineData(1.7777f, 2, 1.77f)]
    [InlineData(1.3399f, 1, 1.3f)]
    public void Screen_ratios_are_cut_not_rounded(float value, int digits, float expected) =>
        Assert.Equal(expected, ScreenRatioConstants.Truncate(value, digits), 4);

    [Fact]
    public void The_touch_puff_plays_where_pressed_except_while_paused()
    {
        using var w = new PopupWorld();
        var touch = TouchEffectBuilder.Build(w.Game.Scene);
        w.Tick();
        Assert.Same(touch, UITouchEffect.Instance);
        var dots = touch.touchEffect!.dots;

        w.World.Time.TimeScale = 0f;
        w.Game.Host.Tap(new Vector2(300f, 200f));
        Assert.All(dots, d => Assert.False(d.SceneObject.ActiveSelf));

        w.World.Time.TimeScale = 1f;
        w.Game.Host.Tap(new Vector2(300f, 200f));
        Assert.All(dots, d => Assert.True(d.SceneObject.ActiveSelf));
        // Pointer positions count down from the top and world positions up from the bottom, so on
        // a 720 high screen a press at 200 lands at 520.
        Assert.Equal(new Vector2(300f, 720f - 200f), new Vector2(touch.touchEffect.Transform.Position.X, touch.touchEffect.Transform.Position.Y));
        w.Wait(0.5);
        Assert.All(dots, d => Assert.False(d.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_touch_puff_played_again_mid_burst_or_after_it_ends_bursts_the_same_way_and_allocates_nothing_after_its_first_plays()
    {
        using var w = new PopupWorld();
        var touch = TouchEffectBuilder.Build(w.Game.Scene);
        w.Tick();
        var burst = touch.touchEffect!;
        var dots = burst.dots;
        // Played again while the last burst still runs (0.1 s in) and after it ended (0.5 s), as presses come.
        long[] playBytes = new long[8];
        for (int play = 0; play < playBytes.Length; play++)
        {
            // The counter covers this thread alone and is read right around Play, so the asserts
            // and waits below do not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            burst.Play();
            playBytes[play] = GC.GetAllocatedBytesForCurrentThread() - before;
            // A replay shows each dot at full alpha straight away, even when the burst before it
            // was half faded.
            Assert.All(dots, d => Assert.True(d.SceneObject.ActiveSelf));
            Assert.All(dots, d => Assert.Equal(1f, d.Alpha));
            // Even plays wait 0.1 s, so the next one interrupts them; odd plays wait 0.5 s and run
            // out. The last play is number 7, so its burst has ended before the final checks, and
            // plays 4 to 7 cover both cases.
            w.Wait(play % 2 == 0 ? 0.1 : 0.5);
        }
        Assert.All(dots, d =>
        {
            Assert.False(d.SceneObject.ActiveSelf);
            Assert.Equal(0f, d.Alpha, 3);
            Assert.Equal(new Vector3(0.3f), d.Transform.LocalScale);
            float r = new Vector2(d.Transform.LocalPosition.X, d.Transform.LocalPosition.Y).Length();
            Assert.InRange(r, burst.radiusMin - 0.01f, burst.radiusMax + 0.01f);
        });
        // The first plays make the dots' tweens and the tween engine's one stand-in; the later ones run them again.
        Assert.All(playBytes[4..], b => Assert.Equal(0, b));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_debug_keys_act_only_in_a_development_start(bool development)
    {
        using var w = new PopupWorld();
        // The flag is set before the widgets are built and before the first tick, so they run with
        // it from the start.
        w.World.Options.DevelopmentMode = development;
        var view = PagedView(w, 3);
        var effect = EffectManagerBuilder.Build(w.Canvas);
        w.Tick();

        // N turns to page 2 and Space starts the first item effect, but only in development;
        // otherwise the page stays 1 and the effect inactive.
        w.Game.Host.PressKey(Engine.Input.Key.N);
        w.Game.Host.PressKey(Engine.Input.Key.Space);
        Assert.Equal(development ? 2 : 1, view.GetIndexScroll());
        Assert.Equal(development, effect.lsItemEffect[0].SceneObject.ActiveSelf);

        // B turns back from page 2 in development; otherwise the page never left 1, so both cases
        // expect 1.
        w.Game.Host.PressKey(Engine.Input.Key.B);
        Assert.Equal(1, view.GetIndexScroll());
    }
}
