/*
 * Checks how honor progress and stars are stored and which tier's reward is paid out, with a bare
 * GameWorld and an added honor manager instead of the whole scene.
 */
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.Heroes;

public sealed class HonorManagerTests
{
    [Fact]
    public void Progress_adds_in_64_bits_clamps_at_the_cap_and_gains_one_star_per_call()
    {
        using var game = new GameWorld();
        var honor = game.AddHonor();
        var gold = honor.GetHonor(0)!;
        honor.AddHonorIndex(0, 5_000_000_000); // more than a 32-bit value holds
        Assert.Equal(10_000_000, game.Store.GetInt(Constant.PLAYER_HONOR + "0"));
        Assert.Equal(1, game.Store.GetInt(Constant.PLAYER_HONOR_STAR + "0"));
        // Progress already sits at the cap, yet each call still earns a star until maxStar stops
        // it.
        for (int i = 0; i < 10; i++) honor.AddHonorIndex(0, 1);
        Assert.Equal(gold.maxStar, game.Store.GetInt(Constant.PLAYER_HONOR_STAR + "0"));
        Assert.False(game.Store.HasPendingChanges);

        // The bonus is the reward of the highest tier whose condition the progress strictly exceeds.
        honor.SetHonorIndex(2, honor.GetHonor(2)!.listHonor[1].conditionAmount);
        // Progress equal to the condition of tier 1 does not pass it, so tier 0 pays.
        Assert.Equal(honor.GetHonor(2)!.listHonor[0].amountReward, honor.CheckinngAndApplyHonor(2));
        Assert.Equal(0, honor.CheckinngAndApplyHonor(3));
        Assert.Equal(0, honor.CheckinngAndApplyHonor(9));
    }
}
