/*
 * Checks that gold and crystals are added by the same rule, stopping at either limit instead of
 * wrapping round.
 */
using Gravenhold.Game.Data;

namespace Gravenhold.Game.Tests.Data;

public sealed class AmountTests
{
    [Theory]
    [InlineData(long.MaxValue - 5, 10, long.MaxValue)]
    [InlineData(long.MaxValue, long.MaxValue, long.MaxValue)]
    [InlineData(100, -30, 70)]
    [InlineData(100, -300, 0)]
    [InlineData(0, long.MinValue, 0)]
    public void Gold_and_crystals_add_up_to_the_64_bit_maximum_and_never_below_0(long have, long add, long result)
    {
        using var game = new GameWorld();
        var p = game.LoadPlayer();
        // With long.MaxValue - 5, adding 10 would overflow into a negative number if it were
        // summed plainly.
        p.Gold = have;
        p.Crystal = have;
        p.AddGold(add, false, false);
        p.AddCrystal(add, false);
        Assert.Equal((result, result), (p.Gold, p.Crystal));
        Assert.Equal(result, game.Store.GetLong(Constant.PLAYER_GOLD));
    }
}
