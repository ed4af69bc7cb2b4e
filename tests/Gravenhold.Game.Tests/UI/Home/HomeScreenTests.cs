/*
 * Starts the real game on the headless host and checks the home screen as the player meets it: the
 * back key, the wave-gated buttons, the experience bar, upgrades, the video offer and the small
 * read-outs. Apart from the reward table check, the tests build a MainScene, whose seed callback
 * fills the store before the game starts, so saved progress belongs there and not after
 * construction. They then tap drawn controls, press back or call the hub and player data directly.
 * Anything animated is read only after Wait or Tick has let frames pass, and the using declaration
 * disposes the game.
 */
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.UI.Framework;
using Gravenhold.Game.UI.Home;

namespace Gravenhold.Game.Tests.UI.Home;

public sealed class HomeScreenTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("UpgradeArcher", false)]
    [InlineData("EndTutorial", true)]
    public void The_back_key_at_home_is_locked_until_the_tutorial_has_ended_then_opens_the_quit_confirmation(string? stored, bool opens)
    {
        // With tutorialDone false, MainScene writes no tutorial step of its own, so the store
        // holds just what the seed leaves. A null case deletes the key, which covers a store
        // without a step.
        using var w = new MainScene(s =>
        {
            if (stored == null) s.DeleteKey(Constant.TUTORIAL_STATE);
            else s.SetString(Constant.TUTORIAL_STATE, stored);
        }, tutorialDone: false);

        w.PressBack();
        Assert.Equal(opens, w.IsOpen(w.Hub.m_ConfirmQuitModal));
        // The locked cases end here; the rest needs an open confirmation.
        if (!opens) return;

        // The key waits while the confirmation grows in, then closes it: staying is closing it.
        w.PressBack();
        Assert.True(w.IsOpen(w.Hub.m_ConfirmQuitModal));
        w.Wait(0.3);
        w.PressBack();
        w.Wait(0.3);
        Assert.False(w.IsOpen(w.Hub.m_ConfirmQuitModal));
        // An empty stack shows that the confirmation was taken off the back-key list as well as
        // hidden. A leftover entry would catch the next back press.
        Assert.Equal(0, BaseScenes.Count);
        Assert.False(w.World.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_the_settings_only_once_they_have_grown_in_and_their_quit_stacks_the_confirmation_on_top()
    {
        using var w = new MainScene();
        w.Tap(w.Modal.m_ButtonSetting!.GetComponent<Button>()!);
        Assert.True(w.IsOpen(w.Hub.m_SettingsModal));
        // The hub refuses input only while the settings grow in: 0.3 s later its group is
        // interactable again although the settings are still open.
        Assert.False(w.Hub.m_CanvasGruop!.Interactable);

        // Pressed with no wait after the tap, so it lands during the opening animation and must be
        // ignored.
        w.PressBack();
        Assert.True(w.IsOpen(w.Hub.m_SettingsModal));
        w.Wait(0.3);
        Assert.True(w.Hub.m_CanvasGruop.Interactable);

        w.Hub.m_SettingsModal!.OnQuitButtonClick();
        w.Wait(0.3);
        // Entries run from the bottom of the stack to the top, so the first back press below
        // closes the confirmation and the second the settings. The waits between them matter,
        // because a press during an animation may be ignored.
        Assert.Equal(["SettingsModal", "ConfirmQuitModal"], BaseScenes.Entries.Select(e => e.Name));
        w.PressBack();
        w.Wait(0.3);
        w.PressBack();
        w.Wait(0.3);
        Assert.Equal(0, BaseScenes.Count);
        Assert.False(w.IsOpen(w.Hub.m_SettingsModal));
    }

    /// <summary>
    /// Rows sit on the waves where something unlocks, and a row repeats the names before it: wave 3
    /// keeps Archer and Castle and adds Inventory and CastleSkill. A new unlock must therefore be
    /// added to its own row and to the later ones.
    /// </summary>
    public static TheoryData<int, string[]> ButtonsByWave => new()
    {
        { 1, [] },
        { 2, ["Archer", "Castle"] },
        { 3, ["Archer", "Castle", "Inventory", "CastleSkill"] },
        { 4, ["Archer", "Castle", "Inventory", "CastleSkill", "TreasureBox"] },
        { 8, ["Archer", "Castle", "Inventory", "CastleSkill", "TreasureBox", "Honor"] },
        { 10, ["Archer", "Castle", "Inventory", "CastleSkill", "TreasureBox", "Honor", "Endless"] },
        { 15, ["Archer", "Castle", "Inventory", "CastleSkill", "TreasureBox", "Honor", "Endless", "WorldMap"] },
        { 20, ["Archer", "Castle", "Inventory", "CastleSkill", "TreasureBox", "Honor", "Endless", "WorldMap", "FightBoss"] },
    };

    [Theory]
    [MemberData(nameof(ButtonsByWave))]
    public void The_wave_unlocks_the_feature_buttons_and_a_locked_one_cannot_be_tapped(int wave, string[] shown)
    {
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, wave));
        var m = w.Modal;
        // The keys must match the names in ButtonsByWave. Honor is missing here because it is
        // switched by its object's active flag, not by a canvas group, and is checked after the
        // loop.
        var groups = new Dictionary<string, CanvasGroup?>
        {
            ["Archer"] = m.m_ButtonArcher,
            ["Castle"] = m.m_ButtonCastle,
            ["Inventory"] = m.m_ButtonInventory,
            ["CastleSkill"] = m.m_ButtonSkill,
            ["TreasureBox"] = m.m_ButtonTreasureBox,
            ["Endless"] = m.m_ButtonEndlessCanvasGroup,
            ["WorldMap"] = m.m_ButtonWorldMap,
            ["FightBoss"] = m.m_ButtonFightBossCanvasGroup,
        };
        foreach (var (name, group) in groups)
        {
            bool on = shown.Contains(name);
            Assert.True(group!.Alpha == (on ? 1f : 0f), $"{name} at wave {wave}: alpha {group.Alpha}");
            // A locked button stays in the scene at alpha 0, so its invisibility alone would not
            // stop a tap; the group's input flags have to do that.
            Assert.Equal(on, group.Interactable && group.BlocksRaycasts);
        }
        Assert.Equal(shown.Contains("Honor"), m.m_ObjectButtonHonor!.ActiveSelf);
        // The battle panel's potions and speed come at wave 3.
        Assert.Equal(wave >= 3 ? 1f : 0f, w.Buttons.m_ButtonHealth!.m_CanvasGroup!.Alpha);

        // A hidden upgrade button lets the tap through: the gold stays.
        w.Player.AddGold(1_000_000, false, false);
        w.Tap(m.m_ButtonUpgradeArcher!);
        // A million coins rule out the price as the reason for a refusal: level 0 at wave 1 means
        // the tap did not reach the button, while from wave 2 one tap buys one level.
        Assert.Equal(wave > 1 ? 1 : 0, w.Player.archerLevel);
    }

    [Fact]
    public void The_experience_bar_fills_to_each_new_amount_and_reads_the_last_one()
    {
        using var w = new MainScene();
        // The amounts set below are fractions of the next level's requirement, so the expected
        // fill and percentage follow directly: half of it gives 0.5 and "50.0%".
        float next = PlayerData.GetExpForNextLv(w.Player.PlayerLv + 1);
        w.Player.CurrentExp = next * 0.25f;
        // Three frames are only 0.05 s, so the second amount comes in shortly after the first and
        // the bar has to end on the later one.
        w.Tick(3);
        w.Player.CurrentExp = next * 0.5f;
        // The text is read before another frame runs, so it must change as the amount is set; the
        // bar gets half a second to follow.
        Assert.Equal("50.0%", w.Modal.m_ExpTxt!.Value);
        w.Wait(0.5);
        Assert.Equal(0.5f, w.Modal.expBarImg!.FillAmount, 4);
        // A smaller amount makes the bar run backwards, which a fill that only grows would miss.
        w.Player.CurrentExp = next * 0.125f;
        w.Wait(0.5);
        Assert.Equal(0.125f, w.Modal.expBarImg.FillAmount, 4);
        Assert.Equal("12.5%", w.Modal.m_ExpTxt.Value);
    }

    [Fact]
    public void The_castle_upgrade_takes_exactly_its_price_refuses_when_short_and_reads_max_at_the_cap()
    {
        // Wave 2 is the first row of ButtonsByWave that shows the castle button, so the tap below
        // can reach it.
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 2));
        long cost = w.Castle.GetUpgradeCost();
        Assert.True(cost > 0);
        // This save starts without gold, so adding the cost leaves exactly the price in hand. It
        // tests the boundary: an equal amount is enough, lights the arrow and leaves 0 after the
        // purchase.
        w.Player.AddGold(cost, false, false);
        Assert.True(w.Modal.m_ArrowCastle!.ActiveSelf);

        w.Tap(w.Modal.m_ButtonUpgradeCastle!);
        Assert.Equal(0, w.Player.Gold);
        Assert.Equal(1, w.Player.castleLevel);
        // The label counts from one while castleLevel counts from zero, so level 1 reads "lv 2".
        Assert.Equal("lv 2", w.Modal.m_UpgradeCastleLevelTxt!.Value);
        // GetUpgradeCost is asked again after the purchase, so the expected text carries the price
        // of the following level.
        Assert.Equal(w.Gm.GetIcon("0") + Gravenhold.Game.Foundation.StringUtils.FormatNumber(w.Castle.GetUpgradeCost()), w.Modal.m_UpgradeCastleTxt!.Value);
        Assert.False(w.Modal.m_ArrowCastle.ActiveSelf);
        Assert.Equal("0", w.Modal.m_CoinTxt!.Value);

        // One coin short: the not-enough-coin popup, nothing paid.
        w.Player.AddGold(w.Castle.GetUpgradeCost() - 1, false, false);
        long before = w.Player.Gold;
        w.Wait(0.3);
        w.Tap(w.Modal.m_ButtonUpgradeCastle!);
        Assert.True(w.IsOpen(w.Hub.m_PopUpError));
        Assert.Equal(StringConstant.s_NotEnoughCoin, w.Hub.m_PopUpError!.m_Reason!.Value);
        Assert.Equal(before, w.Player.Gold);
        Assert.Equal(1, w.Player.castleLevel);
    }

    [Fact]
    public void At_the_castle_cap_the_button_reads_max_and_cannot_be_pressed()
    {
        using var w = new MainScene(s =>
        {
            s.SetInt(Constant.PLAYER_CURRENT_WAVE, 2);
            s.SetInt(Constant.PLAYER_CASTLE_LEVEL, Constant.LEVEL_CASTILE_MAX);
        });
        Assert.Equal(StringConstant.s_Max, w.Modal.m_UpgradeCastleTxt!.Value);
        Assert.False(w.Modal.m_ButtonUpgradeCastle!.Interactable);
        // The disabled button cannot lead here by a tap, so the handler is called directly to show
        // that it keeps the cap by itself.
        w.Hub.OnUpdateCastle();
        Assert.Equal(Constant.LEVEL_CASTILE_MAX, w.Player.castleLevel);
        // The level did not move, yet an event whose name contains UPGRADE_CASTLE has been
        // recorded by now.
        Assert.Contains(w.Analytics.Events, e => e.Name.Contains("UPGRADE_CASTLE", StringComparison.Ordinal));
    }

    /// <summary>Stands in for the gold-for-video popup the home view offers when it comes back.</summary>
    public sealed class VideoOfferBox : BaseBox;

    [Theory]
    [InlineData(null, false)]
    [InlineData("BuyHero", false)]
    [InlineData("EndTutorial", true)]
    public void The_home_video_offer_waits_for_the_tutorials_end_and_a_missing_step_is_a_first_run(string? stored, bool offered)
    {
        // MainScene runs prepare before it starts the game, so the scripted video client is in
        // place when the services look for one.
        using var w = new MainScene(s =>
        {
            if (stored == null) s.DeleteKey(Constant.TUTORIAL_STATE);
            else s.SetString(Constant.TUTORIAL_STATE, stored);
        }, tutorialDone: false, prepare: g => Gravenhold.Game.Services.ServiceClients.For(g.World).Video = new Services.ScriptedVideoClient());
        // The video must be ready first; otherwise a missing offer could come from the missing
        // video and not from the tutorial step. Until also gives worker threads wall-clock time,
        // which Wait does not.
        Assert.True(w.Until(() => Gravenhold.Game.Services.RewardedAds.s_Instance?.IsReady() == true), "no video came ready");
        var offer = Gravenhold.Game.Scenes.Popups.PopupShellBuilder.Build<VideoOfferBox>(w.Hub.victoryPanel!.Transform.Parent!, "VideoOffer",
            new System.Numerics.Vector2(400f, 300f), null, static (_, _) => { });
        w.Hub.m_ShowRewardVideoPopupUIModal = offer;

        w.Modal.ShowOrHidePlayGame(true, false, 0f, null);
        // No frame runs after the call, so the offer has to open within ShowOrHidePlayGame itself.
        Assert.Equal(offered, offer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_battle_button_is_drawn_at_the_bottom_centre_where_the_window_test_clicks()
    {
        using var w = new MainScene();
        // Rectangles are only current after a layout pass, and no tap has forced one here.
        w.World.Ui.ForceLayout();
        // If the button moves, this fails first, and the point clicked by the window test has to
        // change with it.
        Assert.Equal(new System.Numerics.Vector2(640f, 644f), RectUtility.GetScreenCenter(w.Modal.m_ButtonBattle!.SceneObject.Rect()));
    }

    /// <summary>
    /// The rows stand on both sides of the jumps: 4,000 at wave 19 becomes 10,000 at 20, and 59,000
    /// at 59 becomes 90,000 at 60.
    /// </summary>
    [Theory]
    [InlineData(4, 500)]
    [InlineData(5, 1_000)]
    [InlineData(19, 4_000)]
    [InlineData(20, 10_000)]
    [InlineData(49, 25_000)]
    [InlineData(50, 50_000)]
    [InlineData(59, 59_000)]
    [InlineData(60, 90_000)]
    public void The_home_video_offer_grows_with_the_wave(int wave, long gold) => Assert.Equal(gold, MainMenuUI.MoneyRewardForWave(wave));

    [Fact]
    public void The_shop_button_clicks_and_a_tap_anywhere_puffs_under_the_finger()
    {
        using var w = new MainScene();
        var bottom = w.Modal.m_BottomPanel!.Transform;
        // The button is found through the object name "Shop" under the bottom panel, so renaming
        // that object breaks the test.
        var shop = bottom.FindDeep("Shop")!.SceneObject.GetComponentInChildren<Engine.UI.Button>()!;
        // Counted before the tap, so voices already playing are not taken for the click.
        int voices = w.World.Audio.ActiveVoiceCount;
        w.Tap(shop);
        Assert.True(w.World.Audio.ActiveVoiceCount > voices, "the shop button made no sound");

        var touch = UITouchEffect.Instance;
        Assert.NotNull(touch);
        // The shop tap was a tap on the screen too; the pause gives its puff time to pass before
        // the next one is checked.
        w.Wait(1);
        w.Game.Host.Tap(new System.Numerics.Vector2(400f, 300f));
        Assert.All(touch.touchEffect!.dots, d => Assert.True(d.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_daily_button_shows_todays_date_as_a_month_and_a_day()
    {
        using var w = new MainScene();
        // The date comes from the game's own clock, which the buttons must follow, and not from
        // the machine's.
        var now = w.Game.Now;
        Assert.Equal(now.Day.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Modal.m_TextDate!.Value);
        // The invariant culture keeps the month at three English letters on any machine, March
        // reading "MAR".
        Assert.Equal(now.ToString("MMM", System.Globalization.CultureInfo.InvariantCulture).ToUpperInvariant(), w.Modal.m_TextMonth!.Value);
        Assert.Equal(3, w.Modal.m_TextMonth.Value.Length);
    }

    [Fact]
    public void An_unaffordable_upgrade_greys_its_price_tag_and_the_spent_amount_rises_clear_of_the_gold_digits()
    {
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 2));
        long cost = (long)Gravenhold.Game.Heroes.ArcherManager.instance!.CalculateUpgradeMoney();
        w.Player.AddGold(cost, false, false);
        Assert.Equal(MainMenuModal.PriceTagColor, w.Modal.m_PriceTagArcher!.Color);

        w.Tap(w.Modal.m_ButtonUpgradeArcher!);
        Assert.Equal(0, w.Player.Gold);
        Assert.Equal(MainMenuModal.UnaffordablePriceTag, w.Modal.m_PriceTagArcher.Color);
        // The purchase took the whole purse, so the castle's price is out of reach as well and its
        // tag must grey without being tapped.
        Assert.Equal(MainMenuModal.UnaffordablePriceTag, w.Modal.m_PriceTagCastle!.Color);

        // The spent amount and its coin, over their whole rise, never cover the counter's digits.
        var hub = w.Hub.Transform;
        // Single fails when no label flies or when several do, so the loop below follows the one
        // label of this purchase.
        var label = Assert.Single(Enumerable.Range(0, hub.ChildCount).Select(hub.GetChild),
            t => t.SceneObject.ActiveSelf && t.SceneObject.GetComponent<FlyUpLabel>() != null).SceneObject;
        // The digits and the counter around them are measured once, while the moving label is
        // measured again on each pass.
        var digits = RectUtility.GetScreenRect(w.Modal.m_CoinTxt!.SceneObject.Rect());
        var counter = RectUtility.GetScreenRect(w.Modal.m_CoinTxt.Transform.Parent!.SceneObject.Rect());
        // Samples the rise every 0.1 s for at most 1.5 s and stops early once the label has
        // switched itself off.
        for (int i = 0; i < 15 && label.ActiveSelf; i++)
        {
            w.World.Ui.ForceLayout();
            foreach (var part in new[] { "Text", "Icon" })
            {
                var r = RectUtility.GetScreenRect(label.FindChild(part)!.Rect());
                Assert.False(r.Overlaps(digits), $"{part} at {r} covers the digits at {digits}");
                Assert.False(r.Overlaps(counter), $"{part} at {r} covers the counter at {counter}");
            }
            w.Wait(0.1);
        }
    }
}
