using System.Globalization;
using Gravenhold.Engine.Core;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;

namespace Gravenhold.Game.Tests.Battle;

/// <summary>
/// A seeded battle played headless from its first frame to its end, against a line recorded from the game: how
/// its start looks ten game seconds in and how it ends (result, time, enemies, kills, gold). Work that only makes
/// the game cheaper must leave both lines as they are, whether the unseen poses are skipped (a headless run) or
/// every part is posed as for a window.
/// </summary>
public sealed class SeededBattleTests
{
    public static TheoryData<int, bool, string, string> Battles => new()
    {
        {
            3, false,
            "t=10.00 spawned=4 alive=2 castle=1000 mana=79",
            "result=win t=38.40 spawned=10 alive=0 castle=1000 gold=199"
        },
        {
            30, true,
            "t=10.00 spawned=12 alive=5 castle=8200 mana=396",
            "result=win t=61.55 spawned=48 alive=0 castle=7772 gold=2556"
        },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void A_seeded_battle_starts_and_ends_as_recorded(int wave, bool fullTeam, string start, string end)
    {
        foreach (bool skipUnseen in new[] { false, true })
        {
            var (seenStart, seenEnd) = Play(wave, fullTeam, w =>
            {
                w.Animation.SkipUnseenPoses = skipUnseen;
                w.Render.NobodyDraws = skipUnseen;
            });
            Assert.Equal(start, seenStart);
            Assert.Equal(end, seenEnd);
        }
    }

    /// <summary>The two lines of one battle of the given wave, with the starting team or with every slot filled.</summary>
    internal static (string Start, string End) Play(int wave, bool fullTeam, Action<World>? prepare = null)
    {
        using var game = new GameWorld();
        game.Store.SetInt(Constant.PLAYER_CURRENT_WAVE, wave);
        if (fullTeam) StoreFullTeam(game.World);
        game.Store.Flush();
        prepare?.Invoke(game.World);
        GameScenes.Start(game.World);
        Assert.True(game.Host.TickUntil(() => GameManager.instance is { playerData: not null }, 60 * 30));
        // The battle starts at the same moment of the game's clock however quickly the game came up.
        Assert.True(game.Host.TickUntil(() => game.World.Time.Time >= 1.0, 60 * 30));
        var gm = GameManager.instance!;
        gm.isAutoPlay = true;
        gm.StartBattle();
        HeroesManager.instance?.SetAllHeroesAutoPlay();
        var time = game.World.Time;
        double begin = time.Time;
        game.Host.TickUntil(() => time.Time - begin >= 10.0 || !gm.isPlaying, 60 * 60);
        var castle = Castle.instance!;
        string startLine = string.Create(CultureInfo.InvariantCulture,
            $"t={time.Time - begin:0.00} spawned={gm.enemySpawner!._curMonsterCount} alive={gm.enemyManager!.enemyList.Count} castle={castle.healthSystem!.healthAmount:0.#} mana={castle.GetMp():0.#}");
        game.Host.TickUntil(() => !gm.isPlaying, (int)(60 * BattleAutoplay.MaxBattleSeconds));
        string endLine = string.Create(CultureInfo.InvariantCulture,
            $"result={(gm.playerData!.Wave > wave ? "win" : "lose")} t={time.Time - begin:0.00} spawned={gm.enemySpawner._curMonsterCount} alive={gm.enemyManager.enemyList.Count} castle={castle.healthSystem.healthAmount:0.#} gold={gm.playerData.Gold}");
        return (startLine, endLine);
    }

    /// <summary>Saved progress with every hero slot filled at level 10 and all twelve wall places taken.</summary>
    internal static void StoreFullTeam(World world)
    {
        var store = world.Store;
        var heroes = new List<HeroData>();
        var slots = new List<SlotHeroData>();
        int[] ids = [0, 1, 2, 3, 4, 5];
        for (int i = 0; i < ids.Length; i++)
        {
            heroes.Add(new HeroData { type = ids[i] < 2 ? 0 : 1, id = ids[i], level = 10 });
            slots.Add(new SlotHeroData { originalHeroId = ids[i], id = i, heroId = ids[i] });
        }
        var archers = new List<ArcherData>();
        for (int r = 0; r < ArcherManager.Rows; r++)
            for (int c = 0; c < ArcherManager.Columns; c++) archers.Add(new ArcherData(r, c, 3));
        store.SetString(Constant.PLAYER_HEROES, JsonListText.Write(PlayerData.HeroesMember, heroes));
        store.SetString(Constant.PLAYER_SLOTS_HERO, JsonListText.Write(PlayerData.SlotsMember, slots));
        store.SetString(Constant.PLAYER_ARCHERS, JsonListText.Write(PlayerData.ArchersMember, archers));
        store.SetInt(Constant.PLAYER_CASTLE_LEVEL, 60);
    }
}
