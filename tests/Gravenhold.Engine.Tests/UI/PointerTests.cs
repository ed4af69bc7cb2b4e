/*
 * Drives taps, drags and bare pointer moves through a headless UI world and checks which object
 * receives them, in what order and at which point of the frame. Each test builds its objects,
 * feeds input through the host or the world's input queue, ticks frames, and then compares
 * counters or event lists. Shop counts calls made through persistent button listeners, while Probe
 * logs pointer events as strings so that a whole sequence can be compared exactly. Screen points
 * come from laid-out rectangles, so objects must be placed before their centres are read.
 */
using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;

namespace Gravenhold.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>A behaviour of the game that counts calls made by a button's builder-set listener.</summary>
    private sealed class Shop : Behaviour
    {
        [NonSerialized] public int Buys;
        public void Buy() => Buys++;
    }

    /// <summary>
    /// What stands between the tap and the button. BlockingOverlay, LockedGroup and OutsideMask
    /// must stop the click; the other four must let it through.
    /// </summary>
    public enum Cover { None, BlockingOverlay, PassThroughOverlay, LockedGroup, OutsideMask, InactiveOverlay, OverlayNotATarget }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.BlockingOverlay, false)]
    [InlineData(Cover.PassThroughOverlay, true)]
    [InlineData(Cover.LockedGroup, false)]
    [InlineData(Cover.OutsideMask, false)]
    [InlineData(Cover.InactiveOverlay, true)]
    [InlineData(Cover.OverlayNotATarget, true)]
    public void Tap_clicks_a_button_only_when_nothing_blocks_it(Cover cover, bool clicks)
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", null, new Vector2(0.5f), new Vector2(600f, 400f));
        var shop = panel.Add<Shop>();
        var button = f.ButtonAt("Buy", panel.Transform, new Vector2(0f, 0f), new Vector2(160f, 60f));
        // The button gets one listener of each kind, persistent and run-time, because a blocked
        // tap must silence both and a clean one must fire each exactly once.
        button.OnClick.AddPersistentListener(shop, s => s.Buy());
        int runtime = 0;
        button.OnClick.AddListener(() => runtime++);

        // Cover.None matches no case, so the button stays uncovered as the control for the others.
        switch (cover)
        {
            case Cover.BlockingOverlay or Cover.PassThroughOverlay or Cover.InactiveOverlay or Cover.OverlayNotATarget:
                // A full-screen dimmer drawn after the panel, in its own canvas group.
                var dim = f.Box("Dimmer", null, new Vector2(0.5f), new Vector2(1280f, 720f));
                var group = dim.Add<CanvasGroup>();
                // The four overlay cases share one full-screen dimmer and differ by a single
                // switch each. Here the group stops blocking for PassThroughOverlay; the next two
                // lines deactivate the object or take its image out of hit testing.
                group.BlocksRaycasts = cover != Cover.PassThroughOverlay;
                if (cover == Cover.InactiveOverlay) dim.SetActive(false);
                if (cover == Cover.OverlayNotATarget) dim.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case Cover.LockedGroup:
                // The group sits on the panel, an ancestor of the button, so the lock has to reach
                // the button through the hierarchy.
                panel.Add<CanvasGroup>().Interactable = false;
                break;
            case Cover.OutsideMask:
                // The button sits in a scroll viewport but outside its visible part.
                var viewport = f.Box("Viewport", panel.Transform, new Vector2(0.5f), new Vector2(100f, 100f), new Vector2(0f, 150f));
                viewport.Add<RectMask>();
                // Keeping the world position leaves the button at the panel's centre, spanning y
                // -30 to 30, while the viewport spans y 100 to 200. With worldPositionStays false
                // its zero anchored position would put it in the middle of the viewport, where it
                // could be clicked.
                button.Transform.SetParent(viewport.Transform, worldPositionStays: true);
                break;
        }

        f.Tap(button.SceneObject);

        Assert.Equal(clicks ? 1 : 0, shop.Buys);
        Assert.Equal(clicks ? 1 : 0, runtime);
    }

    [Fact]
    public void A_cloned_buttons_builder_listener_calls_the_clones_own_component()
    {
        using var f = new UiFixture();
        // The template has no parent and is never put on the canvas; the clone alone becomes part
        // of the live interface.
        var template = UiObject.Create("Tile");
        template.Rect().SizeDelta = new Vector2(120f, 120f);
        var shop = template.Add<Shop>();
        var buyButton = UiObject.Create("BuyButton", template.Transform);
        buyButton.Rect().SizeDelta = new Vector2(80f, 40f);
        buyButton.Add<Image>();
        var button = buyButton.Add<Button>();
        // The callback receives its target as an argument instead of capturing shop. That lets the
        // clone's listener run the same callback on the clone's own Shop.
        button.OnClick.AddPersistentListener(shop, s => s.Buy());
        int templateRuntime = 0;
        button.OnClick.AddListener(() => templateRuntime++);

        var clone = f.World.Instantiate(template, f.CanvasObject.Transform);
        clone.Rect().AnchoredPosition = new Vector2(-200f, 0f);
        var cloneShop = clone.GetComponent<Shop>()!;
        var cloneButton = clone.FindChild("BuyButton")!.GetComponent<Button>()!;

        // The two counts are separate: PersistentListenerCount covers builder-set listeners, which
        // are cloned, and ListenerCount covers run-time ones, which are not.
        Assert.Equal(1, cloneButton.OnClick.PersistentListenerCount);
        Assert.Same(cloneShop, cloneButton.OnClick.GetPersistentTarget(0));
        Assert.Equal(0, cloneButton.OnClick.ListenerCount); // run-time listeners stay with the template

        f.Tap(cloneButton.SceneObject);

        Assert.Equal(1, cloneShop.Buys);
        Assert.Equal(0, shop.Buys);
        Assert.Equal(0, templateRuntime);

        // Removing every listener at run time keeps the builder's; switching that one off silences it.
        cloneButton.OnClick.RemoveAllListeners();
        // Press fires the click directly, without a pointer, so the count goes from 1 to 2 through
        // the persistent listener alone.
        cloneButton.Press();
        Assert.Equal(2, cloneShop.Buys);
        cloneButton.OnClick.SetPersistentListenerState(0, false);
        cloneButton.Press();
        Assert.Equal(2, cloneShop.Buys);
    }

    /// <summary>Records the frame of each pointer event it gets and whether the frame's updates had run.</summary>
    private sealed class Probe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
        IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
    {
        [NonSerialized] public List<string> Events = new();
        /// <summary>
        /// Starts at -1 so that no frame number can match it before the first Update.
        /// </summary>
        [NonSerialized] public long UpdatedFrame = -1;

        protected internal override void Update() => UpdatedFrame = Time.FrameCount;

        /// <summary>
        /// If Update has already run in this frame, UpdatedFrame equals the current frame count and
        /// the entry gains a suffix. The exact list comparisons then fail, which is how the test
        /// proves that events come before updates.
        /// </summary>
        private void Note(string what) => Events.Add(UpdatedFrame == Time.FrameCount ? what + " after update" : what);

        public void OnPointerDown(PointerEventData e) => Note("down");
        public void OnPointerUp(PointerEventData e) => Note("up");
        public void OnPointerClick(PointerEventData e) => Note("click");
        public void OnPointerEnter(PointerEventData e) => Note("enter");
        public void OnPointerExit(PointerEventData e) => Note("exit");
        public void OnBeginDrag(PointerEventData e) => Note("begin");
        public void OnDrag(PointerEventData e) => Note("drag");
        public void OnEndDrag(PointerEventData e) => Note("end");
        /// <summary>
        /// Records the name of the dragged object, so the test can tell that the drag belongs to
        /// the card carrying the handler and not to the label under the pointer.
        /// </summary>
        public void OnDrop(PointerEventData e) => Note("drop " + e.PointerDrag?.Name);
    }

    [Fact]
    public void Pointer_events_arrive_before_the_frames_updates_and_bubble_to_the_nearest_handler()
    {
        using var f = new UiFixture();
        var card = f.Box("Card", null, new Vector2(0.5f), new Vector2(200f, 200f), new Vector2(-300f, 0f));
        var probe = card.Add<Probe>();
        var label = UiObject.Create("Label", card.Transform);
        // The label is what the pointer hits, but it has no handlers, so the events must bubble up
        // to the Probe on the card.
        label.Add<Text>(t => t.Value = "Hero");
        var slot = f.Box("Slot", null, new Vector2(0.5f), new Vector2(200f, 200f), new Vector2(300f, 0f));
        var slotProbe = slot.Add<Probe>();
        f.T.Host.Tick();

        var onCard = RectUtility.GetScreenCenter(label.Rect());
        f.T.Host.Tap(onCard);
        Assert.Equal(new[] { "enter", "down", "up", "click" }, probe.Events);
        Assert.True(f.World.Ui.IsPointerOverUi);

        // A drag from the card onto the slot: no click, the drop goes to the slot.
        probe.Events.Clear();
        var onSlot = RectUtility.GetScreenCenter(slot.Rect());
        var input = f.World.Input;
        // One queued sample per frame: press, a 40-pixel move that starts the drag while still
        // inside the 200-wide card, a jump to the slot, and the release there.
        input.QueuePointer(onCard, true);
        input.QueuePointer(onCard + new Vector2(40f, 0f), true);
        input.QueuePointer(onSlot, true);
        input.QueuePointer(onSlot, false);
        f.T.Host.Tick(4);
        // There is no "enter" at the front because the earlier tap left the pointer over the card.
        // "exit" comes before the second "drag" because the pointer has reached the slot by then.
        Assert.Equal(new[] { "down", "begin", "drag", "exit", "drag", "up", "end" }, probe.Events);
        Assert.Equal(new[] { "enter", "drop Card" }, slotProbe.Events);

        // Off the interface nothing is hit.
        f.T.Host.Tap(new Vector2(640f, 700f));
        Assert.False(f.World.Ui.IsPointerOverUi);
        Assert.False(f.World.Ui.PressStartedOverUi);
    }

    [Fact]
    public void Presses_queued_by_a_window_between_two_frames_are_each_seen_while_the_pointer_moves_freely()
    {
        using var f = new UiFixture();
        var button = f.ButtonAt("Buy", null, new Vector2(-300f, 0f), new Vector2(160f, 80f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.T.Host.Tick();
        var onButton = RectUtility.GetScreenCenter(button.SceneObject.Rect());
        var input = f.World.Input;

        // A window that reports its own events: two quick clicks both land before the next frame, and the
        // pointer has moved away from the button by the time that frame reads it.
        input.QueueTap(onButton);
        input.QueueTap(onButton);
        // Four frames leave room for a press and a release of each tap. The position is set away
        // from the button before every tick, so the clicks can land only if each queued tap keeps
        // its own position.
        for (int i = 0; i < 4; i++)
        {
            input.SetPointerPosition(new Vector2(1200f, 700f));
            f.T.Host.Tick();
        }
        Assert.Equal(2, clicks);

        // Moving the pointer alone never presses it.
        input.SetPointerPosition(onButton);
        f.T.Host.Tick(3);
        Assert.False(input.PointerHeld);
        Assert.Equal(2, clicks);
    }
}
