using System.Globalization;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Foundation;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Scenes;

public sealed class SceneStartTests
{
    [Fact]
    public void The_loading_scene_opens_the_main_scene_once_the_splash_is_drawn_and_the_progress_is_created()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        Assert.Equal(GameScenes.Loading, game.Scene.Name);
        // The splash's first frame is drawn; the main scene replaces it at the end of the next.
        game.Host.Tick();
        Assert.Equal(GameScenes.Loading, game.Scene.Name);
        game.Host.Tick(2);
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);
        game.Host.Tick(2);

        var data = GameManager.instance!.GetCurrentPlayerData()!;
        Assert.Equal(1, data.Wave);
        Assert.True(game.Store.HasKey(Constant.PLAYER_CHESTS));
        Assert.Same(data.chests, GameManager.instance.chestManager!.chestData);
        Assert.Equal(11, GameManager.instance.heroSlotParent!.ChildCount);
        Assert.Same(LoadingConfig.instance!.World.Scenes.Persistent, LoadingConfig.instance.SceneObject.Scene);
        Assert.True(GameManager.instance.audioManager!._bgSource!.IsPlaying);
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);

        data.AddGold(250, false, true);
        game.Host.Advance(2);
        Assert.Equal(250, data.Gold);
    }

    [Fact]
    public void A_start_ahead_renders_the_home_music_the_home_screen_then_plays()
    {
        using var game = new GameWorld();
        GameScenes.StartAhead(game.World);
        var home = game.World.Audio.GetClip("music_home")!;
        GameScenes.Start(game.World);
        game.Host.Tick(5);
        Assert.Equal(GameScenes.MainGame, game.Scene.Name);
        var playing = GameManager.instance!.audioManager!._bgSource!;
        Assert.True(playing.IsPlaying);
        Assert.Same(home, playing.Clip);
        // Rendered on the worker, without waiting for the mixer to ask for it.
        Assert.True(SpinWait.SpinUntil(() => home.IsRendered, TimeSpan.FromSeconds(60)));
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The frame the main scene starts in brings the home screen up with its hero slot platforms taken from the
    /// pools; the enemies' models and first clones come in the frame after, or at the start of a battle begun in
    /// that first frame, and only once.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_battle_pools_are_filled_after_the_first_home_frame_or_first_thing_in_a_battle_begun_sooner(bool battleAtOnce)
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        Assert.True(game.Host.TickUntil(() => GameManager.instance is { playerData: not null }, 60));
        var pools = PoolManager.instance!;
        var orcs = pools.enemyPool[PoolIndex.Enemy.Orc];
        Assert.NotEmpty(pools.objPool[PoolIndex.Obj.HeroSlot].outPoolObjs);
        Assert.Empty(orcs.instances);
        Assert.Null(orcs.templateObject!.GetComponent<Enemy>());

        if (battleAtOnce)
        {
            GameManager.instance!.StartBattle();
            Assert.NotNull(orcs.templateObject!.GetComponent<MeleeEnemy>());
        }
        game.Host.Tick(3);
        Assert.NotNull(orcs.templateObject!.GetComponent<MeleeEnemy>());
        Assert.Equal(6, orcs.instances.Count + orcs.outPoolObjs.Count);
        Assert.All(orcs.instances, o => Assert.NotNull(o.GetComponent<MeleeEnemy>()));
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);
    }

    /// <summary>
    /// The main scene's first frame stands the stored team with only the team's hero models built; a form asked
    /// for before the rest are built is built then, once, in its place among the roster's models; the frame after
    /// builds the others, so every modelled form is there once, in form order.
    /// </summary>
    [Fact]
    public void The_roster_builds_the_team_first_a_model_asked_for_at_once_and_the_rest_after_the_first_home_frame()
    {
        using var game = new GameWorld();
        GameScenes.Start(game.World);
        Assert.True(game.Host.TickUntil(() => GameManager.instance is { playerData: not null }, 60));
        var roster = HeroesManager.instance!;
        string Name(int form) => HeroesManager.ModelPrefix + form.ToString(CultureInfo.InvariantCulture);
        var team = GameManager.instance!.playerData!.slotHeroInfos.Select(s => s.heroId).ToList();
        Assert.NotEmpty(team);
        Assert.All(team, f => Assert.NotNull(roster.Transform.Find(Name(f))));
        Assert.True(roster.HasDeferredModels);

        int asked = HeroTemplates.HeroModels.Keys.Where(f => !team.Contains(f)).Order().Skip(1).First();
        Assert.Null(roster.Transform.Find(Name(asked)));
        var model = PositionHeroManager.instance!.GetHeroByID(asked);
        Assert.NotNull(model);
        Assert.Same(roster.Transform, model!.Transform.Parent);
        Assert.Same(model, roster.ModelObject(asked));
        PositionHeroManager.instance.ResetPosHero();

        game.Host.Tick(3);
        Assert.False(roster.HasDeferredModels);
        var names = roster.Transform.Children.Select(c => c.SceneObject.Name).ToList();
        Assert.Equal(HeroTemplates.HeroModels.Keys.Order().Select(Name), names);
        Assert.Same(model, roster.ModelObject(asked));
        Assert.DoesNotContain(game.Log.Recent(), e => e.Level == Engine.Logging.LogLevel.Error);
    }

    private static string[] Listeners(Delegate? moment) =>
        moment?.GetInvocationList().Select(d => d.Target?.GetType().Name ?? "static").ToArray() ?? [];

    /// <summary>
    /// The castle, the troops and the roster follow the battle controller's moments in the field's order (the
    /// seeded battles depend on it), each once, and a part switched off stops following until it is on again.
    /// </summary>
    [Fact]
    public void The_players_side_follows_the_controllers_moments_in_order_and_only_while_enabled()
    {
        using var f = new Battle.BattleField();
        var gm = f.Gm;
        Assert.Equal(["Castle", "ArcherManager", "HeroesManager"], Listeners(gm.onSceneStarted));
        Assert.Equal(["ArcherManager", "HeroesManager"], Listeners(gm.onBattleStarted));
        Assert.Equal(["HeroesManager"], Listeners(gm.onBattleEnded));
        Assert.Equal(["ArcherManager", "HeroesManager"], Listeners(gm.onFieldReset));
        Assert.Equal(["MainMenuModal"], Listeners(gm.onPlayerCreated));

        var roster = GameRecord.For(f.Game.World).Heroes!;
        roster.SceneObject.SetActive(false);
        Assert.Equal(["ArcherManager"], Listeners(gm.onBattleStarted));
        Assert.Empty(Listeners(gm.onBattleEnded));
        roster.SceneObject.SetActive(true);
        Assert.Equal(["ArcherManager", "HeroesManager"], Listeners(gm.onBattleStarted));
        Assert.Equal(["ArcherManager", "HeroesManager"], Listeners(gm.onFieldReset));
    }

    [Fact]
    public void A_second_loader_keeps_the_first_as_instance_but_survives_too()
    {
        using var game = new GameWorld();
        GameScenes.Register(game.World);
        game.World.Scenes.Load(GameScenes.Loading);
        var first = LoadingConfig.instance!;
        var second = game.Scene.Create("Loader2").AddComponent<LoadingConfig>();
        Assert.Same(first, LoadingConfig.instance);
        Assert.Same(game.World.Scenes.Persistent, second.SceneObject.Scene);
    }
}
