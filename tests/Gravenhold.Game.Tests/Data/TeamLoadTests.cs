using System.Globalization;
using Gravenhold.Engine.Logging;
using Gravenhold.Game.Data;
using Gravenhold.Game.Tests.Battle;

namespace Gravenhold.Game.Tests.Data;

public sealed class TeamLoadTests
{
    /// <summary>The owned heroes as stored: (form, level) each.</summary>
    private static string Heroes(params (int Form, int Level)[] heroes) =>
        JsonListText.Write(PlayerData.HeroesMember, heroes.Select(h => new HeroData { id = h.Form, level = h.Level, type = h.Form == 2 ? 1 : 0 }));

    /// <summary>The team as stored: (slot, form, line) each.</summary>
    private static string Slots(params (int Slot, int Form, int Line)[] slots) =>
        JsonListText.Write(PlayerData.SlotsMember, slots.Select(s => new SlotHeroData { id = s.Slot, heroId = s.Form, originalHeroId = s.Line }));

    private static string Team(PlayerData p) =>
        string.Join(" ", p.slotHeroInfos.OrderBy(s => s.id).Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.id}:{s.heroId}")));

    public static TheoryData<string, string, string, string> Damaged => new()
    {
        // A promotion cut after the team slot was saved: the slot names the new form, the hero is still at the old one.
        { Heroes((0, 20), (2, 1)), Slots((0, 6, 0), (4, 2, 2)), "0:0 4:2", "slot 0 names hero form 6" },
        // Cut after the hero was saved: the hero is at the new form, the slot still names the old one.
        { Heroes((6, 20), (2, 1)), Slots((0, 0, 0), (4, 2, 2)), "0:6 4:2", "slot 0 names hero form 0" },
        // A form of a line the player does not own at all: that slot is emptied, the rest of the team stays.
        { Heroes((0, 1), (2, 1)), Slots((0, 0, 0), (4, 19, 19)), "0:0", "slot 4 names hero form 19" },
        // Two slots of one line and one owned form of it: the second slot cannot take the same hero.
        { Heroes((6, 1), (2, 1)), Slots((0, 7, 0), (1, 13, 0), (4, 2, 2)), "0:6 4:2", "slot 1 names hero form 13" },
        // No slot left with an owned hero: the first-run team.
        { Heroes((2, 1)), Slots((0, 6, 0)), "0:0 4:2", "no hero in the team" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_slot_naming_a_form_not_owned_takes_the_owned_form_of_its_line_or_goes_logged_and_mended_once(
        string heroes, string slots, string team, string logged)
    {
        using var game = new GameWorld();
        game.Store.SetString(Constant.PLAYER_HEROES, heroes);
        game.Store.SetString(Constant.PLAYER_SLOTS_HERO, slots);
        game.Store.Flush();

        var p = game.LoadPlayer();
        Assert.Equal(team, Team(p));
        Assert.All(p.slotHeroInfos, s => Assert.NotNull(p.GetHeroDataFromId(s.heroId)));
        Assert.True(game.LoggedError(logged), "the mend was not logged");

        // The mended team is what the next start finds: nothing to mend, nothing logged.
        using var next = game.Restart();
        var again = next.LoadPlayer();
        Assert.Equal(team, Team(again));
        Assert.DoesNotContain(next.Log.Recent(), e => e.Level >= LogLevel.Error && e.Message.Contains(Constant.PLAYER_SLOTS_HERO, StringComparison.Ordinal));
    }

    [Fact]
    public void A_battle_after_a_cut_promotion_is_fought_by_the_whole_team()
    {
        // The first slot names a form the player does not own: before the mend the whole team stayed home and the
        // battle was lost with no kill.
        var (_, end) = SeededBattleTests.Play(3, false, w =>
        {
            w.Store.SetString(Constant.PLAYER_HEROES, Heroes((0, 1), (2, 1)));
            w.Store.SetString(Constant.PLAYER_SLOTS_HERO, Slots((0, 6, 0), (4, 2, 2)));
        });
        Assert.StartsWith("result=win", end, StringComparison.Ordinal);
    }
}
