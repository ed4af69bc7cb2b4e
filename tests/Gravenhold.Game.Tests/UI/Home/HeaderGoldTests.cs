using System.Globalization;
using Gravenhold.Engine.UI;
using Gravenhold.Game.Data;
using Gravenhold.Game.Services;
using Gravenhold.Game.Tests.Services;

namespace Gravenhold.Game.Tests.UI.Home;

/// <summary>
/// The header's gold as the player reads it, frame by frame: out of sight during a battle, counted up on the way
/// home, and lowered at once by a purchase.
/// </summary>
public sealed class HeaderGoldTests
{
    private static long Shown(MainScene w) =>
        long.Parse(w.Modal.m_CoinTxt!.Value, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    private static long Stored(MainScene w) => w.Game.Store.GetLong(Constant.PLAYER_GOLD, -1);

    /// <summary>
    /// A battle whose enemies are killed as they come (each kill pays its drop), then the victory panel's continue;
    /// <paramref name="frame"/> runs after every frame from the battle button on.
    /// </summary>
    private static void WinWithKills(MainScene w, Action frame)
    {
        w.Tap(w.Modal.m_ButtonBattle!);
        Assert.True(w.Gm.isPlaying);
        int kills = 0;
        for (int f = 0; f < 60 * 60 && w.Gm.isPlaying; f++)
        {
            foreach (var e in w.Gm.enemyManager!.enemyList.ToArray())
            {
                e.ReceiveDamage(e.curHealth + 1, false);
                kills++;
            }
            // A few kills are enough: then nothing more comes and the last ones end the battle.
            if (kills >= 4) w.Gm.enemySpawner!.isStopSpawn = true;
            w.Tick();
            frame();
        }
        Assert.False(w.Gm.isPlaying, "the battle did not end");
        Assert.True(kills >= 4, $"only {kills} kills");
        for (int f = 0; f < 60 * 20 && !w.Victory.IsContinueShown; f++)
        {
            w.Tick();
            frame();
        }
        Assert.True(w.Victory.IsContinueShown);
        w.Tap(w.Victory.continueBtn!.SceneObject.GetComponent<Button>()!);
        frame();
    }

    [Fact]
    public void A_battles_gold_reaches_the_header_as_one_count_up_on_the_way_home_ending_at_the_stored_gold()
    {
        using var w = new MainScene();
        long before = w.Player.Gold;
        Assert.Equal(before, Shown(w));
        var inBattle = new List<long>();
        WinWithKills(w, () => inBattle.Add(Shown(w)));
        Assert.True(Stored(w) > before, "the battle paid nothing");
        // Out of sight the header keeps what it showed.
        Assert.All(inBattle, v => Assert.Equal(before, v));

        var home = new List<long>();
        var texts = new List<string>();
        for (int f = 0; f < 60 * 4; f++)
        {
            w.Tick();
            home.Add(Shown(w));
            texts.Add(w.Modal.m_CoinTxt!.Value);
        }
        Assert.True(w.Modal.IsHomeShown);
        Assert.Equal(Stored(w), home[^1]);
        for (int i = 1; i < home.Count; i++)
            Assert.True(home[i] >= home[i - 1], $"the header went down from {home[i - 1]} to {home[i]} at frame {i}");
        // Counted up, not jumped: some frames show an amount between the two.
        Assert.Contains(home, v => v > before && v < Stored(w));
        // The count eases out: a frame that shows the amount of the frame before keeps its text rather than making one.
        for (int i = 1; i < texts.Count; i++)
            if (home[i] == home[i - 1]) Assert.Same(texts[i - 1], texts[i]);
    }

    [Fact]
    public void A_purchase_while_the_header_counts_up_lowers_it_at_once_and_the_count_never_passes_the_store()
    {
        // No video to offer, so no popup comes over the home view on the way back.
        using var w = new MainScene(s => s.SetInt(Constant.PLAYER_CURRENT_WAVE, 2),
            prepare: g => ServiceClients.For(g.World).Video = new ScriptedVideoClient { Available = false });
        long cost = w.Castle.GetUpgradeCost();
        w.Player.AddGold(cost - w.Player.Gold, false, false);
        WinWithKills(w, () => { });
        long won = Stored(w);
        Assert.True(won > cost);
        // The buttons take taps once the home view has faded in, while the count has some way to go.
        Assert.True(w.Game.Host.TickUntil(() => w.Modal.IsHomeShown, 60 * 4));
        Assert.InRange(Shown(w), cost + 1, won - 1);

        w.Tap(w.Modal.m_ButtonUpgradeCastle!);
        Assert.Equal(1, w.Player.castleLevel);
        long left = won - cost;
        Assert.Equal(left, Stored(w));
        Assert.Equal(left, Shown(w));
        for (int f = 0; f < 60 * 2; f++)
        {
            w.Tick();
            Assert.Equal(left, Shown(w));
        }
    }
}
