/*
 * Plays auto battle through its popup in a full MainScene, from the start button to each way it
 * can end. Seed sets the wave and gold, OpenStart enters a campaign battle and opens the popup,
 * and the test then taps the popup's buttons and lets battles be won or lost. Auto battle is paid
 * for either in gold for each battle or with bought time, and the mode decides whether the shop
 * opens over the popup and whether losses are counted. Many tests finish by checking that game
 * time runs at the expected speed and that nothing still holds it.
 */
using Gravenhold.Engine.Storage;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation.Utilities;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Battle;
using Gravenhold.Game.UI.Economy;

namespace Gravenhold.Game.Tests.UI.Battle;

public sealed class AutoBattleTests
{
    /// <summary>
    /// The wave sets the price, which is 5,000 gold for each wave number: 60,000 at wave 12 and
    /// 35,000 at wave 7. The tests choose their gold around that figure.
    /// </summary>
    private static Action<KeyValueStore> Seed(int wave, long gold) => s =>
    {
        s.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
        s.SetLong(Constant.PLAYER_GOLD, gold);
    };

    private static AutoBattleModal Auto(MainScene w) => w.Hub.m_AutoBattleModal!;

    /// <summary>
    /// The path is relative to the popup's own transform. A renamed or moved node makes the lookup
    /// return null and the test fail here.
    /// </summary>
    private static Button ButtonAt(MainScene w, string path) =>
        Auto(w).SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Button>()!;

    /// <summary>A campaign battle, then the battle panel's auto-battle button.</summary>
    private static void OpenStart(MainScene w)
    {
        w.StartBattle();
        w.Tap(w.Modal.m_ButtonAutoPlayCanvasGroup!.SceneObject.GetComponentInChildren<Button>()!);
        w.Wait(0.4);
        Assert.True(w.IsOpen(Auto(w)));
    }

    /// <summary>Ten minutes of auto battle bought, and auto battle started from its popup in a campaign battle.</summary>
    private static void StartWithBoughtTime(MainScene w)
    {
        // Bought time is kept as the moment it ends, not as a length. It is taken from the game's
        // clock, so a test can use it up by moving that clock forward.
        Utils.AutoTimeValue = w.Game.Now.AddMinutes(10);
        OpenStart(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        Assert.True(w.Gm.isAutoPlay);
    }

    /// <summary>
    /// In gold mode the shop opens over the popup by itself, so the gold tests close it before they
    /// tap the start button.
    /// </summary>
    private static void CloseShop(MainScene w)
    {
        w.Hub.m_ShopModal!.backObj!.DoOff();
        w.Wait(0.4);
    }

    private static void LoseTheBattle(MainScene w)
    {
        // Ends the battle as a defeat directly, without waiting for the castle to fall, then
        // leaves time for what follows a loss.
        w.Gm.EndBattleLose();
        w.Wait(4);
    }

    /// <summary>
    /// Gives the message that ended auto battle, or null while the popup is closed or shows neither
    /// text. Only active labels are searched, and the first one with a matching beginning wins.
    /// </summary>
    private static string? ConfirmMessage(MainScene w) =>
        w.IsOpen(w.Hub.m_ConfirmModal) ? w.Hub.m_ConfirmModal!.GetComponentsInChildren<Text>(includeInactive: false).Select(t => t.Value)
            .FirstOrDefault(v => v.StartsWith("Not Enough", StringComparison.Ordinal) || v.StartsWith("Auto Battle Were", StringComparison.Ordinal)) : null;

    [Fact]
    public void At_wave_12_exactly_the_price_in_gold_starts_auto_battle_and_the_battle_stands_still_only_while_the_popup_asks()
    {
        using var w = new MainScene(Seed(12, 60_000));
        // A speed other than 1 is chosen so that the end of the test can tell the player's speed
        // being restored from a plain reset to 1.
        w.Gm.SetTimeScale(1.5f);
        OpenStart(w);
        var auto = Auto(w);
        Assert.Equal(0f, w.World.Time.TimeScale);
        // No bought time: the gold price, and the shop opens on its auto-battle tab at once.
        Assert.True(auto.GetAutoGold());
        Assert.Equal(1f, auto.m_CanvasGroupCoin!.Alpha);
        Assert.Equal(0f, auto.m_CanvasGroupTime!.Alpha);
        Assert.EndsWith("60,000", auto.m_CoinValue!.Value);
        Assert.True(w.IsOpen(w.Hub.m_ShopModal));
        Assert.Equal(3, ((ShopModal)w.Hub.m_ShopModal!).m_ShopUIManager!.CurrentTab);
        CloseShop(w);
        // Closing the shop must not set the battle going, because the popup beneath it is still
        // asking.
        Assert.Equal(0f, w.World.Time.TimeScale);

        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        Assert.False(w.IsOpen(auto));
        Assert.True(w.Gm.isAutoPlay);
        // Exactly 60,000 is enough and leaves 0. The next check reads the store, so the payment
        // has to be saved and not just taken from the player in memory.
        Assert.Equal(0, w.Player.Gold);
        Assert.Equal(0, w.Game.Store.GetLong(Constant.PLAYER_GOLD));
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        Assert.False(w.Gm.Speed.IsHeldBy(auto));
    }

    // Auto battle could once be stopped only in the countdown between battles; the battle panel's stop ends it while
    // its battle runs.
    [Fact]
    public void The_stop_shown_while_auto_battle_runs_ends_it_and_the_battle_goes_on_by_hand_with_no_next_one_paid()
    {
        // Enough for two battles at 60,000 each. The start takes one price, and the other must
        // still be there at the end.
        using var w = new MainScene(Seed(12, 120_000));
        var stop = w.Gm.uiCanvas!.FindDeep("StopAutoBattle")!.SceneObject;
        var group = stop.GetComponent<CanvasGroup>()!;
        w.StartBattle();
        w.Tick();
        Assert.Equal(0f, group.Alpha);
        w.Tap(w.Modal.m_ButtonAutoPlayCanvasGroup!.SceneObject.GetComponentInChildren<Button>()!);
        w.Wait(0.4);
        CloseShop(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        Assert.True(w.Gm.isAutoPlay);
        Assert.Equal(60_000, w.Player.Gold);
        var heroes = Gravenhold.Game.Heroes.HeroesManager.instance!._listEquipedHeroes;
        Assert.All(heroes, h => Assert.True(h.isAutoSkill));
        Assert.Equal(1f, group.Alpha);

        // Tapped in the middle of a battle: auto battle and the heroes' automatic skills end, but
        // the battle itself keeps playing.
        w.Tap(stop.GetComponentInChildren<Button>()!);
        Assert.False(w.Gm.isAutoPlay);
        Assert.All(heroes, h => Assert.False(h.isAutoSkill));
        Assert.True(w.Gm.isPlaying);
        Assert.Equal(0f, group.Alpha);

        w.ClearTheField();
        Assert.True(w.Until(() => w.Victory.IsContinueShown, 20), "the victory panel kept its buttons hidden");
        w.Victory.OnClickContinue();
        // Longer than the five-second countdown, so a next battle would have started by now.
        w.Wait(8);
        Assert.False(w.Gm.isPlaying);
        Assert.False(w.IsOpen(Auto(w)));
        // At least, not exactly, because winning the battle may have added gold to the 60,000 left
        // after the start.
        Assert.True(w.Player.Gold >= 60_000, "a next battle was paid for");
    }

    [Fact]
    public void Short_of_gold_the_start_button_offers_the_coin_popup_and_cancelling_gives_the_battle_its_speed_back()
    {
        // One gold below the price of 60,000, the largest amount that must be refused.
        using var w = new MainScene(Seed(12, 59_999));
        w.Gm.SetTimeScale(1.5f);
        OpenStart(w);
        CloseShop(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.4);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
        Assert.False(w.Gm.isAutoPlay);
        Assert.Equal(59_999, w.Player.Gold);
        Assert.Equal(0f, w.World.Time.TimeScale);

        // The coin popup lies over the auto-battle popup and is closed first. The battle stays at
        // time scale 0 until the popup beneath is closed as well.
        w.Hub.m_PopUpError!.HidePupop();
        w.Wait(0.5);
        w.Tap(ButtonAt(w, "Panel/CloseButton"));
        w.Wait(0.5);
        Assert.False(w.IsOpen(Auto(w)));
        Assert.False(w.Gm.isAutoPlay);
        Assert.Equal(1.5f, w.World.Time.TimeScale);
        Assert.True(w.Gm.isPlaying);
    }

    /// <summary>
    /// An expiry equal to the present moment counts as run out, as does one a second past. Only a
    /// moment still ahead gives time mode, where 3600 seconds read as 01:00:00 and the shop stays
    /// closed.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, true)]
    [InlineData(3600, false)]
    public void Bought_time_decides_the_mode_and_an_expiry_of_exactly_now_is_no_time_left(int secondsLeft, bool goldMode)
    {
        using var w = new MainScene(Seed(12, 0));
        Utils.AutoTimeValue = w.Game.Now.AddSeconds(secondsLeft);
        OpenStart(w);
        Assert.Equal(goldMode, Auto(w).GetAutoGold());
        Assert.Equal(goldMode, w.IsOpen(w.Hub.m_ShopModal));
        Assert.Equal(goldMode ? 0f : 1f, Auto(w).m_CanvasGroupTime!.Alpha);
        if (!goldMode) Assert.Equal("01:00:00", Auto(w).m_TimeValue!.Value);
    }

    [Fact]
    public void With_bought_time_a_won_battle_counts_down_five_seconds_then_starts_the_next_and_stops_when_the_time_runs_out()
    {
        // With no gold at all, only the bought time can pay for the next battle.
        using var w = new MainScene(Seed(12, 0));
        StartWithBoughtTime(w);

        w.ClearTheField();
        Assert.True(w.Until(() => w.IsOpen(Auto(w)), 20));
        var auto = Auto(w);
        Assert.False(w.Gm.isPlaying);
        Assert.Equal(1f, auto.m_CanvasGroupCountDownTime!.Alpha);
        Assert.Equal(0f, auto.m_CanvasGroupButtonStart!.Alpha);
        // The popup holds time while it asks before a battle but not while it counts down.
        Assert.Equal(1f, w.World.Time.TimeScale);
        // Half of the five seconds, so the bar should be about half full. The wide range allows
        // for the frames spent before the popup was seen to be open.
        w.Wait(2.5);
        Assert.InRange(auto.innerBar!.FillAmount, 0.3f, 0.7f);
        // Brings the total to 5.5 s, just past the end of the countdown.
        w.Wait(3);
        Assert.True(w.Gm.isPlaying);
        Assert.True(w.Gm.isAutoPlay);
        Assert.Equal(13, w.Player.Wave);
        w.Wait(0.5);
        Assert.False(w.IsOpen(auto));

        // The time runs out during the battle: after it, auto battle stops with its message and nothing is left held.
        w.Game.Clock.UtcNow = w.Game.Clock.UtcNow.AddMinutes(11);
        w.ClearTheField();
        Assert.True(w.Until(() => ConfirmMessage(w) != null, 20));
        Assert.Equal(StringConstant.s_NotEnoughAutoBattleTime, ConfirmMessage(w));
        Assert.False(w.Gm.isAutoPlay);
        Assert.False(w.IsOpen(auto));
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.Gm.Speed.IsHeld);
    }

    [Fact]
    public void In_gold_three_losses_are_paid_and_restarted_and_the_fourth_in_a_row_ends_auto_battle()
    {
        const long price = 7 * 5_000;
        // Ten prices, 350,000 in all. The first start takes one and leaves 315,000.
        using var w = new MainScene(Seed(7, price * 10));
        OpenStart(w);
        CloseShop(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        Assert.Equal(price * 9, w.Player.Gold);

        for (int loss = 1; loss <= 3; loss++)
        {
            LoseTheBattle(w);
            Assert.True(w.Until(() => w.Gm.isPlaying, 20), $"no restart after loss {loss}");
            // The first three losses leave 280,000, 245,000 and 210,000. The exact match also
            // requires that a loss pays out nothing and that the price stays that of wave 7.
            Assert.Equal(price * (9 - loss), w.Player.Gold);
            Assert.Equal(loss, Auto(w).m_CoutLose);
        }

        LoseTheBattle(w);
        Assert.True(w.Until(() => ConfirmMessage(w) != null, 20));
        Assert.Equal(StringConstant.s_NotiAutoBattleLose, ConfirmMessage(w));
        Assert.False(w.Gm.isAutoPlay);
        Assert.False(w.Gm.isPlaying);
        // Still the 210,000 left after the third restart, so the fourth loss was not charged for
        // another battle.
        Assert.Equal(price * 6, w.Player.Gold);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.Gm.Speed.IsHeld);
    }

    [Fact]
    public void In_bought_time_a_loss_clears_the_loss_count_and_the_countdown_cancel_ends_auto_battle()
    {
        using var w = new MainScene(Seed(12, 0));
        Utils.AutoTimeValue = w.Game.Now.AddHours(1);
        OpenStart(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        // Already past the number of losses that ends auto battle in gold. In bought time the next
        // loss must set it to 0 and restart the battle instead of stopping.
        Auto(w).m_CoutLose = 5;

        LoseTheBattle(w);
        Assert.True(w.Until(() => w.Gm.isPlaying, 20));
        Assert.Equal(0, Auto(w).m_CoutLose);

        LoseTheBattle(w);
        Assert.True(w.Until(() => w.IsOpen(Auto(w)), 20));
        w.Tap(ButtonAt(w, "Panel/Cancel/CancelButton"));
        // Outlasts the five-second countdown, to show that the cancel really stopped the next
        // battle.
        w.Wait(6);
        Assert.False(w.IsOpen(Auto(w)));
        Assert.False(w.Gm.isAutoPlay);
        Assert.False(w.Gm.isPlaying);
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.Gm.Speed.IsHeld);
    }

    [Fact]
    public void Quitting_from_the_pause_after_auto_battle_started_leaves_nothing_holding_the_game()
    {
        // Far more than the price, so a shortage of gold cannot be what ends auto battle here.
        using var w = new MainScene(Seed(12, 1_000_000));
        OpenStart(w);
        CloseShop(w);
        w.Tap(ButtonAt(w, "Panel/Start/StartButton"));
        w.Wait(0.5);
        w.Tap(w.Modal.m_ButtonPause!);
        w.Wait(0.3);
        w.Tap(w.Hub.m_PauseModal!.SceneObject.Transform.Find("Panel/QuitButton")!.SceneObject.GetComponent<Button>()!);
        w.Wait(6);
        Assert.False(w.Gm.isAutoPlay);
        Assert.False(w.IsOpen(Auto(w)));
        Assert.Equal(1f, w.World.Time.TimeScale);
        Assert.False(w.Gm.Speed.IsHeld);
    }

    /// <summary>
    /// Back home after a battle the gold-for-video offer may open; in auto battle the home shows only between two
    /// battles, and the offer must not open over the battle's controls there (the next battle would close it).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_gold_for_video_offer_never_opens_between_two_auto_battles(bool auto)
    {
        using var w = new MainScene(Seed(12, 0), prepare: g => Gravenhold.Game.Services.ServiceClients.For(g.World).Video = new Gravenhold.Game.Tests.Services.ScriptedVideoClient());
        // The offer depends on the video service, so it has to be running first; otherwise an
        // offer that stayed closed would prove nothing.
        Assert.True(w.Until(() => Gravenhold.Game.Services.RewardedAds.s_Instance is { IsInitialized: true }), "the video service did not start");
        var offer = w.Hub.m_ShowRewardVideoPopupUIModal!;
        bool opened = false;
        // Waits for a condition and notes on each poll whether the offer is open. The flag is only
        // ever switched on, so an offer that opens and closes again before the wait ends still
        // counts. It is updated before the condition is asked, so the condition may be the flag
        // itself.
        bool Watch(Func<bool> until)
        {
            return w.Until(() =>
            {
                opened |= w.IsOpen(offer);
                return until();
            }, 30);
        }
        if (auto)
        {
            StartWithBoughtTime(w);
            w.ClearTheField();
            // Wave 13 tells the next battle from the one just won at wave 12.
            Assert.True(Watch(() => w.Gm.isPlaying && w.Player.Wave == 13), "the next auto battle did not start");
            Assert.True(Watch(() => { w.Wait(1); return true; }));
            Assert.False(opened, "the offer opened in auto battle");
        }
        else
        {
            // The counterpart to the auto-battle case: the same setup with a battle played by hand
            // must bring the offer up, which shows that the watch can see it.
            w.StartBattle();
            w.ClearTheField();
            Assert.True(w.Until(() => w.Victory.IsContinueShown, 20));
            w.Victory.OnClickContinue();
            Assert.True(Watch(() => opened), "back home after a battle the offer did not open");
        }
    }
}
