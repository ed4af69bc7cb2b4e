/*
 * Drives the standard popups through the hub's show calls and real taps, then checks their texts,
 * their objects and the back-key stack. World() builds the set and hands it to the TestHub, which
 * the show calls need first. Closing has two stages the tests tell apart: the stack entry goes at
 * once, and the object turns inactive only when the close tween has ended, hence the 0.3 s waits.
 */
using Gravenhold.Engine.Core;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Scenes.Popups;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Framework;

public sealed class StandardPopupTests
{
    /// <summary>
    /// Records the tab asked for and invokes neither callback, so a test sees where the shop button
    /// leads without a real shop.
    /// </summary>
    private sealed class ShopProbe : IShopModal
    {
        public readonly List<int> Tabs = new();
        public void ShowWithParams(int type, Action? callShow, Action? callClose) => Tabs.Add(type);
    }

    /// <summary>
    /// The caller owns the returned world and must dispose it, which the tests do with "using var _
    /// = w".
    /// </summary>
    private static (PopupWorld w, StandardPopupSet set) World()
    {
        var w = new PopupWorld();
        var set = StandardPopupsBuilder.Build(w.Canvas);
        w.Hub.Confirm = set.ConfirmModal;
        w.Hub.Quit = set.ConfirmQuitModal;
        w.Hub.PopUp = set.PopUpError;
        w.Hub.Waiting = set.WaitingModal;
        return (w, set);
    }

    private static Text LabelOf(SceneObject? obj) => obj!.GetComponent<Text>()!;

    [Fact]
    public void The_standard_popups_are_placed_inactive_and_run_nothing_until_shown()
    {
        var (w, set) = World();
        using var _ = w;
        w.Tick();
        Assert.All(new Behaviour[] { set.ConfirmModal, set.ConfirmQuitModal, set.PopUpError, set.WaitingModal },
            b => Assert.False(b.SceneObject.ActiveSelf));
        Assert.Empty(PopupWorld.Stack());
        Assert.True(w.Home.Interactable);
    }

    [Fact]
    public void The_ok_box_closes_first_then_runs_its_action_once()
    {
        var (w, set) = World();
        using var _ = w;
        var box = set.ConfirmModal;
        var order = new List<string>();
        // The action notes the state at the moment it runs: "closing" means the stack is already
        // empty while the box object is still active. Running it before the close began would
        // record "open".
        w.Hub.ShowConfirmBox("Gold was added.", () => order.Add(box.SceneObject.ActiveSelf && BaseScenes.Count == 0 ? "closing" : "open"), "notice");
        w.Wait(0.3);
        Assert.Equal("NOTICE", box.titleMessage!.Value);
        Assert.Equal("Gold was added.", LabelOf(box.messageLabel).Value);
        Assert.False(box.noButton!.ActiveSelf);
        Assert.Equal(StringConstant.s_OK, LabelOf(box.yesLabel).Value);
        Assert.Contains(box, w.Hub.HeroesHiddenFor);

        w.Tap(box.yesButton!);
        Assert.Equal(["closing"], order);
        w.Wait(0.3);
        Assert.False(box.SceneObject.ActiveSelf);
        // Still a single entry after the tween has ended, so the end of the close does not run the
        // action again.
        Assert.Equal(["closing"], order);

        // Without an action, OK only closes the box.
        w.Hub.ShowConfirmBox("Again.");
        w.Wait(0.3);
        w.Tap(box.yesButton!);
        w.Wait(0.3);
        Assert.False(box.SceneObject.ActiveSelf);
        // The first box's action did not run again: this call without an action drops it, unlike
        // AddMessageYesNo with null actions, which keeps the earlier ones.
        Assert.Equal(["closing"], order);
    }

    [Theory]
    [InlineData("YesButton", "yes")]
    [InlineData("NoButton", "no")]
    public void Each_button_of_the_confirm_box_runs_its_action_and_closes(string button, string expected)
    {
        var (w, set) = World();
        using var _ = w;
        var box = set.ConfirmModal;
        var ran = new List<string>();
        w.Hub.ShowConfirmYesNoBox("Sell it?", () => ran.Add("yes"), () => ran.Add("no"));
        w.Wait(0.3);
        Assert.True(box.noButton!.ActiveSelf);
        // The yes/no call hides the close button; the later AddMessageYesNo call shows it by
        // passing true as its last argument.
        Assert.False(box.closeButton!.SceneObject.ActiveSelf);
        Assert.Equal(StringConstant.s_Confirm, LabelOf(box.yesLabel).Value);
        Assert.Equal(StringConstant.s_Cancel, LabelOf(box.noLabel).Value);

        w.Tap(button == "YesButton" ? box.yesButton! : box.noButton!);
        Assert.Equal([expected], ran);
        w.Wait(0.3);
        Assert.False(box.SceneObject.ActiveSelf);

        // A later box without actions keeps the last listeners.
        box.AddMessageYesNo("", "Still?", null, null, "A", "B", true).Show();
        w.Wait(0.3);
        Assert.True(box.closeButton.SceneObject.ActiveSelf);
        w.Tap(button == "YesButton" ? box.yesButton! : box.noButton!);
        // The second entry comes from the action given to the first box, although the labels are
        // now "A" and "B".
        Assert.Equal([expected, expected], ran);
    }

    [Fact]
    public void A_message_only_box_shows_its_title_where_the_message_goes()
    {
        var (w, set) = World();
        using var _ = w;
        var box = set.ConfirmModal;
        // With an empty message the title takes the message label, in upper case, and its own
        // frame is hidden. The two later calls refill the box while it is open: an empty title
        // hides the frame, and it returns when both texts are present.
        box.AddMessageYes("Saved", "", null, StringConstant.s_OK).Show();
        Assert.False(box.titleFrame!.ActiveSelf);
        Assert.Equal("SAVED", LabelOf(box.messageLabel).Value);
        box.AddMessageYes("", "Body", null, StringConstant.s_OK);
        Assert.False(box.titleFrame.ActiveSelf);
        box.AddMessageYes("Head", "Body", null, StringConstant.s_OK);
        Assert.True(box.titleFrame.ActiveSelf);
    }

    /// <summary>
    /// A time of 0 falls back to 3 seconds; a positive one such as 5 is used as given.
    /// </summary>
    [Theory]
    [InlineData(0, 3.0)]
    [InlineData(5, 5.0)]
    public void The_not_enough_coin_popup_hides_after_its_time_of_game_time(int timeClose, double hidesAfter)
    {
        var (w, set) = World();
        using var _ = w;
        var popup = set.PopUpError;
        w.Hub.ShowNotGold(timeClose);
        Assert.Equal(StringConstant.s_NotEnoughCoin, popup.m_Reason!.Value);
        Assert.Equal("gold", popup.m_IconType!.Sprite);
        Assert.True(popup.m_ButtonExit!.SceneObject.ActiveSelf);

        // Paused: the countdown does not move.
        w.World.Time.TimeScale = 0f;
        // This real wait is longer than the whole countdown, so a timer running on real time would
        // have closed the popup here.
        w.Wait(hidesAfter + 1);
        Assert.Equal(["UIPopup"], PopupWorld.Stack());

        w.World.Time.TimeScale = 1f;
        // The two waits straddle the limit: for 3 seconds the popup is still listed at 2.9 and
        // gone at 3.1.
        w.Wait(hidesAfter - 0.1);
        Assert.Equal(["UIPopup"], PopupWorld.Stack());
        w.Wait(0.2);
        Assert.Empty(PopupWorld.Stack());
        w.Wait(0.3);
        Assert.False(popup.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Type 0 leads to tab 2, types 1 and 2 to tab 1. In the first row a battle is running and
    /// isRunPlaying is false, so the tap opens no tab; being at home or passing true lets it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, new int[0])]
    [InlineData(0, false, true, new[] { 2 })]
    [InlineData(0, true, false, new[] { 2 })]
    [InlineData(1, false, true, new[] { 1 })]
    [InlineData(2, false, true, new[] { 1 })]
    public void The_shop_button_leads_to_the_currencys_tab_and_waits_for_the_battle_to_end(int type, bool atHome, bool isRunPlaying, int[] tabs)
    {
        var (w, set) = World();
        using var _ = w;
        // The controller is added disabled and serves for its isPlaying flag, which
        // TestHub.IsBattleRunning reads through GameManager.instance.
        var controller = w.Game.Scene.Create("GameManager").Add<GameManager>(g => g.Enabled = false);
        controller.isPlaying = !atHome;
        var shop = new ShopProbe();
        var popup = set.PopUpError;
        popup.m_ShopModal = shop;
        // A marker value: type 2 sets no icon, so "previous" must survive the call, while types 0
        // and 1 overwrite it.
        popup.m_IconType!.Sprite = "previous";

        popup.OpenBuyModalFailed(type, "short", null, null, true, isRunPlaying, 0);
        Assert.Equal(type switch { 0 => "gold", 1 => "crystal", _ => "previous" }, popup.m_IconType.Sprite);
        w.Wait(0.3);
        w.Tap(popup.m_Button!.SceneObject);
        Assert.Equal(tabs, shop.Tabs);
    }

    [Fact]
    public void Opening_the_error_popup_again_while_it_shows_closes_it()
    {
        var (w, set) = World();
        using var _ = w;
        var popup = set.PopUpError;
        w.Hub.ShowNotCrystal();
        w.Wait(0.3);
        // The same call acts as a toggle: the popup is open, so this one empties the stack instead
        // of adding a second entry.
        w.Hub.ShowNotCrystal();
        Assert.Empty(PopupWorld.Stack());
        w.Wait(0.3);
        Assert.False(popup.SceneObject.ActiveSelf);

        // Any popup's opening closes it too.
        w.Hub.ShowNotGold();
        w.Wait(0.3);
        set.ConfirmModal.AddOkMessage("", "x", null, "OK").Show();
        Assert.Equal(["ConfirmModal"], PopupWorld.Stack());
    }

    [Fact]
    public void The_waiting_overlay_lifts_after_its_real_time_or_at_once_when_hidden()
    {
        var (w, set) = World();
        using var _ = w;
        var waiting = set.WaitingModal;
        // Game time is stopped for the whole test, so the overlay can lift only by real time.
        w.World.Time.TimeScale = 0f;
        w.Hub.ShowWaiting(2f);
        Assert.True(waiting.SceneObject.ActiveSelf);
        w.Wait(1.0);
        w.Hub.HideWaiting();
        Assert.False(waiting.SceneObject.ActiveSelf);
        // 1.0 + 1.5 seconds passes the 2 seconds first asked for, so the old wait's end has no
        // visible effect after the early hide.
        w.Wait(1.5);
        Assert.False(waiting.SceneObject.ActiveSelf);

        // A new wait after an early hide counts from its own start: still up at 0.9 s, gone at 1.1
        // s.
        w.Hub.ShowWaiting(1f);
        w.Wait(0.9);
        Assert.True(waiting.SceneObject.ActiveSelf);
        w.Wait(0.2);
        Assert.False(waiting.SceneObject.ActiveSelf);
        Assert.Empty(PopupWorld.Stack());
    }
}
