/*
 * Plays whole campaign battles on the real scenes without a display and checks their results, the
 * saved progress and the state of the field between battles. BattleAutoplay ticks the host and
 * returns one result per battle. The second test also listens to GameManager events, so it must
 * wait for the manager before it subscribes and subscribe before Run starts the first battle.
 */
using System.Text.RegularExpressions;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Battle;

public sealed class AutoplayTests
{
    [Fact]
    public void A_fresh_player_wins_the_first_campaign_battles_in_a_row_and_each_win_is_saved()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        var output = new StringWriter();
        var results = new BattleAutoplay(game.Host).Run(2, output);

        Assert.Equal(2, results.Count);
        Assert.All(results, r => Assert.True(r.Won));
        Assert.Equal([1, 2], results.Select(r => r.Level));
        Assert.All(results, r => Assert.Equal(r.Enemies, r.Kills));
        // The wave starts at 1 and each win adds one. The fallback of 1 would show up here if
        // nothing had been saved.
        Assert.Equal(3, game.Store.GetInt(Constant.PLAYER_CURRENT_WAVE, 1));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The damage part is optional, while team needs at least one entry. TrimEnd removes the
        // carriage return that splitting on a newline can leave.
        Assert.Matches(new Regex(@"^battle 1 mode=DEFEND level=1 result=win game_seconds=\d+\.\d enemies=\d+ kills=\d+ gold=\d+ crystals=\d+( damage=\d+:\d+(,\d+:\d+)*)? team=\d+:\d+:\d+(,\d+:\d+:\d+)*$"), lines[0].TrimEnd());
        Assert.StartsWith("battle 2 mode=DEFEND level=2 result=win", lines[1]);
    }

    [Fact]
    public void Every_battle_starts_on_the_field_put_back_after_the_last_and_none_runs_to_the_cap()
    {
        // A battle started on a field that was never put back kept the last battle's fallen knight on the heroes'
        // list: the enemies stopped in front of its body for good and the battle ran to the cap.
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        // The pattern is false while the instance is still null, so waiting is harmless before the
        // scene has loaded.
        Assert.True(game.Host.TickUntil(() => GameManager.instance is { playerData: not null }, 60 * 30));
        var gm = GameManager.instance!;
        int resets = 0;
        var resetsAtStart = new List<int>();
        var fallenAtStart = new List<int>();
        gm.onFieldReset += _ => resets++;
        gm.onBattleStarted += _ =>
        {
            resetsAtStart.Add(resets);
            // Counts heroes still listed although inactive or below 1 health, taken at the moment
            // a battle starts.
            fallenAtStart.Add(HeroesManager.instance!.onLandHeroesList.Count(h => !h.SceneObject.ActiveInHierarchy || h.curHealth < 1));
        };

        var results = new BattleAutoplay(game.Host).Run(6);

        Assert.Equal(6, results.Count);
        // Battle n must start after exactly n - 1 resets: none before the first, and one between
        // each pair.
        Assert.Equal([0, 1, 2, 3, 4, 5], resetsAtStart);
        Assert.All(fallenAtStart, n => Assert.Equal(0, n));
        Assert.All(results, r => Assert.True(r.GameSeconds < BattleAutoplay.MaxBattleSeconds, r.ToString()));
    }
}
