/*
 * Checks the stack of open popups while three of them, A, B and C, are closed, hidden, reopened or
 * closed together. DoOff takes a popup's entry out at once and deactivates its object when the
 * close time has passed, so the tests look at the stack both before and after a wait. The stack is
 * reached through static members, while the popups belong to the PopupWorld that OpenThree
 * returns.
 */
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class BackStackTests
{
    /// <summary>
    /// Opens A, B and C in that order and waits 0.3 s after each, so that no appear tween is still
    /// running when a test starts. The time scale is set before the first popup shows. The caller
    /// owns the returned world and has to dispose it, hence the "using var _ = w" in the tests.
    /// </summary>
    private static (PopupWorld w, Dictionary<string, CountingBox> boxes) OpenThree(float timeScale = 1f)
    {
        var w = new PopupWorld();
        w.World.Time.TimeScale = timeScale;
        var boxes = new Dictionary<string, CountingBox>();
        foreach (var name in new[] { "A", "B", "C" })
        {
            boxes[name] = w.Popup(name);
            boxes[name].Show();
            w.Wait(0.3);
        }
        return (w, boxes);
    }

    /// <summary>
    /// For "BCA", B closes from the middle and leaves A and C, then C leaves A, then A leaves an
    /// empty stack.
    /// </summary>
    [Theory]
    [InlineData("CBA")]
    [InlineData("BCA")]
    [InlineData("ACB")]
    [InlineData("BAC")]
    public void Closing_in_any_order_removes_only_the_closing_popups_entry(string order)
    {
        var (w, boxes) = OpenThree();
        using var _ = w;
        Assert.Equal(["A", "B", "C"], PopupWorld.Stack());
        var open = new List<string> { "A", "B", "C" };
        foreach (char c in order)
        {
            string name = c.ToString();
            boxes[name].backObj!.DoOff();
            open.Remove(name);
            Assert.Equal(open, PopupWorld.Stack());
            w.Wait(0.3);
            Assert.False(boxes[name].SceneObject.ActiveSelf);
            // The stack is compared again after the tween, because the end of a close must not
            // take out a second entry.
            Assert.Equal(open, PopupWorld.Stack());
        }
        foreach (var name in open) Assert.True(boxes[name].SceneObject.ActiveSelf);
    }

    // The popups hold the game at 0 (auto battle's start, the pause): the dimmers must fade on real time then too.
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void The_covered_popups_dimmer_fades_out_and_comes_back_when_the_top_closes(float timeScale)
    {
        var (w, boxes) = OpenThree(timeScale);
        using var _ = w;
        w.Wait(0.3);
        var dimB = boxes["B"].backGround!;
        // C is on top and uncovered, so its dimmer gives the resting alpha that B's must return
        // to. A stays at 0 afterwards, since B still covers it.
        float rest = boxes["C"].backGround!.Color.A;
        Assert.Equal(0f, boxes["A"].backGround!.Color.A, 3);
        Assert.Equal(0f, dimB.Color.A, 3);
        boxes["C"].backObj!.DoOff();
        w.Wait(0.6);
        Assert.Equal(rest, dimB.Color.A, 3);
        Assert.Equal(0f, boxes["A"].backGround!.Color.A, 3);
    }

    [Fact]
    public void Do_off_twice_closes_once_and_leaves_the_popup_below_open()
    {
        var (w, boxes) = OpenThree();
        using var _ = w;
        var c = boxes["C"];
        c.backObj!.DoOff();
        // This second call comes while C is still animating out and B is already the top entry, so
        // a plain pop would remove B by mistake.
        c.backObj.DoOff();
        Assert.Equal(["A", "B"], PopupWorld.Stack());
        Assert.Equal(1, c.BeforeOff);
        Assert.False(c.CloseCurrentBox());
        w.Wait(0.3);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.True(boxes["B"].SceneObject.ActiveSelf);

        // The return value tells whether this call started a close: true for an open popup, false
        // for one already closing, as for C above.
        Assert.True(boxes["B"].CloseCurrentBox());
        Assert.False(boxes["B"].CloseCurrentBox());
        Assert.Equal(["A"], PopupWorld.Stack());

        // Closing a popup that is already closed does nothing either.
        c.backObj.DoOff();
        Assert.Equal(["A"], PopupWorld.Stack());
    }

    [Fact]
    public void A_popup_switched_off_without_closing_leaves_the_stack_and_reopens_with_one_entry()
    {
        var (w, boxes) = OpenThree();
        using var _ = w;
        boxes["B"].Hide();
        Assert.Equal(["A", "C"], PopupWorld.Stack());
        boxes["B"].Show();
        // Showing an open popup again must not add a second entry. B comes back at the end of the
        // stack, not in its old place between A and C.
        boxes["B"].Show();
        Assert.Equal(["A", "C", "B"], PopupWorld.Stack());
        // The newest popup is drawn in front of the others.
        Assert.Equal(boxes["B"].Transform, w.Canvas.GetChild(w.Canvas.ChildCount - 1));
    }

    [Fact]
    public void Close_all_closes_the_stack_top_first_each_after_its_own_close_time()
    {
        var (w, boxes) = OpenThree();
        using var _ = w;
        // A gets a longer close so that its own time shows. C is gone by 0.3 s and B by 0.6 s; A's
        // entry has left by then, but its object is still active at 0.9 s and off at 1.2 s.
        boxes["A"].timeAnim = 0.5f;
        boxes["A"].backObj!.timeAnimClose = 0.5f;
        int emptied = 0;
        BaseScenes.actionStackEmty = () => emptied++;

        BaseScenes.CloseAll();
        Assert.Equal(["A", "B"], PopupWorld.Stack());
        w.Wait(0.15);
        Assert.True(boxes["C"].SceneObject.ActiveSelf);
        w.Wait(0.15);
        Assert.False(boxes["C"].SceneObject.ActiveSelf);
        Assert.Equal(["A"], PopupWorld.Stack());
        w.Wait(0.3);
        Assert.False(boxes["B"].SceneObject.ActiveSelf);
        Assert.Empty(PopupWorld.Stack());
        // The callback fires once, when the last entry leaves the stack, and A is still visible at
        // that moment.
        Assert.Equal(1, emptied);
        w.Wait(0.3);
        Assert.True(boxes["A"].SceneObject.ActiveSelf);
        w.Wait(0.3);
        Assert.False(boxes["A"].SceneObject.ActiveSelf);
    }
}
