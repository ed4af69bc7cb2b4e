using Gravenhold.Game.Battle;

namespace Gravenhold.Game.Tests.Battle;

public sealed class TimeScaleOwnerTests
{
    /// <summary>Every order in which <paramref name="count"/> holds can be let go.</summary>
    private static IEnumerable<int[]> Orders(int count)
    {
        if (count == 1)
        {
            yield return [0];
            yield break;
        }
        foreach (var rest in Orders(count - 1))
        {
            for (int at = 0; at <= rest.Length; at++)
            {
                var order = rest.ToList();
                order.Insert(at, count - 1);
                yield return order.ToArray();
            }
        }
    }

    public static TheoryData<string, string> Pairs => new()
    {
        { "pause", "aim" },
        { "tutorial", "aim" },
        { "pause", "popup" },
        { "tutorial", "pause" },
    };

    /// <summary>
    /// Two holds taken one during the other (pause during aim, aim during the tutorial, a popup during the pause),
    /// then a third one, the player's speed changed while held, and the holds let go in every order: the game stands
    /// still until the last is gone, then runs at the speed the player chose last.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pairs))]
    public void Holds_released_in_any_order_bring_back_the_players_speed(string first, string second)
    {
        foreach (var order in Orders(3))
        {
            using var game = new GameWorld();
            var speed = TimeScaleOwner.For(game.World);
            speed.Choose(1.5f);
            speed.BeginBattle();
            Assert.Equal(1.5f, game.World.Time.TimeScale);

            object[] holders = [first, second, "popup of the third"];
            foreach (var holder in holders) speed.Hold(holder);
            speed.Choose(2f);
            for (int i = 0; i < order.Length; i++)
            {
                Assert.Equal(0f, game.World.Time.TimeScale);
                Assert.True(speed.Release(holders[order[i]]));
                Assert.False(speed.IsHeldBy(holders[order[i]]));
            }
            Assert.Equal(2f, game.World.Time.TimeScale);
            Assert.False(speed.IsHeld);
        }
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1.5f)]
    public void Without_holds_the_chosen_speed_runs_only_in_a_battle(bool inBattle, float expected)
    {
        using var game = new GameWorld();
        var speed = TimeScaleOwner.For(game.World);
        speed.Choose(1.5f);
        if (inBattle) speed.BeginBattle();
        var pause = new object();
        speed.Hold(pause);
        Assert.Equal(0f, game.World.Time.TimeScale);
        speed.Release(pause);
        Assert.Equal(expected, game.World.Time.TimeScale);
    }

    [Fact]
    public void A_slowing_hold_and_a_stopping_hold_combine_to_the_slowest_and_a_holder_holds_once()
    {
        using var game = new GameWorld();
        var speed = TimeScaleOwner.For(game.World);
        speed.Choose(2f);
        speed.BeginBattle();
        var slow = new object();
        var stop = new object();
        speed.Hold(slow, 0.25f);
        Assert.Equal(0.25f, game.World.Time.TimeScale);
        speed.Hold(stop);
        Assert.Equal(0f, game.World.Time.TimeScale);
        speed.Release(stop);
        Assert.Equal(0.25f, game.World.Time.TimeScale);
        // Holding again replaces the holder's own hold; one release lets it go.
        speed.Hold(slow, 0.5f);
        Assert.Equal(1, speed.HoldCount);
        Assert.Equal(0.5f, game.World.Time.TimeScale);
        Assert.True(speed.Release(slow));
        Assert.False(speed.Release(slow));
        Assert.Equal(2f, game.World.Time.TimeScale);
    }

    [Fact]
    public void The_battle_end_lets_go_only_the_holds_taken_for_the_battle()
    {
        using var game = new GameWorld();
        var speed = TimeScaleOwner.For(game.World);
        speed.Choose(1.5f);
        speed.BeginBattle();
        var aim = new object();
        var tutorial = new object();
        speed.Hold(aim, untilBattleEnds: true);
        speed.Hold(tutorial);
        speed.EndBattle();
        Assert.False(speed.IsHeldBy(aim));
        Assert.True(speed.IsHeldBy(tutorial));
        Assert.Equal(0f, game.World.Time.TimeScale);
        speed.Release(tutorial);
        Assert.Equal(1f, game.World.Time.TimeScale);
    }

    /// <summary>A battle's hold asked when no battle runs (before the first, after the last kill) is refused.</summary>
    [Fact]
    public void A_hold_for_the_battle_is_refused_when_no_battle_runs()
    {
        using var game = new GameWorld();
        var speed = TimeScaleOwner.For(game.World);
        var aim = new object();
        Assert.False(speed.Hold(aim, untilBattleEnds: true));
        speed.BeginBattle();
        Assert.True(speed.Hold(aim, untilBattleEnds: true));
        speed.EndBattle();
        Assert.False(speed.Hold(aim, untilBattleEnds: true));
        Assert.False(speed.IsHeld);
        Assert.Equal(1f, game.World.Time.TimeScale);
        // A hold its holder gives back itself is taken whenever it is asked.
        Assert.True(speed.Hold(aim));
        Assert.Equal(0f, game.World.Time.TimeScale);
    }
}
