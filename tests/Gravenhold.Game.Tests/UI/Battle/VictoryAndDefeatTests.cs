/*
 * Plays ordinary battles to a win or a loss and checks what is credited, what is shown and how the
 * game gets home. StartBattle opens a battle; ClearTheField wins it, and a blow of twice the
 * castle's health loses it. On a win the rewards reach the player and the store at once, while the
 * victory panel presents them seconds later. The tests therefore check the credit before they
 * wait, and check it again after Continue to catch a second payment.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Framework;

namespace Gravenhold.Game.Tests.UI.Battle;

public sealed class VictoryAndDefeatTests
{
    /// <summary>
    /// Runs the whole path on one timeline: credit at the win, panel at 2.1 s, reward cell at 4.6
    /// s, its content and Continue at 6.2 s, then home.
    /// </summary>
    [Fact]
    public void A_won_battle_credits_its_rewards_once_when_saved_shows_them_and_continue_returns_home()
    {
        using var w = new MainScene();
        w.StartBattle();
        long gold = w.Player.Gold;
        var rewards = w.Gm.enemySpawner!.rewardItemIds;
        // In each pair the first number is the item id and the second the amount: (0, 85) is 85
        // gold and (10, 2) is 2 crystals, as the store checks below show.
        Assert.Equal([new Int2(0, 85), new Int2(10, 2)], rewards);

        w.ClearTheField();
        Assert.False(w.Gm.isPlaying);
        Assert.Equal(2, w.Player.Wave);
        // No time has passed since the win, so wave and rewards are already stored while the panel
        // is still invisible. Leaving the game during the animation would lose nothing.
        Assert.Equal(2, w.Game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE));
        Assert.Equal(gold + 85, w.Game.Store.GetLong(Constant.PLAYER_GOLD));
        Assert.Equal(2, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL));
        Assert.Equal(0f, w.Victory.GetCanvasGroupAlpha());

        // Two seconds later the panel; the banner rises after 1.8 s more, then the reward flies into its cell.
        w.Wait(2.1);
        Assert.Equal(1f, w.Victory.GetCanvasGroupAlpha());
        Assert.False(w.Victory.itemList[0].SceneObject.ActiveSelf);
        w.Wait(2.5);
        Assert.True(w.Victory.itemList[0].SceneObject.ActiveSelf);
        Assert.Equal("85", w.Victory.itemList[0].number!.Value);
        w.Wait(1.6);
        // The cell appears first and stays empty until the flying copy has landed; only then is
        // its content turned on.
        Assert.True(w.Victory.itemList[0].content!.SceneObject.ActiveSelf);
        Assert.True(w.Victory.IsContinueShown);

        // The back key opens nothing over the victory panel.
        w.PressBack();
        Assert.Equal(0, BaseScenes.Count);

        var continueButton = w.Victory.continueBtn!.SceneObject.GetComponent<Engine.UI.Button>()!;
        w.Tap(continueButton);
        // The second tap must be ignored, which the single CONTINUE event proves.
        w.Tap(continueButton);
        Assert.Single(w.Analytics.Events, e => e.Name == "CONTINUE");
        w.Wait(3);
        Assert.True(w.Modal.IsHomeShown);
        Assert.Equal(0f, w.Victory.GetCanvasGroupAlpha());
        Assert.False(w.Gm.IsCameraBusy());
        // Same total as right after the win, so neither the panel nor Continue pays the rewards
        // again.
        Assert.Equal(gold + 85, w.Player.Gold);
        Assert.Equal(2, w.Game.Store.GetLong(Constant.PLAYER_CRYSTAL));
        // Back home the header has counted up to the new total, and the wave's new buttons are up.
        Assert.Equal(StringUtils.FormatNumber(gold + 85), w.Modal.m_CoinTxt!.Value);
        Assert.Equal(1, w.Modal.m_ButtonArcher!.Alpha);
    }

    [Fact]
    public void Every_victory_presents_its_rewards_and_closes_as_the_first_did()
    {
        using var w = new MainScene();
        // One text per round with the settled scale, position and alpha of the panel. Equal texts
        // mean that no animation leaves an offset behind which would add up from win to win.
        var seen = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            // The gold-for-video offer that may open at home after a win is closed first.
            if (w.IsOpen(w.Hub.m_ShowRewardVideoPopupUIModal!))
            {
                ((Gravenhold.Game.UI.Economy.ShowRewardVideoPopupUIModal)w.Hub.m_ShowRewardVideoPopupUIModal!).CloseShowRewardedVideo();
                w.Wait(1);
            }
            w.StartBattle();
            w.ClearTheField();
            var v = w.Victory;
            // The banner settles and the rewards fly into their cells, each copy ending on its cell at full size.
            Assert.True(w.Until(() => v.IsContinueShown, 20), $"round {round}");
            // Only the cells that hold a reward are checked, and there must be at least one or the
            // loop would prove nothing.
            int shown = v.rewardItemIds.Length;
            Assert.True(shown > 0);
            for (int i = 0; i < shown; i++)
            {
                Assert.True(v.itemList[i].content!.SceneObject.ActiveSelf, $"round {round} cell {i}");
                // Each reward flies as a separate copy. Once landed, the copy is hidden and the
                // real content shows in its place.
                Assert.False(v.fakeItems[i].SceneObject.ActiveSelf);
                Assert.Equal(v.itemList[i].Transform.Position, v.fakeItems[i].Transform.Position);
            }
            seen.Add($"{v.victoryAnim!.LocalScale} {v.victoryAnim.LocalPosition.Y} {v.continueBtn!.LocalScale} {v.blackImg!.Color.A}");
            w.Tap(v.continueBtn.SceneObject.GetComponent<Engine.UI.Button>()!);
            w.Wait(3);
            // Closed: the cells shrank, Continue went back to its place, and the panel stands reset for the next win.
            Assert.True(w.Modal.IsHomeShown, $"round {round}");
            Assert.Equal(0f, v.GetCanvasGroupAlpha());
            Assert.False(v.victoryAnim.SceneObject.ActiveSelf);
            Assert.Equal(System.Numerics.Vector3.Zero, v.continueBtn.LocalScale);
            Assert.Equal(0f, v.blackImg.Color.A);
            Assert.All(v.itemList, c => Assert.False(c.SceneObject.ActiveSelf));
        }
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);
    }

    /// <summary>
    /// Seven rewards meet five cells: five are shown, but all seven are credited. With none,
    /// Continue must still appear or the player would be stuck on the panel.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 3)]
    [InlineData(7, 5)]
    public void The_victory_panel_shows_at_most_its_cells_and_with_no_reward_continue_still_comes(int rewards, int cells)
    {
        using var w = new MainScene();
        w.StartBattle();
        // Set before the field is cleared, because the win credits whatever is in the array at
        // that moment. The amounts are 1, 2, 3 and so on, all in crystals.
        w.Gm.enemySpawner!.rewardItemIds = Enumerable.Range(0, rewards).Select(i => new Int2(10, i + 1)).ToArray();
        long crystals = w.Player.Crystal;
        w.ClearTheField();
        // The sum of 1 to n is n(n + 1) / 2: 0 for no rewards, 6 for three and 28 for seven. A
        // reward left out for want of a cell would make the total too small.
        Assert.Equal(crystals + rewards * (rewards + 1) / 2, w.Player.Crystal);

        Assert.True(w.Game.Host.TickUntil(() => w.Victory.IsContinueShown, 60 * 10));
        Assert.Equal(cells, w.Victory.itemList.Count(c => c.SceneObject.ActiveSelf));
        w.Tap(w.Victory.continueBtn!.SceneObject.GetComponent<Engine.UI.Button>()!);
        Assert.True(w.Game.Host.TickUntil(() => w.Modal.IsHomeShown, 60 * 5));
        Assert.Equal(crystals + rewards * (rewards + 1) / 2, w.Player.Crystal);
    }

    [Fact]
    public void A_lost_battle_shows_the_defeat_banner_saves_nothing_and_puts_the_field_back()
    {
        using var w = new MainScene();
        w.StartBattle();
        long gold = w.Player.Gold;
        // Twice the full health brings the castle down in one blow, and the battle ends within
        // this same call.
        w.Castle.ReceiveDamage(w.Castle.GetMaxHP() * 2);
        Assert.False(w.Gm.isPlaying);
        Assert.True(w.Gm.lose!.ActiveSelf);

        // Neither the pause nor the quit confirmation opens over the banner.
        w.Wait(0.5);
        w.PressBack();
        Assert.Equal(0, BaseScenes.Count);

        Assert.True(w.Game.Host.TickUntil(() => !w.Gm.lose.ActiveSelf, 60 * 4));
        w.Wait(1.5);
        Assert.True(w.Modal.IsHomeShown);
        Assert.Equal(1, w.Player.Wave);
        // The default of 1 lets this pass whether the wave was never written or was written as 1;
        // either way the loss did not advance it.
        Assert.Equal(1, w.Game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        Assert.Equal(gold, w.Player.Gold);
        // The field is ready for another try: the castle is at full health and no enemies are
        // left.
        Assert.Equal(w.Castle.GetMaxHP(), w.Castle.GetCurHP());
        Assert.Equal(0, w.Gm.CheckEnemyCount());
        Assert.Equal(0f, w.Victory.GetCanvasGroupAlpha());
    }

    /// <summary>
    /// The first two cases fall inside the two seconds between a win and its panel, near the start
    /// and near the end. The third falls in the closing moments of the defeat banner.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5)]
    [InlineData(true, 1.9)]
    [InlineData(false, 2.35)]
    public void The_back_key_opens_nothing_while_a_battle_is_ending(bool won, double after)
    {
        using var w = new MainScene();
        w.StartBattle();
        if (won) w.ClearTheField();
        else w.Castle.ReceiveDamage(w.Castle.GetMaxHP() * 2);
        Assert.False(w.Gm.isPlaying);

        // In the gap before the victory panel, or as the defeat banner shrinks away, the field is still up.
        w.Wait(after);
        w.PressBack();
        // Gives a wrongly opened dialog two ticks to appear before the checks look for it.
        w.Tick(2);
        Assert.False(w.IsOpen(w.Hub.m_ConfirmQuitModal));
        Assert.False(w.IsOpen(w.Hub.m_PauseModal));
    }
}
