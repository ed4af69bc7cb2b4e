/*
 * Checks HonorManager on a bare GameWorld with small made-up tiers, then the popup and the castle
 * in a full MainScene. Progress and stars are two separate store values, each under a key made of
 * a prefix and the category number. The bonus follows from the progress, while the stars climb by
 * at most one per AddHonorIndex call, so the two can differ for a while. The scene tests seed the
 * store before the scene is built.
 */
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Tests.UI.Home;
using Gravenhold.Game.UI.Heroes;

namespace Gravenhold.Game.Tests.UI.Heroes;

/// <summary>Honor's tiers and stars, the popup that lists them, and the bonuses the battles read.</summary>
public sealed class HonorPopupTests
{
    /// <summary>Five tiers at 10, 50, 100, 500 and 1000 granting 1 to 5, and a sixth the stars stop below.</summary>
    private static HonorManager WithSmallTiers(GameWorld game, int category = 2)
    {
        var honor = game.AddHonor();
        var d = honor.GetHonor(category)!;
        // Replaces the tiers on the manager's own category object; the reward is the position plus
        // one, so a returned bonus of 3 names the third tier, at 100.
        d.listHonor = [.. new[] { 10, 50, 100, 500, 1000, 2000 }.Select((c, k) => new HonorObj
        {
            conditionAmount = c, amountReward = k + 1, condition = "Win " + c, reward = "+" + (k + 1), nextString = "next",
        })];
        d.maxStar = 5;
        return honor;
    }

    /// <summary>
    /// Progress equal to a tier's amount does not count yet: 50 still gives 1 and 51 gives 2. At
    /// 5000 the sixth tier, at 2000, is passed as well, but the bonus stays 5 and not 6.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(50, 1)]
    [InlineData(51, 2)]
    [InlineData(1000, 4)]
    [InlineData(1001, 5)]
    [InlineData(5000, 5)]
    public void The_bonus_is_that_of_the_highest_tier_the_progress_strictly_passes(int progress, int bonus)
    {
        using var game = new GameWorld();
        var honor = WithSmallTiers(game);
        honor.SetHonorIndex(2, progress);
        Assert.Equal(bonus, honor.CheckinngAndApplyHonor(2));
    }

    /// <summary>
    /// A total of 200 passes 10, 50 and 100 at once but earns one star; 201 brings the second and
    /// 202 the third. The totals 5202 and 5203 bring the fourth and fifth, and 5204 adds none.
    /// </summary>
    [Fact]
    public void A_large_addition_gains_one_star_and_the_next_additions_gain_the_others_up_to_the_last_star()
    {
        using var game = new GameWorld();
        var honor = WithSmallTiers(game);
        string stars = Constant.PLAYER_HONOR_STAR + "2";
        honor.AddHonorIndex(2, 200);
        Assert.Equal((200, 1), (game.Store.GetInt(Constant.PLAYER_HONOR + "2"), game.Store.GetInt(stars)));
        honor.AddHonorIndex(2, 1);
        Assert.Equal(2, game.Store.GetInt(stars));
        honor.AddHonorIndex(2, 1);
        Assert.Equal(3, game.Store.GetInt(stars));
        honor.AddHonorIndex(2, 5000);
        honor.AddHonorIndex(2, 1);
        honor.AddHonorIndex(2, 1);
        // The stars stop at the category's highest count, though a sixth tier is passed.
        Assert.Equal(5, game.Store.GetInt(stars));

        honor.SetHonorIndex(2, 9_999_999);
        // The amount is larger than an int can hold, so the sum has to be limited before it is
        // stored as one; a plain cast would wrap.
        honor.AddHonorIndex(2, 1_000_000_000_000);
        Assert.Equal(HonorManager.ProgressCap, game.Store.GetInt(Constant.PLAYER_HONOR + "2"));
        honor.AddHonorIndex(2, 1);
        Assert.Equal(HonorManager.ProgressCap, game.Store.GetInt(Constant.PLAYER_HONOR + "2"));
    }

    /// <summary>
    /// Category 3 keeps the larger of the stored and the given value: 12 does not lower 15, but it
    /// does replace 9.
    /// </summary>
    [Theory]
    [InlineData(15, 12, 15)]
    [InlineData(9, 12, 12)]
    public void The_highest_hero_level_only_rises(int stored, int level, int kept)
    {
        using var game = new GameWorld();
        var honor = game.AddHonor();
        game.Store.SetInt(Constant.PLAYER_HONOR + "3", stored);
        honor.SetHonorIndex(3, level);
        Assert.Equal(kept, game.Store.GetInt(Constant.PLAYER_HONOR + "3"));
    }

    /// <summary>
    /// Used as an index into six tiers, 99 or -3 would throw. The call must return normally and
    /// leave the odd count as it was, neither raised nor pulled back into range.
    /// </summary>
    [Fact]
    public void A_star_count_out_of_its_tiers_is_checked_before_the_tier_is_read()
    {
        using var game = new GameWorld();
        var honor = WithSmallTiers(game);
        game.Store.SetInt(Constant.PLAYER_HONOR_STAR + "2", 99);
        honor.AddHonorIndex(2, 1);
        Assert.Equal(99, game.Store.GetInt(Constant.PLAYER_HONOR_STAR + "2"));
        game.Store.SetInt(Constant.PLAYER_HONOR_STAR + "2", -3);
        honor.AddHonorIndex(2, 1);
        Assert.Equal(-3, game.Store.GetInt(Constant.PLAYER_HONOR_STAR + "2"));
    }

    /// <summary>
    /// A star is lit when its first child is switched on. ActiveSelf ignores the parents, so the
    /// count does not depend on the popup being visible.
    /// </summary>
    private static int Lit(HonorItem row) => row.stars.Count(s => s.Transform.GetChild(0).SceneObject.ActiveSelf);

    [Fact]
    public void The_honor_button_opens_the_rows_with_each_category_at_its_tier_progress_and_stars()
    {
        using var w = new MainScene(s =>
        {
            s.SetInt(Constant.PLAYER_CURRENT_WAVE, 8);
            s.SetInt(Constant.PLAYER_HONOR + "1", 2500);
            s.SetInt(Constant.PLAYER_HONOR_STAR + "1", 2);
            s.SetInt(Constant.PLAYER_HONOR + "4", 400);
            s.SetInt(Constant.PLAYER_HONOR_STAR + "4", 5);
        });
        Assert.True(w.Modal.m_ObjectButtonHonor!.ActiveSelf);
        w.Tap(w.Modal.m_ObjectButtonHonor.GetComponentInChildren<Engine.UI.Button>()!);
        w.Wait(0.6);
        var popup = (HonorPopup)w.Hub.m_HonorPopup!;
        Assert.True(w.IsOpen(popup));
        // Rows are in category order, so the index into honorItemArray below is the number that
        // ends the store keys.
        Assert.Equal(HonorManager.CategoryCount, popup.honorItemArray.Length);

        // Nothing counted yet: the first tier, an empty bar, no star.
        var gold = popup.honorItemArray[0];
        Assert.Equal("Treasurer", gold.title!.Value);
        Assert.Equal("0/20000", gold.numberProgressText!.Value);
        Assert.Equal(0f, gold.innerProgressBar!.FillAmount);
        Assert.Equal(0, Lit(gold));
        Assert.Equal("Spend 20000 gold", gold.conditionText!.Value);

        // Two tiers done: the third is worked on.
        var kills = popup.honorItemArray[1];
        Assert.Equal("2500/10000", kills.numberProgressText!.Value);
        Assert.Equal(0.25f, kills.innerProgressBar!.FillAmount, 3);
        Assert.Equal(2, Lit(kills));

        // Every star earned: the last tier stays shown, full.
        var archers = popup.honorItemArray[4];
        // The bar is limited to full: 400 of 252 would otherwise be about 1.59.
        Assert.Equal(5, Lit(archers));
        Assert.Equal("400/252", archers.numberProgressText!.Value);
        Assert.Equal(1f, archers.innerProgressBar!.FillAmount);

        // Reopened, the rows read the store again.
        w.PressBack();
        w.Wait(0.6);
        // From nothing, 25000 passes the first tier of 20000 and earns one star, so the row moves
        // on to the tier of 200000. The same row object is read again after the popup reopens.
        HonorManager.instance!.AddHonorIndex(0, 25_000);
        w.Hub.ShowHonorModal();
        w.Wait(0.6);
        Assert.Equal("25000/200000", gold.numberProgressText.Value);
        Assert.Equal(1, Lit(gold));
    }

    [Fact]
    public void The_castle_reads_its_hit_point_bonus_when_it_is_set_up()
    {
        // Builds a new scene for each progress, since the bonus is read at set-up, and takes the
        // health before the scene is disposed.
        int Health(int progress)
        {
            using var w = new MainScene(s => s.SetInt(Constant.PLAYER_HONOR + "5", progress));
            return Castle.instance!.health;
        }
        // Progress 0 passes no tier and gives the base value. The bonus is cut to a whole number
        // before it is added: a base of 1010 would give 30.3, so 30, and 1040 in all.
        int plain = Health(0);
        // Past the first tier (10 upgrades): +3 %.
        Assert.Equal(plain + (int)(plain * 0.03f), Health(11));
    }
}
