/*
 * Checks which notices a player record raises, and in what order, when its values change and when
 * stored data is loaded. Listen subscribes to Changed and keeps each notice as text. The theory
 * makes the one change its label picks and compares the collected list with the row's.
 */
using Gravenhold.Game.Data;
using static Gravenhold.Game.Data.PlayerData;

namespace Gravenhold.Game.Tests.Data;

public sealed class ProgressEventsTests
{
    private static List<string> Listen(PlayerData player)
    {
        var seen = new List<string>();
        // A zero amount is left out, so a wave reads "Wave" while a spend reads "Gold -25".
        player.Changed += (_, change, amount) => seen.Add(amount == 0 ? change.ToString() : $"{change} {amount}");
        return seen;
    }

    public static TheoryData<string, string[]> Changes => new()
    {
        { "gold shown at once", ["Gold 25"] },
        { "gold counted later", ["GoldCounted 25"] },
        { "gold with fly-up", ["GoldCounted 25", "GoldFlyUp 25"] },
        { "gold spent", ["Gold -25"] },
        { "crystals", ["CrystalShown"] },
        { "a level's worth of experience", ["Level", "LevelUp", "Experience"] },
        { "a wave won", ["Wave"] },
    };

    /// <summary>Each change a screen shows is announced, in order, with its amount where it has one.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void The_record_announces_what_changed_and_reaches_no_screen(string what, string[] expected)
    {
        using var game = new GameWorld();
        var player = game.LoadPlayer();
        var seen = Listen(player);
        switch (what)
        {
            case "gold shown at once": player.AddGold(25, isEffect: false, isFlyUpOnIcon: false); break;
            case "gold counted later": player.AddGold(25, isEffect: true, isFlyUpOnIcon: false); break;
            case "gold with fly-up": player.AddGold(25, isEffect: true, isFlyUpOnIcon: true); break;
            // Gold is added first so there is some to spend, and its notice is cleared to leave
            // only the spend.
            case "gold spent": player.AddGold(25, isEffect: false, isFlyUpOnIcon: false); seen.Clear(); player.AddGold(-25, isEffect: false, isFlyUpOnIcon: false); break;
            case "crystals": player.AddCrystal(3, isEffect: false); break;
            // The experience given is exactly the cost of the next level, so nothing is left over
            // and the bar fraction below is 0.
            case "a level's worth of experience": player.CurrentExp = GetExpForNextLv(player.PlayerLv + 1); break;
            case "a wave won": player.Wave += 1; break;
        }
        Assert.Equal(expected, seen);
        Assert.Equal(0f, player.ExpFraction);
    }

    [Fact]
    public void Loading_announces_the_level_and_the_experience_bar()
    {
        using var game = new GameWorld();
        var player = new PlayerData(game.World);
        // Subscribed before loading, or the notices raised by the load would be missed.
        var seen = Listen(player);
        player.LoadPlayerData();
        Assert.Equal([nameof(Change.Level), nameof(Change.Experience)], seen);
    }
}
