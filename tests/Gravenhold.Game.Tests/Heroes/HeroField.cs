using System.Numerics;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Physics;
using Gravenhold.Game.Battle;
using Gravenhold.Game.Data;
using Gravenhold.Game.Heroes;
using Gravenhold.Game.Scenes;
using Gravenhold.Game.Units;

namespace Gravenhold.Game.Tests.Heroes;

/// <summary>
/// The real main scene, started, with the player's side on it: the castle, the wall, the roster with the
/// first-run team in its slots. Helpers put enemies on the field, press the pointer on a world point and pin the
/// castle's or a hero's numbers.
/// </summary>
public sealed class HeroField : IDisposable
{
    public HeroField()
    {
        Game = new GameWorld();
        // Past the tutorial: its guide and overlays would stand between the tests' touches and the field.
        Game.Store.SetString(Gravenhold.Game.Data.Constant.TUTORIAL_STATE, "EndTutorial");
        GameScenes.Register(World);
        World.Scenes.Load(GameScenes.MainGame);
        Game.Host.Tick();
        if (EnemyManager.instance == null) Scene.Create("EnemyManager").AddComponent<EnemyManager>();
        Enemies.heroesOnField ??= () => Roster.onLandHeroesList;
        Gm.enemyManager ??= Enemies;
        // A spawner with no level never stops, so a battle here ends only when a test ends it.
        if (Gm.enemySpawner == null)
        {
            var spawner = Scene.Create("EnemySpawner");
            spawner.SetActive(false);
            Gm.enemySpawner = spawner.AddComponent<EnemySpawner>();
        }
        int ground = Layers.Register(BattleLayers.Ground);
        if (!World.Physics.Raycast(new(new Vector3(0f, 10f, 0f), -Vector3.UnitY), out _, 20f, Layers.MaskOf(ground)))
        {
            var floor = Scene.Create("TestGround");
            floor.Layer = ground;
            floor.Tag = "Ground";
            floor.Add<BoxCollider>(c => { c.Size = new Vector3(60f, 1f, 60f); c.Center = new Vector3(0f, -0.5f, 0f); });
        }
    }

    public GameWorld Game { get; }
    public World World => Game.World;
    public Scene Scene => World.Scenes.ActiveScene;
    public GameManager Gm => GameManager.instance!;
    public PlayerData Data => Gm.GetCurrentPlayerData()!;
    public Castle Castle => Castle.instance!;
    public ArcherManager Archers => ArcherManager.instance!;
    public HeroesManager Roster => HeroesManager.instance!;
    public EnemyManager Enemies => EnemyManager.instance!;
    public Hero Model(int heroId) => Roster.GetModel(heroId)!;

    public void Tick(int frames = 1) => Game.Host.Tick(frames);

    public void Advance(double seconds) => Game.Host.Advance(seconds);

    /// <summary>
    /// A battle runs for the units without the spawner's waves, at the given speed; one frame passes, so the
    /// readied heroes have started.
    /// </summary>
    public void BeginBattle(float speed = 1f)
    {
        // As every battle start does first: what the scene builds after its first home frame is then there.
        Gm.onBattleStarting?.Invoke(Gm);
        Gm.SetTimeScale(speed);
        Gm.isPlaying = true;
        Gm.Speed.BeginBattle();
        Archers.WakeUpAllArcher();
        Roster.ReadyHeroForBattle();
        Tick();
    }

    /// <summary>The castle at a known size: hit points, mana and regeneration, both bars full.</summary>
    public void PinCastle(int health, float mana, float regen = 3f, float interval = 1f)
    {
        Castle._caslteBaseData = new CastleScriptableObject
        {
            baseHp = health,
            baseMp = (int)mana,
            baseMpRegenPerSecond = regen,
            infoUpgradeCosts = [new CastleUpgradeCostLevelInfo { FromLevel = 0, ToLevel = 299 }],
        };
        Castle.time_MPregen = interval;
        Castle.Init();
    }

    /// <summary>An enemy standing at <paramref name="position"/>, listed in the registry, walking toward the castle.</summary>
    public Enemy AddEnemy(Vector3 position, bool onLand = true, bool boss = false, int health = 100, float distanceToGoal = 1f)
    {
        var obj = new SceneObject("TestEnemy") { Tag = "Enemy" };
        if (Layers.NameToLayer(BattleLayers.Enemy) is int layer and >= 0) obj.Layer = layer;
        obj.Add<CapsuleCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; c.Height = 1.6f; c.Center = new Vector3(0f, 0.8f, 0f); });
        var enemy = obj.Add<Enemy>(e =>
        {
            e.Init(health, 1f, 1, 0f, 1.5f, 0f, 1f, onLand, false, [], 0f);
            e.isBoss = boss;
            e.startPos = position;
            e.targetPos = position;
            e.movePattern = HumanBase.MovePattern.AUTO_BY_PATH;
        });
        obj.Transform.Position = position;
        Scene.Add(obj);
        enemy.distanceToTargetPos = distanceToGoal;
        Enemies.enemyList.Add(enemy);
        return enemy;
    }

    /// <summary>The screen point of a world point for the main camera.</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var s = Gm.mainCam!.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    public void Dispose() => Game.Dispose();
}
